using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Replays;

/// <summary>The watcher's controls: the speed held in wall time, pause and step, the next and previous match.</summary>
public class ReplayViewerTests
{
    private const float Sixtieth = 1f / 60f;

    /// <summary>A replay of <paramref name="frames"/> frames of a sixtieth whose matches pay out at <paramref name="payouts"/>.</summary>
    private static Replay Frames(int frames, params int[] payouts)
    {
        var r = new Replay { FrameSeconds = Enumerable.Repeat(Sixtieth, frames).ToArray() };
        for (var i = 0; i < payouts.Length; i++) r.Matches.Add(new ReplayMatch(i + 1, payouts[i], 0));
        return r;
    }

    /// <summary>Draws frames <paramref name="hz"/> times a wall second for <paramref name="seconds"/>; the game frames run.</summary>
    private static int Watch(ReplayViewer viewer, ref int frame, ref double wall, double hz, double seconds, List<int>? perDraw = null)
    {
        var start = frame;
        for (var end = wall + seconds; wall < end; wall += 1 / hz)
        {
            var step = viewer.Next(frame, wall);
            // The window sleeps while nothing is due, then asks again.
            if (step.WaitSeconds > 0) step = viewer.Next(frame, wall + step.WaitSeconds);
            frame += step.Frames;
            perDraw?.Add(step.Frames);
        }
        return frame - start;
    }

    [Theory]
    [InlineData(false, 60, 1)]
    [InlineData(true, 60, 8)]
    // A window that draws only 30 frames a second still plays at the speed: two and sixteen game frames a drawn one.
    [InlineData(false, 30, 2)]
    [InlineData(true, 30, 16)]
    public void The_speed_holds_in_wall_time_whatever_the_window_draws(bool spaceHeld, double hz, int perDrawnFrame)
    {
        var viewer = new ReplayViewer(Frames(20_000), fromMatch: 1);
        viewer.FastForward(spaceHeld);
        int frame = 0;
        var wall = 0.0;
        var perDraw = new List<int>();
        var run = Watch(viewer, ref frame, ref wall, hz, 4.0, perDraw);

        var speed = spaceHeld ? ReplayViewer.FastFrames : 1;
        Assert.InRange(run, speed * 60 * 4 - perDrawnFrame, speed * 60 * 4 + perDrawnFrame);
        Assert.All(perDraw.Skip(1), n => Assert.Equal(perDrawnFrame, n));
    }

    [Fact]
    public void A_window_too_slow_to_keep_up_plays_as_fast_as_it_draws_and_does_not_rush_after()
    {
        var viewer = new ReplayViewer(Frames(20_000), fromMatch: 1);
        viewer.FastForward(true);
        int frame = 0;
        var wall = 0.0;
        // Five drawn frames a second cannot show 480 game frames a second at 32 a drawn frame.
        Watch(viewer, ref frame, ref wall, 5, 2.0);
        var perDraw = new List<int>();
        Watch(viewer, ref frame, ref wall, 60, 1.0, perDraw);
        Assert.True(perDraw.Max() <= ReplayViewer.FastFrames * 4, $"a drawn frame ran {perDraw.Max()} game frames");
        Assert.All(perDraw.Skip(2), n => Assert.Equal(ReplayViewer.FastFrames, n));
    }

    [Fact]
    public void Paused_nothing_runs_but_a_step_and_resuming_does_not_make_up_the_pause()
    {
        var viewer = new ReplayViewer(Frames(20_000), fromMatch: 1);
        int frame = 0;
        var wall = 0.0;
        Watch(viewer, ref frame, ref wall, 60, 1.0);
        viewer.Press(Key.P, frame);
        Assert.Equal(0, Watch(viewer, ref frame, ref wall, 60, 10.0));

        for (var i = 0; i < 3; i++)
        {
            viewer.Press(Key.Right, frame);
            Assert.Equal(1, Watch(viewer, ref frame, ref wall, 60, 0.5));
        }

        viewer.Press(Key.P, frame);
        var perDraw = new List<int>();
        Watch(viewer, ref frame, ref wall, 60, 1.0, perDraw);
        Assert.All(perDraw, n => Assert.Equal(1, n));
        // Not paused, Right is no step: the frames are the pace's only.
        viewer.Press(Key.Right, frame);
        Assert.Equal(60, Watch(viewer, ref frame, ref wall, 60, 1.0));
    }

    [Theory]
    // Matches pay out at frames 100 and 250 of 400: match 1 is 0-100, match 2 is 101-250, match 3 is 251 on.
    [InlineData(50, new[] { Key.Down }, 101, 0)]
    [InlineData(50, new[] { Key.Down, Key.Down }, 251, 0)]
    [InlineData(300, new[] { Key.Down }, -1, 0)]
    [InlineData(300, new[] { Key.Up }, -1, 2)]
    [InlineData(120, new[] { Key.Up }, -1, 1)]
    [InlineData(20, new[] { Key.Up }, -1, 1)]
    public void Next_and_previous_go_to_the_first_frame_of_a_match(int at, Key[] keys, int seekTo, int restartAt)
    {
        var viewer = new ReplayViewer(Frames(400, 100, 250), fromMatch: 1);
        foreach (var k in keys) viewer.Press(k, at);
        Assert.Equal(seekTo, viewer.SeekTo);
        Assert.Equal(restartAt, viewer.RestartAtMatch);
        if (restartAt > 0) Assert.Equal(0, viewer.Next(at, 0).Frames);
    }

    [Fact]
    public void A_file_of_one_match_is_watched_from_its_start_as_its_runs_match_whatever_it_was_kept_for()
    {
        // The seventh match of a run, kept alone: it ends on its payout, and its start says six came before.
        var replay = Frames(300, 299);
        replay.Matches[0] = new ReplayMatch(7, 299, 0);
        replay.FocusMatch = 7;
        replay.Header.Start = new SceneStart { PaidOut = 6, Results = 6, Wins = 6 };
        var viewer = new ReplayViewer(replay, fromMatch: Math.Max(1, replay.FocusMatch));
        Assert.Equal(1, viewer.LastMatch);
        Assert.Equal(-1, viewer.SeekTo);
        Assert.Equal(7, viewer.RunMatch);
        // Down has nowhere to go; Up plays the one match again from its start.
        viewer.Press(Key.Down, 150);
        Assert.Equal(-1, viewer.SeekTo);
        viewer.Press(Key.Up, 150);
        Assert.Equal(1, viewer.RestartAtMatch);
        Assert.Equal(0, new ReplayViewer(Frames(400, 100, 250), fromMatch: 1).RunMatch);
    }

    [Theory]
    [InlineData(400, 3, 251)]
    [InlineData(400, 1, -1)]
    // A file that ends on the frame of its last payout holds no match after it.
    [InlineData(251, 3, 101)]
    public void Watching_from_a_match_starts_by_running_to_its_first_frame(int frames, int from, int seekTo)
    {
        var viewer = new ReplayViewer(Frames(frames, 100, 250), fromMatch: from);
        Assert.Equal(seekTo, viewer.SeekTo);
        var step = viewer.Next(0, 0);
        Assert.Equal(seekTo > 0, step.Seeking);
        if (seekTo > 0) Assert.Equal(seekTo, step.Frames);
    }

    [Fact]
    public void The_match_time_counts_the_recorded_clock_from_the_last_payout()
    {
        var replay = Frames(400, 100, 250);
        replay.FrameSeconds[150] = 0.5f;
        var viewer = new ReplayViewer(replay, fromMatch: 1);
        Assert.Equal(1, viewer.MatchAt(100));
        Assert.Equal(2, viewer.MatchAt(101));
        Assert.Equal(0, viewer.MatchSeconds(101), 4);
        Assert.Equal(59 * Sixtieth + 0.5, viewer.MatchSeconds(161), 4);
    }

    [Fact]
    public void The_watchers_keys_steer_the_viewer_and_never_reach_the_game()
    {
        var (file, save) = ReplayTests.Record(seed: 4242, matches: 2);
        var replay = ReplayFile.Read(file);
        var host = Fresh.Engine(replay.Header.Seed);
        File.WriteAllBytes(AccountMgr.FullPath, replay.Header.Save);
        GameRandom.InitState(replay.Header.Seed);
        var viewer = new ReplayViewer(replay, fromMatch: 1);
        var player = new ReplayPlayer(replay) { Viewer = viewer };
        player.Start();
        Input.Tap = player;
        int matchTwoAt = -1, paidOutThere = -1;
        try
        {
            GameScene.Register();
            SceneManager.LoadScene(GameScene.Name);
            var wall = 0.0;
            for (var drawn = 0; !player.Finished && !player.Diverged; drawn++)
            {
                Assert.True(drawn < 40_000, "the replay never finished");
                // As the window feeds them: held Space now and then, P, Right and Down pressed.
                Input.SetKeyHeld(Key.Space, drawn % 300 < 100);
                if (drawn == 30) Input.QueueKey(Key.Down);
                if (drawn % 500 == 200) Input.QueueKey(Key.P);
                if (drawn % 500 is > 200 and < 230) Input.QueueKey(Key.Right);
                if (drawn % 500 == 260) Input.QueueKey(Key.P);
                var step = viewer.Next(player.Frame, wall);
                if (step.WaitSeconds > 0) step = viewer.Next(player.Frame, wall + step.WaitSeconds);
                for (var i = 0; i < step.Frames && !player.Finished && !player.Diverged; i++) host.RunFrame();
                if (drawn == 30)
                {
                    matchTwoAt = player.Frame;
                    paidOutThere = MatchStats.PaidOut;
                }
                wall += 1.0 / 60.0;
            }
        }
        finally
        {
            Input.Tap = null;
        }
        Assert.False(player.Diverged, player.DivergenceReason);
        Assert.Equal(2, player.MatchesChecked);
        Assert.Equal(viewer.MatchStart(2), matchTwoAt);
        Assert.Equal(1, paidOutThere);
        Assert.Equal(save, File.ReadAllBytes(AccountMgr.FullPath));
    }
}
