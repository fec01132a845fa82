/*
 * Plays the game with a simulated keyboard or gamepad alone. A DevicePlayer hooked to the host's
 * BeforeFrame supplies the input ahead of each frame, while RunUntil steps the game and checks
 * whether it has arrived. One test goes from the menu through a match and back, noting the screens
 * on the way, and the other takes a new account through the tutorial.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

/// <summary>Whole matches without a pointer: the keyboard alone, then the gamepad alone, menu to result and back.</summary>
public class DeviceMatchTests
{
    /// <summary>
    /// 18,000 frames, five minutes at 60 frames a second, so a stuck match ends in a failure and
    /// not an endless run.
    /// </summary>
    private const int MatchFrameLimit = 5 * 60 * 60;

    [Theory]
    [InlineData(false, 3)]
    [InlineData(true, 3)]
    [InlineData(false, 11)]
    [InlineData(true, 11)]
    public void A_match_is_played_from_the_start_button_to_the_menu_again(bool pad, int seed)
    {
        using var s = new ScreensScene(seed);
        var player = new DevicePlayer(new Device(pad));
        s.Host.BeforeFrame = player.BeforeFrame;
        // Coming back to the menu brings a new manager, so a different Gm marks the end of this
        // match. The opening menu can't be mistaken for the final one.
        var first = Gm;
        var seen = new List<string>();
        int flicks = 0, shotsOrDrops = 0;
        var ok = s.Host.RunUntil(() =>
        {
            if (Gm != first) return Shown(Menu);
            // The latest screen is tested first, so it wins when two panels show at once.
            var screen = Shown(End) ? "result" : Shown(Hud) ? "hud" : Shown(Toss) ? "toss" : Shown(Finding) ? "matchmaking" : Shown(Menu) ? "menu" : "none";
            // Adds a name when the screen changes, so a gap with no screen would appear as "none"
            // and fail the comparison below.
            if (seen.Count == 0 || seen[^1] != screen) seen.Add(screen);
            if (Gm.Player is Player p) flicks = p.Flicks + p.PerfectFlicks;
            // Counts frames spent in a strike stage, not strikes, so it is good only for telling
            // none from some.
            if (Gm.CurrentStage is States.DamageEnemy or States.DamagePlayer) shotsOrDrops++;
            return false;
        }, MatchFrameLimit);
        Assert.True(ok, $"the match never came back to the menu (stuck in {Gm.CurrentStage}, transitioning {Gm.Transitioning}, paused {GamePause.IsPaused}, time scale {Time.TimeScale}); screens seen: " + string.Join(", ", seen));
        Assert.Equal(["menu", "matchmaking", "toss", "hud", "result"], seen);
        Assert.True(flicks > 0, "no flick was struck from the " + (pad ? "pad" : "keyboard"));
        Assert.True(shotsOrDrops > 0, "no exchange ended in a strike");
        Assert.Equal(1, AccountMgr.AccountData.Games);
        Assert.Equal(1, MatchStats.PaidOut);
        // The pointer never left its starting place, so nothing was done with the mouse.
        Assert.Equal(Vector2Zero, Input.MousePosition);
    }

    private static readonly System.Numerics.Vector2 Vector2Zero = System.Numerics.Vector2.Zero;
}

/// <summary>A new player with only a keyboard or a pad gets through the tutorial to the menu.</summary>
public class DeviceTutorialTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_tutorial_is_played_through_without_a_pointer(bool pad)
    {
        var host = Flickfist.Tests.TestSupport.Fresh.Game(seed: 9, newAccount: true);
        Assert.True(TutorialMgr.ActivateTutorial);
        var player = new DevicePlayer(new Device(pad));
        host.BeforeFrame = player.BeforeFrame;
        // The flag can drop before the menu is up, so both are required. The pattern also covers
        // frames on which there is no UIMgr.
        var ok = host.RunUntil(() => !TutorialMgr.ActivateTutorial && UIMgr.Instance is { } ui && ui.MenuUI.Panel.GameObject.ActiveInHierarchy, 5 * 60 * 60);
        Assert.True(ok, $"the tutorial never ended (step {TutorialMgr.Instance?.Step}, state {GameMgr.Instance?.CurrentStage})");
    }
}
