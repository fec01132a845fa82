/*
 * Checks how a system locale or a choice in settings becomes one of the codes in Languages.Codes,
 * and how that code changes the text on screen. A saved choice of "" means following the system;
 * any other value is a language code. Text keeps the words the game set in Value and the words
 * drawn in Displayed, and the screen tests compare the two.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>Which language the screens speak: the system's, unless the player chose one; and what changes with it.</summary>
// It writes the one preferences file the suite shares.
[Collection(ProcessWide.Name)]
public class LanguageTests
{
    /// <summary>
    /// Region and encoding do not matter, and both "_" and "-" separate the region. Portuguese of
    /// either region gives pt-BR; unsupported, neutral and empty locales give English.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "de")]
    [InlineData("es_MX", "es")]
    [InlineData("pt_BR.UTF-8", "pt-BR")]
    [InlineData("pt_PT", "pt-BR")]
    [InlineData("fr-CA", "fr")]
    [InlineData("ru_RU.KOI8-R", "ru")]
    [InlineData("en_GB.UTF-8", "en")]
    [InlineData("ja_JP.UTF-8", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    public void A_system_locale_picks_its_language_or_english(string locale, string language) =>
        Assert.Equal(language, Languages.FromLocale(locale));

    /// <summary>
    /// The low ten bits of a Windows language id name the language and the rest its region: 0x0416
    /// and 0x0816 both leave 0x016, Portuguese.
    /// </summary>
    [Theory]
    [InlineData(0x0407, "de")]
    [InlineData(0x0C0A, "es")]
    [InlineData(0x0416, "pt-BR")]
    [InlineData(0x0816, "pt-BR")]
    [InlineData(0x040C, "fr")]
    [InlineData(0x0419, "ru")]
    [InlineData(0x0809, "en")]
    [InlineData(0x0411, "en")]
    public void A_windows_interface_language_picks_its_language_or_english(int langId, string language) =>
        Assert.Equal(language, Languages.FromLocale(SystemLanguage.FromLangId((ushort)langId)));

    /// <summary>
    /// Null stands for an unset variable, which passes the decision on to the next one; with all
    /// three unset the result is English.
    /// </summary>
    [SkippableTheory]
    [InlineData("fr_FR.UTF-8", "de_DE.UTF-8", "es_ES.UTF-8", "fr")]
    [InlineData(null, "de_DE.UTF-8", "es_ES.UTF-8", "de")]
    [InlineData(null, null, "ru_RU.UTF-8", "ru")]
    [InlineData(null, null, null, "en")]
    public void On_linux_lc_all_then_lc_messages_then_lang_names_the_language(string? all, string? messages, string? lang, string language)
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "Windows and macOS give the user's interface language");
        var env = new Dictionary<string, string?> { ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in as a function, so the test leaves the process's real environment
        // alone.
        Assert.Equal(language, Languages.FromSystem(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void The_choice_in_settings_is_kept_goes_round_the_languages_and_redraws_the_screens_at_once()
    {
        using var s = new ScreensScene();
        // Starting from the automatic setting makes the first tap land on "en", the first entry
        // expected below.
        UserSettings.Current.Language = "";
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(12);
        var title = Refs.Settings.Screen.Panel.Transform.FindDeep("Title")!.GameObject.GetComponent<Text>()!;
        var seen = new List<(string Choice, string Pill, string Title)>();
        // One tap more than there are codes, so the last one wraps round to the automatic setting.
        for (var i = 0; i < Languages.Codes.Length + 1; i++)
        {
            Pointer.Tap(s.Host, Refs.Settings.LanguageButton.RectTransform);
            s.Frames(2);
            seen.Add((UserSettings.Current.Language, Refs.Settings.Screen.LanguageText!.Displayed, title.Displayed));
            // Loading afresh after each tap shows that the choice was already stored, not just
            // held in memory.
            Assert.Equal(UserSettings.Current.Language, UserSettings.Load().Language);
        }
        // The order of the taps is part of the check. The last entry is computed because its words
        // depend on the language of the machine running the test.
        Assert.Equal(
        [
            ("en", "English", "SETTINGS"), ("es", "Español", "AJUSTES"), ("pt-BR", "Português", "OPÇÕES"),
            ("de", "Deutsch", "EINSTELLUNGEN"), ("fr", "Français", "RÉGLAGES"), ("ru", "Русский", "НАСТРОЙКИ"),
            ("", Languages.Translate("AUTO", Languages.FromSystem(Environment.GetEnvironmentVariable)), Languages.Translate("SETTINGS", Languages.FromSystem(Environment.GetEnvironmentVariable))),
        ], seen);
        // What the game set stays its own words: tests, the log and the save read those.
        Assert.Equal("SETTINGS", title.Value);
    }

    [Fact]
    public void A_players_name_is_drawn_as_typed_even_when_it_is_a_word_of_the_screens()
    {
        using var s = new ScreensScene();
        UserSettings.Current.Language = "de";
        // The code was set directly rather than through the settings button, so it has to be
        // applied by hand.
        Languages.Apply();
        AccountMgr.AccountData.Name = "PLAY";
        Refs.Menu.NameField.Text = "PLAY";
        s.Frames(3);
        // Shows that "PLAY" does have a German word, without which the check on the name would
        // prove nothing.
        Assert.Equal("SPIELEN", Menu.StartButton.GetComponentInChildren<Text>()!.Displayed);
        var name = Refs.Menu.NameField.TextComponent!;
        Assert.Equal("PLAY", name.Displayed);
    }

    [Fact]
    public void Every_row_of_the_table_has_a_word_for_every_language()
    {
        foreach (var row in Translations.Rows)
        {
            // A row holds one word per code, so adding a language means extending each row.
            Assert.Equal(Languages.Codes.Length, row.Length);
            Assert.All(row, w => Assert.False(string.IsNullOrWhiteSpace(w), $"a blank word in the row of \"{row[0]}\""));
        }
        // The first word identifies its row, so no two rows may begin with the same one.
        Assert.Equal(Translations.Rows.Length, Translations.Rows.Select(r => r[0]).Distinct().Count());
    }
}
