/*
 * Runs the real game headless with the autoplayer supplying the input, and checks that matches
 * reach a result, even when the window loses its area or a testers' panel covers the game. The
 * autoplayer is hooked in as the host's BeforeFrame, so it acts ahead of each frame the host runs.
 * Progress is read from static state such as MatchStats, GameMgr.Instance and Input, which means a
 * test follows one host at a time and must put back what it changes on Screen.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Hands;

/// <summary>The autoplayer plays whole matches through the pointer alone.</summary>
public class AutoplayerTests(ITestOutputHelper output)
{
    /// <summary>Five minutes of game time: a match neither the clock nor a hit has ended by then is stuck.</summary>
    private const int MatchFrameLimit = 5 * 60 * 60;

    /// <summary>
    /// The tutorial is switched off before the game is built, so that a run starts with ordinary
    /// matches. Each call gives a new host and a new autoplayer, with nothing carried over in the
    /// latter.
    /// </summary>
    private static HeadlessHost Autoplayed(int seed)
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(seed);
        var autoplayer = new Flickfist.Game.Autoplayer();
        host.BeforeFrame = autoplayer.BeforeFrame;
        return host;
    }

    [Fact]
    public void It_plays_a_match_to_its_end_and_then_the_next_one()
    {
        var host = Autoplayed(3);
        host.Until(() => MatchStats.Results == 1, MatchFrameLimit, "the first match to end");
        var first = GameMgr.Instance!;
        var player = (Player)first.Player;
        Assert.True(player.Flicks + player.PerfectFlicks > 0);
        // A match the clock decides may have no hits at all, so reaching GameEnd is accepted in
        // place of a hit.
        Assert.True(first.Player.Hits + first.Enemy.Hits > 0 || first.CurrentStage == States.GameEnd);

        // The scene reloads after the result, and the autoplayer starts the next match from the menu.
        host.Until(() => MatchStats.Results == 2, MatchFrameLimit + 600, "the second match to end");
        // The reload brings a new GameMgr; the same instance here would mean the second result was
        // counted in the first scene.
        Assert.NotSame(first, GameMgr.Instance);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void Over_a_hundred_seeded_matches_it_never_sticks_and_wins_most_against_the_first_opponents()
    {
        var wins = 0;
        var stuck = new List<string>();
        var hits = 0;
        for (var seed = 1; seed <= 100; seed++)
        {
            // The sums below rely on MatchStats starting from zero with each new game, since they
            // add its totals once per seed.
            var host = Autoplayed(seed);
            // RunUntil reports a timeout instead of ending the test, so one run can list every
            // stuck seed with its stage and clock. A stuck match adds neither a win nor strikes.
            if (!host.RunUntil(() => MatchStats.Results > 0, MatchFrameLimit))
            {
                var gm = GameMgr.Instance!;
                stuck.Add($"seed {seed}: {gm.CurrentStage}, clock {gm.GameTime:0.0}");
                continue;
            }
            wins += MatchStats.Wins;
            hits += GameMgr.Instance!.Enemy.Hits;
        }
        output.WriteLine($"autoplayer: {wins} wins in 100 matches against a first opponent (Strength 1, Accuracy 0); {hits} strikes landed");
        // Checked before the win count, because a stuck match would also lower the wins and hide
        // the real cause.
        Assert.Empty(stuck);
        Assert.True(wins >= 60, $"only {wins} wins in 100");
    }

    /// <summary>Frames the window stays minimised: far longer than any hold the autoplayer makes on purpose.</summary>
    private const int MinimisedFrames = 600;

    /// <summary>
    /// Rows give the stage and pointer state at which the window vanishes, the size it shrinks to,
    /// and the seed. The last row loses only its height: 540 x 0 has no area either.
    /// </summary>
    [Theory]
    [InlineData(States.Menu, false, 0, 0, 2)]
    [InlineData(States.PlayerFlick, true, 0, 0, 2)]
    [InlineData(States.PlayerFlick, false, 0, 0, 3)]
    [InlineData(States.EnemyFlick, true, 0, 0, 2)]
    [InlineData(States.PlayerDrop, false, 0, 0, 3)]
    [InlineData(States.PlayerFlick, false, 540, 0, 2)]
    public void A_window_without_area_gets_no_press_and_the_match_goes_on_once_it_has_a_size_again(
        States state, bool holding, int width, int height, int seed)
    {
        var host = Autoplayed(seed);
        try
        {
            host.Until(() => GameMgr.Instance!.CurrentStage == state && Input.GetMouseButton(0) == holding, MatchFrameLimit,
                $"the autoplayer to reach {state} with the pointer {(holding ? "held" : "up")}");
            var match = GameMgr.Instance!;

            Screen.Width = width;
            Screen.Height = height;
            // The press under way (if any) may still be down in the first frame; after that the pointer stays up.
            host.RunFrame();
            var heldFrames = 0;
            var presses = 0;
            // Starts at 1 because the uncounted frame above is the first of the 600, leaving 599
            // in which any hold or press is an error.
            for (var i = 1; i < MinimisedFrames; i++)
            {
                host.RunFrame();
                if (Input.GetMouseButton(0)) heldFrames++;
                if (Input.GetMouseButtonDown(0)) presses++;
            }
            Assert.Equal((0, 0), (heldFrames, presses));
            // The match must wait in place, neither ending nor reloading into a new scene.
            Assert.Same(match, GameMgr.Instance);

            Screen.Width = 540;
            Screen.Height = 960;
            // Read only now, so that the result waited for is one reached after the window came
            // back.
            var results = MatchStats.Results;
            host.Until(() => MatchStats.Results > results, MatchFrameLimit,
                "the match to end after the window came back", () => Reliability.Autoplay.Describe(GameMgr.Instance!));
            var player = (Player)match.Player;
            Assert.True(player.Flicks + player.PerfectFlicks > 0);
        }
        finally
        {
            // Screen is static, so a failure halfway would otherwise leave later tests with a
            // window of no area.
            Screen.Width = 540;
            Screen.Height = 960;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_testers_panel_opened_over_the_rally_is_closed_and_the_match_goes_on(bool sdkScreen)
    {
        var host = Autoplayed(2);
        host.Until(() => GameMgr.Instance!.CurrentStage == States.PlayerFlick && Input.GetMouseButton(0), MatchFrameLimit,
            "the autoplayer to hold the pointer in a rally");
        var refs = GameScene.Last;
        var autoplayer = host.BeforeFrame;
        // The autoplayer is unhooked while the test taps, so that the two do not drive the same
        // pointer, and it is hooked in again once the panels are up.
        host.BeforeFrame = null;
        // Opened as a tester opens it: ten taps on the hidden target, then the SDK's screen from the panel's button.
        Pointer.Up(host, Input.MousePosition);
        for (var i = 0; i < DebugUI.TapsToOpen; i++) Pointer.Tap(host, refs.Debug.Screen.TapButton.RectTransform);
        Assert.True(refs.Debug.Screen.DebugPanel.ActiveInHierarchy);
        if (sdkScreen) Pointer.Tap(host, refs.Debug.Screen.MediationDebugButton.RectTransform);
        // Holds for both rows: the SDK's screen must be open when its button was tapped and closed
        // when it was not.
        Assert.Equal(sdkScreen, refs.Debug.Mediation.Screen.ActiveInHierarchy);
        host.BeforeFrame = autoplayer;

        // Both panels must be closed in the same frame, within 120 frames, which is two seconds.
        host.Until(() => !refs.Debug.Screen.DebugPanel.ActiveInHierarchy && !refs.Debug.Mediation.Screen.ActiveInHierarchy, 120,
            "the autoplayer to close the testers' panels over the game");
        var results = MatchStats.Results;
        host.Until(() => MatchStats.Results > results, MatchFrameLimit,
            "the match to end after the panels were closed", () => Reliability.Autoplay.Describe(GameMgr.Instance!));
    }
}
