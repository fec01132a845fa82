using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Desktop;

/// <summary>A pause is time that never passed: the match goes on after it as if it had not been.</summary>
public class PauseTimeTests
{
    // A seed whose match, as the average model plays it, goes through every phase below.
    private const int Seed = 4243;
    private const int MaxFrames = 60 * 240;

    /// <summary>What the match is made of in a frame: everything that decides what happens next.</summary>
    private readonly record struct Moment(
        ulong Random, States Stage, Vector3 Coin, Vector3 CoinVelocity, Vector3 CoinSpin, Vector3 HurtCoin,
        Vector3 BotHand, Vector3 PlayerHand, float BotPower, float PlayerPower, float ThumbPower,
        float Clock, int PlayerHits, int BotHits, double GameTime, bool CoinMoving, bool BotWindingUp, Vector3 PlayerThumb);

    private static Moment Now()
    {
        var gm = GameMgr.Instance!;
        var coin = gm.SpinCoin.Rb;
        var player = (Player)gm.Player;
        var bot = (Enemy)gm.Enemy;
        return new Moment(GameRandom.Fingerprint, gm.CurrentStage, coin.Position, coin.Velocity, coin.AngularVelocity,
            gm.HurtCoin.Transform.Position, bot.Transform.Position, player.ArmHandle.Position, bot.FlickPower, player.FlickPower,
            player.DamagePower, gm.GameTime, player.Hits, bot.Hits, Time.GameTime, gm.CoinMoving, bot.IncreaseTension,
            player.ThumbHandle.Position);
    }

    /// <summary>The phases a player may pause in, each told by what the match shows in it.</summary>
    public static TheoryData<string, int, bool> Pauses()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (var phase in new[] { "flick", "rally", "fist down", "thumb", "the player's thumb" })
            foreach (var frames in new[] { 60, 600 })
                data.Add(phase, frames, false);
        // The window losing the focus pauses the match as Escape does.
        data.Add("rally", 600, true);
        data.Add("thumb", 600, true);
        return data;
    }

    /// <summary>
    /// Plays the seeded match by a human-like player from the menu to its result. With a pause, Escape is
    /// pressed in the frame after <paramref name="pauseAfter"/>, the player leaves the game alone for
    /// <paramref name="pausedFrames"/> frames, and Escape again resumes it. The moments of the frames in
    /// which game time passed, in order.
    /// </summary>
    private static List<Moment> Play(int pauseAfter = -1, int pausedFrames = 0, bool byFocus = false)
    {
        var host = Fresh.Game(Seed);
        // A window that has had the focus, so that losing it counts; the same in every run.
        Application.SetFocus(true);
        var player = new HumanPlayer(HumanSkill.ByName("average")!, Seed).BeforeFrame;
        var moments = new List<Moment>();
        var inMatch = 0;
        for (var frame = 0; frame < MaxFrames; frame++)
        {
            var gm = GameMgr.Instance;
            if (gm != null && gm.MatchEnded) break;
            if (inMatch == pauseAfter && byFocus)
            {
                // The focus goes between two frames, and the clock stops at once: the next frame is paused.
                var before = Now();
                Application.SetFocus(false);
                host.RunFrame();
                Assert.True(GamePause.IsPaused, "losing the focus did not pause the match");
                host.Run(pausedFrames);
                Assert.Equal(before, Now());
                Application.SetFocus(true);
                host.RunFrame();
                Assert.True(GamePause.IsPaused, "the match did not stay paused when the focus came back");
                Resume(host);
                Assert.Equal(before, Now());
                pauseAfter = -1;
            }
            player();
            var pausing = inMatch == pauseAfter && !byFocus;
            if (pausing) Press(Key.Escape);
            host.RunFrame();
            if (pausing) Input.SetKeyHeld(Key.Escape, false);
            gm = GameMgr.Instance!;
            if (gm.CurrentStage < States.FindingPlayer) continue;
            moments.Add(Now());
            inMatch++;
            if (!pausing) continue;

            Assert.True(GamePause.IsPaused, "Escape did not pause the match");
            var atPause = Now();
            host.Run(pausedFrames);
            Assert.Equal(atPause, Now());
            Resume(host);
            Assert.Equal(atPause, Now());
        }
        Assert.True(GameMgr.Instance!.MatchEnded, "the match did not end");
        return moments;
    }

    private static void Resume(HeadlessHost host)
    {
        Press(Key.Escape);
        host.RunFrame();
        Input.SetKeyHeld(Key.Escape, false);
        Assert.False(GamePause.IsPaused, "Escape did not resume the match");
    }

    private static void Press(Key key)
    {
        Input.QueueKey(key);
        Input.SetKeyHeld(key, true);
    }

    [Theory]
    [MemberData(nameof(Pauses))]
    public void A_match_paused_in_any_phase_for_any_time_goes_on_frame_for_frame_as_if_it_had_not_been(string phase, int pausedFrames, bool byFocus)
    {
        var unpaused = Play();
        var at = -1;
        for (var i = 0; i < unpaused.Count && at < 0; i++)
        {
            // A few frames into the phase, when what grows in it has begun to grow.
            if (i >= 5 && unpaused[i - 5].Stage == unpaused[i].Stage && InPhase(phase, unpaused[i])) at = i;
        }
        Assert.True(at >= 0, $"the seeded match never reaches the {phase} phase");

        var paused = Play(at, pausedFrames, byFocus);

        for (var i = 0; i < Math.Min(unpaused.Count, paused.Count); i++)
            Assert.True(unpaused[i] == paused[i], $"frame {i} of the match (paused after {at}): {paused[i]} instead of {unpaused[i]}");
        Assert.Equal(unpaused.Count, paused.Count);
    }

    private static bool InPhase(string phase, Moment m) => phase switch
    {
        // The player charging a flick of the coin lying still.
        "flick" => m.Stage == States.PlayerFlick && !m.CoinMoving && m.PlayerPower > 1.05f,
        // The coin flying at the bot, whose flick power grows each frame until it returns it.
        "rally" => m.Stage == States.EnemyFlick && m.CoinMoving && m.BotPower > 1.05f,
        "fist down" => m.Stage is States.PlayerDrop or States.EnemyDrop,
        // The bot winding up its thumb: the camera closes in and the thumb draws back each frame.
        "thumb" => m.Stage == States.DamagePlayer && m.BotWindingUp,
        // The player's shot: held, the power grows and the thumb draws back each frame.
        "the player's thumb" => m.Stage == States.DamageEnemy,
        _ => throw new ArgumentException(phase),
    };
}
