using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Flickfist.Engine;

/// <summary>
/// What the player set up on this machine and expects back next time: the window's size, place and
/// fullscreen, the sound volumes and the accessibility options. Kept in "preferences.json" in the per-user config folder, apart from
/// the save (an account can be copied to another machine; a window size belongs to this one). A file that
/// cannot be read or makes no sense is a warning and the defaults, never a reason not to start.
/// </summary>
public sealed class UserSettings
{
    public const string FileName = "preferences.json";
    public const string FolderVariable = "FLICKFIST_CONFIG_DIR";
    public const int MaxFileBytes = 16 * 1024;

    /// <summary>The smallest window at which every screen is still whole (the settings card is the tightest).</summary>
    public const int MinWindowWidth = 360, MinWindowHeight = 640;

    public const int DefaultWindowWidth = 540, DefaultWindowHeight = 960;

    public int WindowWidth = DefaultWindowWidth;
    public int WindowHeight = DefaultWindowHeight;

    /// <summary>The window's top-left corner on the desktop, or null to let the host centre it.</summary>
    public int? WindowX, WindowY;

    public bool Fullscreen;
    public float MasterVolume = 1f;
    public float EffectsVolume = 1f;
    public float MusicVolume = 0.8f;

    /// <summary>The coin's glow and the grades in colours told apart without red against green.</summary>
    public bool ColourBlindPalette;

    /// <summary>No camera shake or field-of-view kick, and softer flashes. Look only: no rule reads it.</summary>
    public bool ReduceMotion;

    /// <summary>Charging starts with one press and lets go with the next, instead of a hold.</summary>
    public bool ToggleCharge;

    /// <summary>The sizes the screens' text may be drawn at, in percent of its design size.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    /// <summary>The screens' text size, one of <see cref="TextSizes"/>.</summary>
    public int TextSize = 100;

    /// <summary>The screens' language ("en", "es", "pt-BR", "de", "fr", "ru"), or "" for the system's.</summary>
    public string Language = "";

    /// <summary>The languages a preferences file may name, besides "" for the system's.</summary>
    public static readonly string[] LanguageCodes = ["en", "es", "pt-BR", "de", "fr", "ru"];

    /// <summary>The text size as a factor of the design size.</summary>
    public float TextScale => TextSize / 100f;

    /// <summary>The settings of this run; hosts load it at start and whoever changes a value saves it.</summary>
    public static UserSettings Current
    {
        get => EngineWorld.Current.Settings;
        set => EngineWorld.Current.Settings = value;
    }

    private static string? _folder;

    /// <summary>
    /// The per-user config folder: <c>FLICKFIST_CONFIG_DIR</c> when set (tests point it away from the
    /// player's own), else <c>$XDG_CONFIG_HOME/Flickfist</c>, else <c>~/.config/Flickfist</c>;
    /// <c>%APPDATA%\Flickfist</c> on Windows, <c>~/Library/Application Support/Flickfist</c> on macOS.
    /// </summary>
    public static string Folder
    {
        get => _folder ??= DefaultFolder(Environment.GetEnvironmentVariable);
        set => _folder = value;
    }

    public static string FullPath => Path.Combine(Folder, FileName);

    public static string DefaultFolder(Func<string, string?> environment)
    {
        var own = environment(FolderVariable);
        if (!string.IsNullOrWhiteSpace(own)) return Path.GetFullPath(own);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Flickfist");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Flickfist");
        var xdg = environment("XDG_CONFIG_HOME");
        // The XDG rules say a relative path is to be ignored, not resolved against wherever we started.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "Flickfist");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config", "Flickfist");
    }

    public UserSettings Clone() => (UserSettings)MemberwiseClone();

    /// <summary>Reads <see cref="FullPath"/>; a missing file is the defaults without a word, a bad one a warning.</summary>
    public static UserSettings Load() => Load(FullPath);

    public static UserSettings Load(string path)
    {
        var s = new UserSettings();
        switch (FileRead.ReadAll(path, MaxFileBytes, out var bytes, out var reason))
        {
            case ReadOutcome.Read:
                break;
            case ReadOutcome.Missing:
                return s;
            case ReadOutcome.TooLarge:
                Log.Warning($"Settings: {path} is more than a settings file can be ({reason}); using the defaults");
                return s;
            default:
                Log.Warning($"Settings: cannot read {path} ({reason}); using the defaults");
                return s;
        }

        // Editors on Windows like to put a byte-order mark first; the parser takes it for a stray character.
        ReadOnlyMemory<byte> text = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsMemory(3) : bytes;
        if (!System.Text.Unicode.Utf8.IsValid(text.Span))
        {
            // The parser takes invalid UTF-8 inside a string and throws only when the name is decoded.
            Log.Warning($"Settings: {path} is not UTF-8 text; using the defaults");
            return s;
        }
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            Log.Warning($"Settings: {path} is not valid JSON (line {e.LineNumber + 1}); using the defaults");
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Settings: {path} holds no settings object; using the defaults");
                return s;
            }
            try
            {
                ReadValues(doc.RootElement, s, path);
            }
            catch (InvalidOperationException)
            {
                // A name escaped as half of a surrogate pair is valid JSON but no text; the file is not ours.
                Log.Warning($"Settings: {path} holds a name that is not valid text; using the defaults");
                return new UserSettings();
            }
        }
        return s;
    }

    private static void ReadValues(JsonElement root, UserSettings s, string path)
    {
        // One bad value costs only that value: a player who set the volume should not lose the window too.
        foreach (var p in root.EnumerateObject())
        {
            var ok = p.Name switch
            {
                "windowWidth" => ReadInt(p.Value, MinWindowWidth, 16384, ref s.WindowWidth),
                "windowHeight" => ReadInt(p.Value, MinWindowHeight, 16384, ref s.WindowHeight),
                "windowX" => ReadPosition(p.Value, ref s.WindowX),
                "windowY" => ReadPosition(p.Value, ref s.WindowY),
                "fullscreen" => ReadBool(p.Value, ref s.Fullscreen),
                "masterVolume" => ReadVolume(p.Value, ref s.MasterVolume),
                "effectsVolume" => ReadVolume(p.Value, ref s.EffectsVolume),
                "musicVolume" => ReadVolume(p.Value, ref s.MusicVolume),
                "colourBlindPalette" => ReadBool(p.Value, ref s.ColourBlindPalette),
                "reduceMotion" => ReadBool(p.Value, ref s.ReduceMotion),
                "toggleCharge" => ReadBool(p.Value, ref s.ToggleCharge),
                "textSize" => ReadTextSize(p.Value, ref s.TextSize),
                "language" => ReadLanguage(p.Value, ref s.Language),
                _ => true,
            };
            if (!ok) Log.Warning($"Settings: '{p.Name}' in {path} has an unusable value; keeping its default");
        }
    }

    private static bool ReadInt(JsonElement v, int min, int max, ref int into)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n > max) return false;
        // A size below the smallest usable window is raised to it rather than thrown away: the player
        // made the window small on purpose, and the nearest whole one is what they meant.
        into = Math.Max(n, min);
        return true;
    }

    private static bool ReadPosition(JsonElement v, ref int? into)
    {
        if (v.ValueKind == JsonValueKind.Null)
        {
            into = null;
            return true;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || n < -32768 || n > 32767) return false;
        into = n;
        return true;
    }

    private static bool ReadBool(JsonElement v, ref bool into)
    {
        if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return false;
        into = v.GetBoolean();
        return true;
    }

    private static bool ReadTextSize(JsonElement v, ref int into)
    {
        // Only the sizes the screens are laid out for: a size in between has never been checked to fit.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var n) || Array.IndexOf(TextSizes, n) < 0) return false;
        into = n;
        return true;
    }

    private static bool ReadLanguage(JsonElement v, ref string into)
    {
        if (v.ValueKind != JsonValueKind.String) return false;
        var code = v.GetString() ?? "";
        if (code.Length > 0 && Array.IndexOf(LanguageCodes, code) < 0) return false;
        into = code;
        return true;
    }

    private static bool ReadVolume(JsonElement v, ref float into)
    {
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d) || !double.IsFinite(d) || d < 0 || d > 1) return false;
        into = (float)d;
        return true;
    }

    /// <summary>Writes <see cref="FullPath"/>. False (and a warning) when it cannot; the game plays on.</summary>
    public bool Save() => Save(FullPath);

    public bool Save(string path)
    {
        string? temporary = null;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Written beside and renamed over, so a crash mid-write leaves the old file, not half of one. The
            // name is one nobody else has, created exclusively: a link or a file planted at a fixed name would
            // be written through or shared (O_EXCL never follows a link).
            temporary = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(new UTF8Encoding(false).GetBytes(ToJson()));
                // Without this a power cut after the rename can leave an empty file in the old one's place.
                file.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"Settings: cannot write {path} ({e.Message}); they will not be remembered");
            if (temporary == null) return false;
            try
            {
                // Only our own file: CreateNew made it, or nothing is there to remove.
                File.Delete(temporary);
            }
            catch (Exception ce) when (ce is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do about a folder we cannot write to.
            }
            return false;
        }
    }

    public string ToJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder(256);
        sb.Append("{\n");
        sb.Append(inv, $"  \"windowWidth\": {WindowWidth},\n");
        sb.Append(inv, $"  \"windowHeight\": {WindowHeight},\n");
        sb.Append("  \"windowX\": ").Append(WindowX is { } x ? x.ToString(inv) : "null").Append(",\n");
        sb.Append("  \"windowY\": ").Append(WindowY is { } y ? y.ToString(inv) : "null").Append(",\n");
        sb.Append("  \"fullscreen\": ").Append(Fullscreen ? "true" : "false").Append(",\n");
        sb.Append(inv, $"  \"masterVolume\": {MasterVolume:0.###},\n");
        sb.Append(inv, $"  \"effectsVolume\": {EffectsVolume:0.###},\n");
        sb.Append(inv, $"  \"musicVolume\": {MusicVolume:0.###},\n");
        sb.Append("  \"colourBlindPalette\": ").Append(ColourBlindPalette ? "true" : "false").Append(",\n");
        sb.Append("  \"reduceMotion\": ").Append(ReduceMotion ? "true" : "false").Append(",\n");
        sb.Append("  \"toggleCharge\": ").Append(ToggleCharge ? "true" : "false").Append(",\n");
        sb.Append(inv, $"  \"textSize\": {TextSize},\n");
        // Only one of our own codes is ever kept, so it needs no escaping.
        sb.Append("  \"language\": \"").Append(Language).Append("\"\n");
        sb.Append("}\n");
        return sb.ToString();
    }
}
