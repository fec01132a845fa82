/*
 * Checks that a duel can be paused from the keyboard or from either controller, that the coin and
 * the clock stand still until it is resumed, and that quitting leads to the menu. Press turns a
 * How into input and runs the frames it needs, so its effect is in place when it returns.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>Either player pauses a duel as a match is paused; quitting it goes back to the menu, not into another duel.</summary>
public class DuelPauseTests
{
    public enum How { Escape, Pad1Start, Pad2Start, Pad2Back }

    /// <summary>
    /// Escape is queued as one key press and needs one frame. A pad button is a held state, so it
    /// gets one frame down and one up, or it would stay held through the steps that follow.
    /// Pad2Back, for example, presses Back on pad index 1.
    /// </summary>
    private static void Press(How how, HeadlessHost host)
    {
        switch (how)
        {
            case How.Escape:
                Input.QueueKey(Key.Escape);
                host.RunFrame();
                return;
            default:
                var pad = how == How.Pad1Start ? 0 : 1;
                var button = how == How.Pad2Back ? PadButton.Back : PadButton.Start;
                Input.SetPadButton(pad, button, true);
                host.RunFrame();
                Input.SetPadButton(pad, button, false);
                host.RunFrame();
                return;
        }
    }

    [Theory]
    [InlineData(How.Escape)]
    [InlineData(How.Pad1Start)]
    [InlineData(How.Pad2Start)]
    [InlineData(How.Pad2Back)]
    public void Either_player_pauses_the_duel_and_it_stands_still_until_resumed(How how)
    {
        var t = new DuelTable(near: HandDevice.Pad1, far: HandDevice.Pad2, opener: DuelOpener.Near);
        DuelTable.ConnectPads();
        t.Until(() => !t.Gm.Transitioning && t.Gm.CurrentStage == States.PlayerFlick, 200, "the first round");
        t.Hold(t.Near, 60);
        t.Run(5);
        // Were the coin at rest, its unchanged position below would prove nothing about the pause.
        Assert.True(t.Gm.CoinMoving);

        Press(how, t.Host);
        Assert.True(GamePause.IsPaused);
        var coin = t.Gm.SpinCoin.Transform.Position;
        var clock = t.Gm.GameTime;
        t.Run(30);
        Assert.Equal(coin, t.Gm.SpinCoin.Transform.Position);
        Assert.Equal(clock, t.Gm.GameTime);

        Pointer.Tap(t.Host, GameScene.Last.Pause.ResumeButton.RectTransform);
        Assert.False(GamePause.IsPaused);
        t.Run(5);
        // The coin must move on after resuming, so the pause has not ended its flick.
        Assert.NotEqual(coin, t.Gm.SpinCoin.Transform.Position);
    }

    [Fact]
    public void Quit_to_menu_from_a_paused_duel_ends_the_duel_and_brings_the_menu_back()
    {
        var t = new DuelTable(opener: DuelOpener.Far);
        t.Until(() => !t.Gm.Transitioning, 200, "the first round");
        Press(How.Escape, t.Host);
        var before = SceneStart.Count;
        Pointer.Tap(t.Host, GameScene.Last.Pause.MenuButton.RectTransform);
        t.Host.Until(() => SceneStart.Count > before, 300, "the menu's scene");
        t.Run(3);
        // The manager is fetched again because t.Gm belongs to the duel's scene, which has been
        // left.
        var gm = GameMgr.Instance!;
        Assert.Null(gm.Duel);
        // IsType accepts Enemy itself and no derived type, so a duel's opponent derived from it
        // would fail here.
        Assert.IsType<Enemy>(gm.Enemy);
        Assert.Equal(States.Menu, gm.CurrentStage);
        // A duel that is quit is not counted as a finished match.
        Assert.Equal(0, MatchStats.PaidOut);
    }
}
