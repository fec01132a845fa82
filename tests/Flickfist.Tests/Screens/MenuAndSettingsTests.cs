/*
 * Drives the menu and the settings screen by taps and queued keys in a headless scene, then
 * compares the live account, the saved copy and what is on screen. Saves are counted as well, so a
 * change must be stored once and not at each keystroke. The settings open and close with a short
 * animation, so tests run some frames after a tap before they use the panel, except where the
 * state during the animation is itself being checked.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>The menu's name field and totals, and the settings screen's vibration toggle, through the pointer.</summary>
public class MenuAndSettingsTests
{
    /// <summary>
    /// Characters go in ahead of the keys and all are handled in the same frame, so an Enter in
    /// keys ends the edit after the text has arrived. An empty text sends the keys alone.
    /// </summary>
    private static void Type(ScreensScene s, string text, params Key[] keys)
    {
        foreach (var c in text) Input.QueueChar(c);
        foreach (var k in keys) Input.QueueKey(k);
        s.Frames(1);
    }

    private static void ClearField(ScreensScene s)
    {
        // The length is taken once because the text shrinks during the loop: with four letters,
        // reading it afresh each turn would stop after two presses. The field must have the focus,
        // or the presses do not reach it.
        var n = Menu.PlayerNameField.Text.Length;
        for (var i = 0; i < n; i++)
        {
            Input.QueueKey(Key.Backspace);
            s.Frames(1);
        }
    }

    [Fact]
    public void A_cleared_name_is_stored_empty_and_saved_when_the_edit_ends()
    {
        using var s = new ScreensScene();
        Pointer.Tap(s.Host, Menu.PlayerNameField.RectTransform);
        Assert.True(Menu.PlayerNameField.IsFocused);
        ClearField(s);
        // Emptying the field has saved nothing so far; the one save comes with the Enter below.
        Assert.Equal(0, s.Saves);
        Type(s, "", Key.Enter);

        Assert.False(Menu.PlayerNameField.IsFocused);
        Assert.Equal("", AccountMgr.AccountData.Name);
        Assert.Equal(1, s.Saves);
        Assert.Equal("", Saved().Name);
    }

    [Fact]
    public void A_typed_name_is_kept_as_typed_and_the_next_match_shows_it()
    {
        using var s = new ScreensScene();
        Pointer.Tap(s.Host, Menu.PlayerNameField.RectTransform);
        ClearField(s);
        Type(s, "  Ann ");
        // A press elsewhere ends the edit too.
        Pointer.Tap(s.Host, new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.55f));
        // The spaces at both ends must survive, in the account and in the saved copy alike.
        Assert.Equal("  Ann ", AccountMgr.AccountData.Name);
        Assert.Equal("  Ann ", Saved().Name);
        Assert.Equal(1, s.Saves);

        s.PressStart();
        Assert.Equal("  Ann ", Finding.PlayerStats.NameText.Value);
    }

    [Fact]
    public void The_vibration_toggle_flips_the_setting_with_a_save_each_time_and_shows_it()
    {
        using var s = new ScreensScene();
        var settings = Refs.Settings.Screen;
        Assert.True(AccountMgr.AccountData.Vibrate);
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        Assert.True(Shown(settings));
        // Twelve frames let the opening animation finish, so the toggle is at full size and can be
        // pressed.
        s.Frames(12);
        var toggle = settings.VibrateToggle;
        var image = toggle.GetComponent<Image>()!;
        // The look before the first tap goes in as the baseline, so the list ends up as on, off,
        // on.
        var looks = new List<Color> { image.Color };
        Pointer.Tap(s.Host, toggle.RectTransform);
        looks.Add(image.Color);
        Assert.False(AccountMgr.AccountData.Vibrate);
        Assert.False(Saved().Vibrate);
        Assert.Equal("OFF", settings.VibrateStateText!.Value);
        Pointer.Tap(s.Host, toggle.RectTransform);
        looks.Add(image.Color);

        // Black, solid while on and at half strength while off.
        Assert.Equal(new[] { new Color(0, 0, 0, 1f), new Color(0, 0, 0, 0.5f), new Color(0, 0, 0, 1f) }, looks);
        Assert.True(AccountMgr.AccountData.Vibrate);
        Assert.True(Saved().Vibrate);
        // One save for each of the two taps; opening the settings adds none.
        Assert.Equal(2, s.Saves);
    }

    [Fact]
    public void Switched_off_vibration_silences_the_match_at_once()
    {
        using var s = new ScreensScene();
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        Pointer.Tap(s.Host, Refs.Settings.VibrateToggle.RectTransform);
        // Cleared after the taps, so a buzz from pressing the buttons cannot be taken for the one
        // asked for next.
        Haptics.Played.Clear();
        Gm.Vibrate(HapticKind.Heavy);
        Assert.Empty(Haptics.Played);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_settings_close_with_their_close_or_done_button_and_the_menu_is_usable_again(bool done)
    {
        using var s = new ScreensScene();
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        // While open, the settings cover the menu: the start button underneath cannot be pressed.
        s.PressStart();
        // The stage shows that the press did not get through to the start button.
        Assert.Equal(States.Menu, Gm.CurrentStage);
        Pointer.Tap(s.Host, (done ? Refs.Settings.DoneButton : Refs.Settings.CloseButton).RectTransform);
        s.Frames(10);
        Assert.False(Shown(Refs.Settings.Screen));
        Assert.True(Shown(Menu));
        s.PressStart();
        Assert.Equal(States.FindingPlayer, Gm.CurrentStage);
    }

    [Fact]
    public void The_settings_pop_open_ignore_a_second_close_while_fading_and_open_again_whole()
    {
        using var s = new ScreensScene();
        var panel = Refs.Settings.Screen.Panel;
        var card = Refs.Settings.Modal.Card!;
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        // Read straight after the tap with no further frames, while the card is still growing.
        Assert.True(card.LocalScale.X < 0.8f, $"the card opened at {card.LocalScale.X}, not from smaller");
        s.Frames(12);
        Assert.Equal((1f, 1f), (card.LocalScale.X, panel.Alpha));

        Pointer.Tap(s.Host, Refs.Settings.CloseButton.RectTransform);
        // The panel stops taking input as soon as it starts to close, which is why the tap on Done
        // below must have no effect.
        Assert.False(panel.Interactable);
        Pointer.Tap(s.Host, Refs.Settings.DoneButton.RectTransform);
        s.Frames(10);
        Assert.False(Shown(Refs.Settings.Screen));
        // Alpha and interactability are put back while the screen is hidden; otherwise it would
        // reopen invisible or deaf to taps.
        Assert.Equal((1f, true), (panel.Alpha, panel.Interactable));

        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        Assert.True(Shown(Refs.Settings.Screen));
        Assert.Equal((1f, 1f), (card.LocalScale.X, panel.Alpha));
        // A tap that takes effect shows that the reopened panel accepts input and does not merely
        // look whole.
        Pointer.Tap(s.Host, Refs.Settings.VibrateToggle.RectTransform);
        Assert.False(AccountMgr.AccountData.Vibrate);
    }

    [Fact]
    public void A_new_name_shows_on_the_players_leaderboard_row_at_once()
    {
        using var s = new ScreensScene();
        var row = RankMgr.Instance!.PlayerUI.NameText;
        Assert.Equal(AccountMgr.AccountData.Name, row.Value);
        Pointer.Tap(s.Host, Menu.PlayerNameField.RectTransform);
        ClearField(s);
        // Cyrillic letters check that typed text outside ASCII reaches the account and the row
        // unchanged.
        Type(s, "Жанна", Key.Enter);
        Assert.Equal("Жанна", AccountMgr.AccountData.Name);
        s.Frames(1);
        Assert.Equal("Жанна", row.Value);
    }

    [Fact]
    public void A_purchase_lowers_the_currency_total_at_once_and_the_trophies_wait_for_the_next_load()
    {
        using var s = new ScreensScene();
        // Both totals are written straight into the account, past the menu, so its texts still
        // show the old figures until something refreshes them.
        AccountMgr.AccountData.Currency = 250;
        AccountMgr.AccountData.Trophy = 3;
        var earnings = Refs.Menu.Upgrades[2];
        Pointer.Tap(s.Host, earnings.Button.RectTransform);
        Assert.Equal(1, AccountMgr.AccountData.Upgrades[UpgradeType.Earnings]);
        // The upgrade costs 50, so 250 becomes 200. The purchase redraws this total alone, and the
        // trophy text below still reads 0 though the account holds 3.
        Assert.Equal("$ 200", Menu.CurrencyTotalText.Value);
        Assert.Equal("0", Menu.TrophyTotalText.Value);
    }
}
