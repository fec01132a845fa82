using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The languages the screens speak, which one is in use, and the translation the texts draw through.
/// English is the game's own words (what the code sets every text to); the others translate them by
/// <see cref="Translations"/>. The system's language picks one unless the player chose one in Settings.
/// </summary>
public static class Languages
{
    /// <summary>The codes, in the order of the translation table's columns and of the Settings choice.</summary>
    public static string[] Codes => UserSettings.LanguageCodes;

    /// <summary>Each language's own name for itself, as the Settings choice shows it.</summary>
    internal static readonly string[] Names = ["English", "Español", "Português", "Deutsch", "Français", "Русский"];

    // One lookup per language other than English: the table's rows, and its beginnings and endings.
    private sealed class Lookup
    {
        internal readonly Dictionary<string, string> Whole = new(StringComparer.Ordinal);
        internal readonly List<(string From, string To)> Starts = [], Ends = [];

        internal string Translate(string text)
        {
            if (text.Length == 0) return text;
            if (Whole.TryGetValue(text, out var t)) return t;
            foreach (var (from, to) in Starts)
                if (text.Length > from.Length && text.StartsWith(from, StringComparison.Ordinal)) return to + text[from.Length..];
            foreach (var (from, to) in Ends)
                if (text.Length > from.Length && text.EndsWith(from, StringComparison.Ordinal)) return text[..^from.Length] + to;
            return text;
        }
    }

    private static readonly Lookup?[] Lookups = Build();

    private static Lookup?[] Build()
    {
        var lookups = new Lookup?[Codes.Length];
        for (var lang = 1; lang < Codes.Length; lang++)
        {
            var l = new Lookup();
            foreach (var row in Translations.Rows)
            {
                var (en, to) = (row[0], row[lang]);
                if (en.EndsWith(' ')) l.Starts.Add((en, to));
                else if (en.StartsWith(' ') || en.StartsWith('\n')) l.Ends.Add((en, to));
                else l.Whole[en] = to;
            }
            lookups[lang] = l;
        }
        return lookups;
    }

    /// <summary>The index in <see cref="Codes"/> of a code, or -1 for an unknown one.</summary>
    public static int IndexOf(string code) => Array.IndexOf(Codes, code);

    /// <summary>
    /// The language a system setting names: a POSIX locale ("de_DE.UTF-8", "pt_BR", "C") or a culture name
    /// ("fr-CA"), by its language; Portuguese of any country is the Brazilian we have; anything else English.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return "en";
        var lang = locale.Split('_', '-', '.', '@')[0].ToLowerInvariant();
        return lang switch
        {
            "es" => "es",
            "pt" => "pt-BR",
            "de" => "de",
            "fr" => "fr",
            "ru" => "ru",
            _ => "en",
        };
    }

    /// <summary>
    /// The system's language: on Linux the locale of messages (<c>LC_ALL</c>, else <c>LC_MESSAGES</c>, else
    /// <c>LANG</c>, the first one set); on Windows and macOS the user's interface language.
    /// </summary>
    public static string FromSystem(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return FromLocale(SystemLanguage.UserInterface());
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = environment(name);
            if (!string.IsNullOrEmpty(v)) return FromLocale(v);
        }
        return "en";
    }

    /// <summary>The language in use for a Settings choice: the choice, or the system's when it is "" (automatic).</summary>
    public static string Resolve(string choice) =>
        IndexOf(choice) >= 0 ? choice : FromSystem(Environment.GetEnvironmentVariable);

    /// <summary>The language the screens speak now, in this run.</summary>
    public static string Current => Resolve(UserSettings.Current.Language);

    /// <summary>Makes every text of this run draw in the language of the player's choice.</summary>
    public static void Apply()
    {
        var i = IndexOf(Current);
        var lookup = i > 0 ? Lookups[i] : null;
        Text.Localize = lookup == null ? null : lookup.Translate;
    }

    /// <summary>A text in a language, as the screens would draw it (English as it stands).</summary>
    public static string Translate(string text, string code)
    {
        var i = IndexOf(code);
        return i > 0 ? Lookups[i]!.Translate(text) : text;
    }
}
