/*
 * Plays the tutorial in a headless game and checks step, texts, hints, coin, currency and
 * analytics as it moves from step 1 to step 4 and back to the menu. All but the returning-account
 * test drive a TutorialScene, whose Flick, ReturnServe, LetServePass and Until advance the frames.
 * Its Gm and Tm read the current singletons, so the same variable still works after the scene
 * reloads. It listens on a static event, so it has to be disposed. Frame windows assume 60 frames
 * a second: 120 frames are two seconds.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Tutorial;

/// <summary>The tutorial as a new player meets it: its steps, texts, hints and outcomes.</summary>
public class TutorialFlowTests
{
    /// <summary>
    /// The title is red while it shows a miss or a bad flick and must be white again when the count
    /// returns. Both colours are compared exactly.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 1);
    private static readonly Color White = new(1, 1, 1, 1);

    [Fact]
    public void A_new_account_starts_in_the_tutorial_without_an_opponent()
    {
        // Load has already run the first frame, in which the tutorial starts, so the state below
        // is checked without running another.
        using var t = TutorialScene.Load();
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.True(t.Tm.Panel.ActiveSelf);
        Assert.Equal(1, t.Tm.Step);
        Assert.Equal("HOLD for POWER\nRELEASE to FLICK", t.Instructions);
        Assert.True(t.Tm.GoodBadTut.ActiveSelf);
        Assert.False(t.Tm.MovementTut.ActiveSelf);
        Assert.False(t.Tm.PocketTut.ActiveSelf);
        Assert.Equal(1, t.Count("Tutorial Started"));
        Assert.False(UIMgr.Instance!.MenuUI.Panel.GameObject.ActiveInHierarchy);
        // The overlay only shows: a finger on the table reaches the drag control beneath it.
        Assert.Same(t.Refs.Hands.Joystick.GameObject, EventSystem.Raycast(TutorialScene.Finger));

        // The table as the tutorial lays it out.
        Assert.Equal(States.PlayerFlick, t.Gm.CurrentStage);
        // Transitioning is up and CoinMoving down while the table waits for a flick; the flick
        // swaps the two.
        Assert.True(t.Gm.Transitioning);
        Assert.False(t.Gm.CoinMoving);
        Assert.False(t.Gm.Enemy.GameObject.ActiveSelf);
        Assert.False(t.Gm.HurtCoin.GameObject.ActiveSelf);
        Assert.False(t.Refs.Coins.Flip.GameObject.ActiveSelf);
        Assert.True(t.Coin.GameObject.ActiveSelf);
        Assert.False(t.Coin.Crashed);
        Assert.Equal(0f, ((Enemy)t.Gm.Enemy).BadFlickChance);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, t.Coin.Rb.Constraints);
        AssertNear(TableLayout.PlayerCoinStart, t.Coin.Transform.Position);
        Assert.Equal(Vector3.Zero, t.Coin.Rb.Velocity);
        Assert.Equal(0.175f, t.Player.DistFromCoin);

        // Nothing happens without the player: no second start, no step of its own.
        t.Run(300);
        Assert.Equal(1, t.Tm.Step);
        Assert.Equal(1, t.Count("Tutorial Started"));
        // Count reads the events heard in memory, AnalyticsEvents the lines written to the file,
        // so both the sending and the writing are checked.
        Assert.Equal(new[] { "Tutorial Started" }, TutorialScene.AnalyticsEvents());
    }

    [Fact]
    public void A_returning_account_never_sees_the_tutorial()
    {
        // Both games get the same folder and the same newAccount argument, so it is the save left
        // by the first that keeps the tutorial off in the second.
        var data = Fresh.TempDir();
        Fresh.Game(dataDir: data, newAccount: true);
        Assert.True(TutorialMgr.ActivateTutorial);
        // The process ends during the tutorial; the next one starts at the menu with the saved account.
        using var t = new Fresh.LogCapture();
        // The log capture opens after the first game has loaded, so the one "Save File Loaded"
        // line counted below comes from this load.
        var host = Fresh.Game(dataDir: data, newAccount: true);
        host.Run(120);
        Assert.False(TutorialMgr.ActivateTutorial);
        // The manager exists in a normal session too, but its step stays at 0 and its panel
        // hidden.
        Assert.Equal(0, TutorialMgr.Instance!.Step);
        Assert.False(GameScene.Last.Tutorial.Manager.Panel.ActiveSelf);
        Assert.Equal(States.Menu, GameMgr.Instance!.CurrentStage);
        Assert.True(UIMgr.Instance!.MenuUI.Panel.GameObject.ActiveInHierarchy);
        Assert.Equal(0, AccountMgr.AccountData.Currency);
        Assert.Equal(1, t.Count("<color=green>Save File Loaded</color>"));
        // The first run's start is the only one in the file.
        Assert.Equal(new[] { "Tutorial Started" }, TutorialScene.AnalyticsEvents());
    }

    [Fact]
    public void The_first_flick_praises_then_shows_the_return_hints_and_serves()
    {
        using var t = TutorialScene.Load();
        // Flick spans three frames, down, up and one more for the grading, so step 2 can be
        // checked as soon as it returns.
        t.Flick();
        Assert.Equal(2, t.Tm.Step);
        Assert.Equal("GREAT JOB!", t.Title);
        Assert.True(t.Tm.TitleText.GameObject.ActiveSelf);
        Assert.False(t.Tm.GoodBadTut.ActiveSelf);
        Assert.True(t.Gm.CoinMoving);
        Assert.False(t.Gm.Transitioning);

        // Two seconds of praise, then the count, the hints and the coin at the centre.
        var frames = t.Until(() => t.Tm.Step == 3, 200, "step 3");
        Assert.InRange(frames, 115, 122);
        Assert.Equal("0 / 3 FLICKS", t.Title);
        Assert.Equal("DRAG to MOVE\nFLICK in GREEN", t.Instructions);
        Assert.True(t.Tm.PocketTut.ActiveSelf);
        Assert.True(t.Tm.MovementTut.ActiveSelf);
        Assert.False(t.Tm.GoodBadTut.ActiveSelf);
        AssertNear(TableLayout.TutorialServeStart, t.Coin.Transform.Position);
    }

    /// <summary>
    /// Follows the whole path: the pocket hint goes at the second return, the movement hint at step
    /// 4, the reward is paid and saved at step 4, and the flag falls with the reload.
    /// </summary>
    [Fact]
    public void Three_returns_pay_the_reward_once_before_the_wait_then_reload_into_the_menu()
    {
        using var t = TutorialScene.Load();
        t.CompleteStepOne();

        t.ReturnServe();
        // A return is counted some frames after the strike, so the test polls for the count
        // instead of reading it straight after ReturnServe.
        t.Until(() => t.Tm.Flicks == 1, 200, "the first return counted");
        Assert.Equal("1 / 3 FLICKS", t.Title);
        Assert.True(t.Tm.PocketTut.ActiveSelf);

        t.ReturnServe();
        t.Until(() => t.Tm.Flicks == 2, 200, "the second return counted");
        Assert.Equal("2 / 3 FLICKS", t.Title);
        Assert.False(t.Tm.PocketTut.ActiveSelf);

        // Taken before the last return, so the reload shows as growth over this number, however
        // many loads came before.
        var loads = SceneManager.ActiveScene!.LoadCount;
        t.ReturnServe();
        t.Until(() => t.Tm.Flicks == 3, 200, "the third return counted");
        Assert.Equal("3 / 3 FLICKS", t.Title);
        // The third return alone pays nothing yet; the 100 arrives with step 4.
        Assert.Equal(0, AccountMgr.AccountData.Currency);

        // A second after the third return: praise, the farewell, and the reward already on disk.
        t.Until(() => t.Tm.Step == 4, 80, "step 4");
        Assert.Equal("GREAT JOB!", t.Title);
        Assert.Equal("NOW TIME FOR A REAL MATCH", t.Instructions);
        Assert.False(t.Tm.MovementTut.ActiveSelf);
        Assert.False(t.Tm.DidFlick);
        Assert.Equal(100, AccountMgr.AccountData.Currency);
        // Read back from the save file, so the reward is known to be stored while the tutorial
        // flag is still up and the completion not yet logged.
        Assert.Equal(100, TutorialScene.SavedAccount().Currency);
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.Equal(0, t.Count("Tutorial Completed"));

        // Two seconds later the scene reloads, the flag is down and the menu is up.
        var frames = t.Until(() => SceneManager.ActiveScene!.LoadCount > loads, 200, "the reload");
        Assert.InRange(frames, 118, 122);
        Assert.False(TutorialMgr.ActivateTutorial);
        Assert.Equal(1, t.Count("Tutorial Completed"));
        // A second in the reloaded scene gives a repeated payment or a restarted tutorial time to
        // show in the checks below.
        t.Run(60);
        Assert.Equal(States.Menu, GameMgr.Instance!.CurrentStage);
        Assert.False(GameScene.Last.Tutorial.Manager.Panel.ActiveSelf);
        Assert.True(UIMgr.Instance!.MenuUI.Panel.GameObject.ActiveInHierarchy);
        Assert.Equal(100, AccountMgr.AccountData.Currency);
        Assert.Equal(100, TutorialScene.SavedAccount().Currency);
        Assert.Equal(new[] { "Tutorial Started", "Tutorial Completed" }, TutorialScene.AnalyticsEvents());
    }

    [Fact]
    public void The_completion_is_logged_after_the_reload_was_asked_for()
    {
        // The handler runs inside the logging call, so it samples LoadPending at the very moment
        // the completion is logged. Checking after Until returned would be too late to tell the
        // order.
        using var t = TutorialScene.Load();
        var pendingAtLog = false;
        Action<string, Dictionary<string, object>?> watch = (name, _) =>
        {
            if (name == "Tutorial Completed") pendingAtLog = SceneManager.LoadPending;
        };
        // The event is static and outlives the test, so the finally block removes the handler even
        // when a wait fails. The delegate is kept in a variable so that the same one can be
        // removed.
        SdkMgr.EventLogged += watch;
        try
        {
            t.CompleteStepOne();
            for (var i = 0; i < 3; i++)
            {
                t.ReturnServe();
                t.Until(() => t.Tm.Flicks == i + 1, 200, "a return counted");
            }
            // One second to step 4 and two more to the reload make about 180 frames, well within
            // the 300 allowed.
            t.Until(() => t.Count("Tutorial Completed") == 1, 300, "the completion");
        }
        finally
        {
            SdkMgr.EventLogged -= watch;
        }
        Assert.True(pendingAtLog);
    }

    [Fact]
    public void An_unflicked_serve_is_a_miss_in_red_for_a_second_then_served_again()
    {
        using var t = TutorialScene.Load();
        t.CompleteStepOne();
        // This returns once the serve is moving towards the hand, not once it has passed; the wait
        // for MISS covers the rest.
        t.LetServePass();
        t.Until(() => t.Title == "MISS", 200, "the miss");
        Assert.Equal(Red, t.Tm.TitleText.Color);
        Assert.Equal(0, t.Tm.Flicks);

        var frames = t.Until(() => t.Title != "MISS", 80, "the end of the miss");
        Assert.InRange(frames, 58, 62);
        Assert.Equal("0 / 3 FLICKS", t.Title);
        Assert.Equal(White, t.Tm.TitleText.Color);
        Assert.Equal(3, t.Tm.Step);
        // Laid at the centre at rest, and served 1.5 s later.
        AssertNear(TableLayout.TutorialServeStart, t.Coin.Transform.Position);
        Assert.Equal(Vector3.Zero, t.Coin.Rb.Velocity);
        t.LetServePass();

        // The next serve can still be returned and counts as the first.
        var hitZ = t.Player.HitSpot.Transform.Position.Z;
        // A serve moves at about 0.75 a second, or 0.0125 a frame, so 0.05 short of the hand
        // leaves about four frames, and Flick takes three.
        t.Until(() => t.Coin.Transform.Position.Z <= hitZ + 0.05f, 200, "the serve at the hand");
        t.Flick();
        t.Until(() => t.Tm.Flicks == 1, 200, "the return counted");
        Assert.Equal("1 / 3 FLICKS", t.Title);
    }

    [Fact]
    public void A_crash_in_step_one_is_a_bad_flick_and_the_serve_after_it_completes_the_step()
    {
        using var t = TutorialScene.Load();
        // The coin laid just right of the fingertip: a release strikes it badly.
        var hit = t.Player.HitSpot.Transform.Position;
        // An offset of 0.02 is near enough to the fingertip to crash the coin, while the rest
        // position used by the other tests gives a good strike.
        t.Coin.Rb.Position = new Vector3(hit.X + 0.02f, TableLayout.CoinRideY, hit.Z);
        t.Run(1);
        t.Flick();
        Assert.True(t.Coin.Crashed);
        Assert.Equal("BAD FLICK", t.Title);
        Assert.Equal(Red, t.Tm.TitleText.Color);
        Assert.True(t.Tm.TitleText.GameObject.ActiveInHierarchy);
        // A crash leaves the step at 1, which is what lets the serve below advance it.
        Assert.Equal(1, t.Tm.Step);
        Assert.Equal(States.PlayerFlick, t.Gm.CurrentStage);

        var frames = t.Until(() => t.Title != "BAD FLICK", 80, "the end of the bad flick");
        Assert.InRange(frames, 56, 62);
        Assert.Equal("0 / 3 FLICKS", t.Title);
        Assert.Equal(White, t.Tm.TitleText.Color);
        Assert.Equal(0, t.Tm.Flicks);
        AssertNear(TableLayout.TutorialServeStart, t.Coin.Transform.Position);

        // The serve is a tutorial flick made in step 1: it completes the step.
        frames = t.Until(() => t.Tm.Step == 2, 120, "step 2");
        // The serve leaves 1.5 s after the coin is laid down: 90 frames.
        Assert.InRange(frames, 88, 92);
        Assert.Equal("GREAT JOB!", t.Title);
        // Negative Z is towards the player, so it was the serve that completed the step and not a
        // flick by the hand.
        Assert.True(t.Coin.Rb.Velocity.Z < 0);
    }

    [Fact]
    public void A_crash_in_step_three_shows_bad_flick_and_does_not_count()
    {
        using var t = TutorialScene.Load();
        t.CompleteStepOne();
        t.LetServePass();
        // A return the hand strikes badly: the coin comes in on the fingertip's right edge.
        t.Coin.Rb.Position = t.Coin.Transform.Position with { X = t.Player.HitSpot.Transform.Position.X + 0.02f };
        // Just the coin's X was changed, so the serve keeps its course in Z and can be timed
        // against the hand as usual.
        var hitZ = t.Player.HitSpot.Transform.Position.Z;
        t.Until(() => t.Coin.Transform.Position.Z <= hitZ + 0.05f, 200, "the serve at the hand");
        t.Flick();
        Assert.True(t.Coin.Crashed);
        Assert.Equal("BAD FLICK", t.Title);
        Assert.Equal(Red, t.Tm.TitleText.Color);
        t.Until(() => t.Title == "0 / 3 FLICKS", 200, "the count back");
        Assert.Equal(0, t.Tm.Flicks);
        Assert.Equal(White, t.Tm.TitleText.Color);
        // A good tutorial flick raises DidFlick; after a crash it must be down by the time the
        // count is back.
        Assert.False(t.Tm.DidFlick);
    }

    [Fact]
    public void The_clock_runs_past_zero_in_the_tutorial_and_ends_nothing()
    {
        using var t = TutorialScene.Load();
        // Half a second is used up during the two seconds of praise, so the serve and the 120
        // frames after it run with the clock already below zero.
        t.Gm.GameTime = 0.5f;
        t.CompleteStepOne();
        t.LetServePass();
        t.Run(120);
        Assert.True(t.Gm.GameTime < 0f);
        Assert.False(t.Gm.MatchEnded);
        Assert.Equal(3, t.Tm.Step);
        Assert.NotEqual(States.GameEnd, t.Gm.CurrentStage);
    }

    /// <summary>
    /// Compares the straight-line distance over all three axes, limit included, so tiny float
    /// differences in a position do not fail a test.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
