/*
 * Drives the settings screen in a headless scene and checks the options through UserSettings, both
 * the copy in memory and the one loaded from disk. The theory runs on option names, which Control
 * turns into the button to focus and Read into the value to compare, so the two switches must stay
 * in step with the Options list.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>The accessibility options and the language on the settings screen: off (the system's language) by default, reached by keys and pad, kept on this machine.</summary>
// It writes the one preferences file the suite shares.
[Collection(ProcessWide.Name)]
public class AccessibilitySettingsTests
{
    /// <summary>
    /// The flag picks the input: false for keys, true for the pad. "text" has no arm of its own in
    /// the switches below, so a new name added only here would quietly test the text size.
    /// </summary>
    public static TheoryData<string, bool> Options => new()
    {
        { "palette", false }, { "palette", true },
        { "motion", false }, { "motion", true },
        { "charge", false }, { "charge", true },
        { "text", false }, { "text", true },
        { "language", false }, { "language", true },
    };

    private static Button Control(string option) => option switch
    {
        "palette" => Refs.Settings.PaletteToggle,
        "motion" => Refs.Settings.MotionToggle,
        "charge" => Refs.Settings.ChargeToggle,
        "language" => Refs.Settings.LanguageButton,
        _ => Refs.Settings.TextSizeButton,
    };

    /// <summary>
    /// Values of different types become strings, so one before-and-after comparison serves for them
    /// all.
    /// </summary>
    private static string Read(UserSettings s, string option) => option switch
    {
        "palette" => s.ColourBlindPalette.ToString(),
        "motion" => s.ReduceMotion.ToString(),
        "charge" => s.ToggleCharge.ToString(),
        "language" => s.Language,
        _ => s.TextSize.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    [Fact]
    public void Every_option_is_off_on_a_new_machine()
    {
        var s = new UserSettings();
        Assert.False(s.ColourBlindPalette);
        Assert.False(s.ReduceMotion);
        Assert.False(s.ToggleCharge);
        Assert.Equal(100, s.TextSize);
        Assert.Equal("", s.Language);
    }

    [Theory]
    [MemberData(nameof(Options))]
    public void Each_option_is_reached_and_changed_by_keys_or_pad_and_kept_in_the_preferences_file(string option, bool pad)
    {
        using var s = new ScreensScene();
        // With the file gone, the settings loaded at the end must come from what this test's press
        // saved. Deleting a file that is not there does no harm.
        File.Delete(UserSettings.FullPath);
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        var target = Control(option);
        // From DONE, where the focus opens, up the rows until the option's own control has it.
        if (pad) s.Tap(PadButton.DPadUp);
        else s.Tap(Key.Up);
        // The limit ends the walk if the focus never reaches the target; the assertion after it
        // then fails, where an open loop would hang.
        for (var i = 0; i < 10 && FocusNavigator.Focused != target; i++)
        {
            if (pad) s.Tap(PadButton.DPadUp);
            else s.Tap(Key.Up);
        }
        Assert.Equal(target, FocusNavigator.Focused);
        // Read just before the press, so the test asks only for a change and does not depend on
        // the starting value.
        var before = Read(UserSettings.Current, option);
        if (pad) s.Tap(PadButton.A);
        else s.Tap(Key.Enter);
        s.Frames(2);
        var after = Read(UserSettings.Current, option);
        Assert.NotEqual(before, after);
        // Load reads the file again, so a change held only in memory fails here.
        Assert.Equal(after, Read(UserSettings.Load(), option));
    }

    [Fact]
    public void The_text_size_goes_round_its_three_sizes_and_says_which()
    {
        using var s = new ScreensScene();
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        var seen = new List<(int, string)>();
        for (var i = 0; i < 3; i++)
        {
            Pointer.Tap(s.Host, Refs.Settings.TextSizeButton.RectTransform);
            s.Frames(2);
            seen.Add((UserSettings.Current.TextSize, Refs.Settings.Screen.TextSizeText!.Value));
        }
        // The first tap already moves on from the default 100, so the round is seen as 125, 150
        // and back to 100.
        Assert.Equal([(125, "125%"), (150, "150%"), (100, "100%")], seen);
    }
}
