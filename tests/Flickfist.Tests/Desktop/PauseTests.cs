/*
 * Checks the pause menu, the settings opened from it and the ways of leaving the game. MidRally
 * plays a real match up to a moving coin and then lets go of the controls, so the pause tests
 * start from live play. The tests drive the menus by key and pad presses and judge them by the
 * focused button, GamePause, the time scale and the screens shown. Going down the pause menu, the
 * buttons are resume, settings, menu and quit, and the counts of Down presses depend on that
 * order.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

/// <summary>The pause menu over a match, and the ways out of the game.</summary>
public class PauseTests
{
    private static GameScene.PauseRefs Pause => Refs.Pause;

    /// <summary>A match with the coin in play, played so far by the keyboard player, who then lets go.</summary>
    private static ScreensScene MidRally(bool pad = false)
    {
        var s = new ScreensScene(3);
        var player = new DevicePlayer(new Device(pad));
        s.Host.BeforeFrame = player.BeforeFrame;
        // The pattern covers both flick states, and the moving coin is required for either. The
        // search may take up to 60 × 60 = 3600 frames.
        s.Until(() => Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick && Gm.CoinMoving, 60 * 60, "a coin in play");
        // The player is detached first, or its next BeforeFrame would press again what is let go
        // here. Lift on a new Device, which holds nothing, releases the buttons and Space but not
        // the steering, so the stick and the arrow keys are reset separately below.
        s.Host.BeforeFrame = null;
        new Device(pad).Lift();
        Input.SetKeyHeld(Key.Space, false);
        Input.SetPadButton(PadButton.A, false);
        Input.SetPad(pad, System.Numerics.Vector2.Zero);
        Input.SetKeyHeld(Key.Left, false);
        Input.SetKeyHeld(Key.Right, false);
        return s;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Escape_or_start_freezes_the_match_under_the_menu_and_the_same_key_resumes_it(bool pad)
    {
        using var s = MidRally(pad);
        if (pad) s.Tap(PadButton.Start);
        else s.Tap(Key.Escape);
        Assert.True(GamePause.IsPaused);
        Assert.True(Shown(Pause.Screen));
        Assert.Equal(0f, Time.TimeScale);

        // These values are taken after the pause has begun and compared after 120 frames, so even
        // a slow drift of the coin, the bot or the clock would show.
        var coin = Gm.SpinCoin.Transform.Position;
        var bot = Gm.Enemy.Transform.Position;
        var clock = Gm.GameTime;
        var clockText = Hud.TimerText.Value;
        var state = Gm.CurrentStage;
        s.Frames(120);
        Assert.Equal(coin, Gm.SpinCoin.Transform.Position);
        Assert.Equal(bot, Gm.Enemy.Transform.Position);
        Assert.Equal(clock, Gm.GameTime);
        Assert.Equal(clockText, Hud.TimerText.Value);
        Assert.Equal(state, Gm.CurrentStage);
        // Space on the frozen table does not charge or flick: it is the menu's now.
        Assert.Equal(Pause.ResumeButton, FocusNavigator.Focused);

        if (pad) s.Tap(PadButton.Start);
        else s.Tap(Key.Escape);
        Assert.False(GamePause.IsPaused);
        Assert.False(Shown(Pause.Screen));
        Assert.Equal(1f, Time.TimeScale);
        s.Frames(10);
        // Resuming has to set the coin itself moving again, not just restore the time scale.
        Assert.NotEqual(coin, Gm.SpinCoin.Transform.Position);
    }

    /// <summary>
    /// The match is played from the keyboard, and Start comes from the pad with index 1, so pausing
    /// is not tied to the device that plays.
    /// </summary>
    [Fact]
    public void The_second_controllers_start_pauses_the_match_and_resumes_it()
    {
        using var s = MidRally();
        s.Tap(PadButton.Start, pad: 1);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        s.Tap(PadButton.Start, pad: 1);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Quit_to_menu_drops_the_match_with_nothing_paid_counted_or_saved()
    {
        using var s = MidRally();
        // The file, the account figures and the save count are noted before the pause, so anything
        // written on the way out shows up as a difference.
        var saved = File.ReadAllBytes(AccountMgr.FullPath);
        var before = (AccountMgr.AccountData.Games, AccountMgr.AccountData.Currency, AccountMgr.AccountData.Trophy);
        var saves = s.Saves;
        s.Tap(Key.Escape);
        s.Tap(Key.Down);
        s.Tap(Key.Down);
        Assert.Equal(Pause.MenuButton, FocusNavigator.Focused);
        // Gm gives the manager of the current scene, so the old one is kept to tell when a fresh
        // scene has replaced it.
        var first = Gm;
        s.Tap(Key.Enter);
        s.Until(() => Gm != first && Shown(Menu), 60, "the menu of a fresh scene");
        s.Frames(2);

        Assert.Equal(States.Menu, Gm.CurrentStage);
        Assert.False(GamePause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(before, (AccountMgr.AccountData.Games, AccountMgr.AccountData.Currency, AccountMgr.AccountData.Trophy));
        Assert.Equal(0, MatchStats.PaidOut);
        Assert.Equal(saves, s.Saves);
        // Equal bytes alone would not reveal a save that wrote the same content again; the
        // unchanged save count above covers that case.
        Assert.Equal(saved, File.ReadAllBytes(AccountMgr.FullPath));
    }

    [Fact]
    public void Settings_open_over_the_pause_menu_and_close_back_to_it()
    {
        using var s = MidRally();
        s.Tap(Key.Escape);
        s.Tap(Key.Down);
        s.Tap(Key.Enter);
        Assert.True(Shown(Refs.Settings.Screen));
        Assert.Equal(1f, Refs.Settings.Screen.Panel.Alpha);
        s.Frames(2);
        Assert.Equal(Refs.Settings.DoneButton, FocusNavigator.Focused);
        // Escape acts on the topmost screen: it closes the settings and leaves the match paused
        // beneath them.
        s.Tap(Key.Escape);
        Assert.False(Shown(Refs.Settings.Screen));
        Assert.True(GamePause.IsPaused);
        s.Frames(2);
        // Back where the player left it: on the button that opened the settings.
        Assert.Equal(Pause.SettingsButton, FocusNavigator.Focused);
    }

    [Fact]
    public void Losing_the_focus_pauses_the_match_with_the_menu_and_getting_it_back_keeps_it_paused()
    {
        using var s = MidRally();
        // The window is given the focus first, so that the next call is a real loss of it.
        Application.SetFocus(true);
        Application.SetFocus(false);
        s.Frames(2);
        Assert.True(GamePause.IsPaused);
        Assert.True(Shown(Pause.Screen));
        // Regaining the focus must not resume play by itself; the match waits for the player.
        Application.SetFocus(true);
        s.Frames(5);
        Assert.True(GamePause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void Quit_game_on_the_pause_menu_asks_the_host_to_stop()
    {
        using var s = MidRally(pad: true);
        s.Tap(PadButton.Start);
        for (var i = 0; i < 3; i++) s.Tap(PadButton.DPadDown);
        Assert.Equal(Pause.QuitButton, FocusNavigator.Focused);
        // The button is set by hand because the test needs the result of this very frame: RunFrame
        // returns false once the game has asked to stop.
        Input.SetPadButton(PadButton.A, true);
        Assert.False(s.Host.RunFrame());
        Assert.True(Application.QuitRequested);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Back_on_the_menu_asks_before_quitting_starting_on_cancel_and_quits_only_from_QUIT(bool pad)
    {
        using var s = new ScreensScene();
        void Back() { if (pad) s.Tap(PadButton.B); else s.Tap(Key.Escape); }
        void Press() { if (pad) s.Tap(PadButton.A); else s.Tap(Key.Enter); }
        Back();
        Assert.True(Shown(Refs.Quit.Screen));
        Assert.Equal(Refs.Quit.CancelButton, FocusNavigator.Focused);
        // A press straight after the question keeps the game.
        Press();
        Assert.False(Shown(Refs.Quit.Screen));
        Assert.False(Application.QuitRequested);
        // The first Back opens the question and the second answers it as cancel does, so pressing
        // Back repeatedly cannot quit the game.
        Back();
        Back();
        Assert.False(Shown(Refs.Quit.Screen));
        Assert.False(Application.QuitRequested);

        Back();
        // The question opens on cancel, and one step left reaches QUIT, so quitting takes a
        // deliberate move before the press.
        if (pad) s.Tap(PadButton.DPadLeft);
        else s.Tap(Key.Left);
        Assert.Equal(Refs.Quit.ConfirmButton, FocusNavigator.Focused);
        if (pad) Input.SetPadButton(PadButton.A, true);
        else Input.QueueKey(Key.Enter);
        Assert.False(s.Host.RunFrame());
        Assert.True(Application.QuitRequested);
    }
}
