/*
 * Saves and loads settings files in fresh temporary folders and compares what comes back with a
 * default UserSettings, often through ToJson so that the whole object is covered. Three outcomes
 * are kept apart: a file unusable as a whole gives the defaults and a warning, a bad value loses
 * only itself with a warning, and a missing file or unknown key passes in silence. The log capture
 * has to be opened before Load or Save, since the warnings are part of what is checked. The last
 * tests cover how the settings folder is chosen.
 */
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Desktop;

public class UserSettingsTests
{
    /// <summary>
    /// Makes the folder but not the file, so a test can pass the path straight to Load to stand for
    /// a missing file.
    /// </summary>
    private static string FileIn(out string dir)
    {
        dir = Fresh.TempDir();
        return Path.Combine(dir, UserSettings.FileName);
    }

    [Fact]
    public void What_is_saved_comes_back()
    {
        var path = FileIn(out _);
        // Includes values that are easily lost on the way: a negative window position, a volume of
        // exactly 0 and a language with a region.
        var s = new UserSettings
        {
            WindowWidth = 720, WindowHeight = 1280, WindowX = -40, WindowY = 33, Fullscreen = true,
            MasterVolume = 0.25f, EffectsVolume = 0f, MusicVolume = 0.5f,
            ColourBlindPalette = true, ReduceMotion = true, ToggleCharge = true, TextSize = 150, Language = "pt-BR",
        };
        Assert.True(s.Save(path));
        var back = UserSettings.Load(path);
        Assert.Equal(s.ToJson(), back.ToJson());
        // Saving must leave no temporary file behind under this name.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [SkippableFact]
    public void A_link_planted_at_the_old_temporary_name_is_never_written_through()
    {
        Skip.If(OperatingSystem.IsWindows(), "symbolic links need privileges on Windows");
        var path = FileIn(out var dir);
        var outside = Path.Combine(Fresh.TempDir(), "someone-elses.txt");
        File.WriteAllText(outside, "theirs");
        // The link is in place before the save, so a Save that wrote to this fixed name would
        // follow it and overwrite the outside file.
        File.CreateSymbolicLink(path + ".tmp", outside);

        Assert.True(new UserSettings { WindowWidth = 720 }.Save(path));

        Assert.Equal("theirs", File.ReadAllText(outside));
        Assert.Equal(720, UserSettings.Load(path).WindowWidth);
        // The link is someone else's and stays; nothing of ours is left beside the file.
        Assert.Equal(PathKind.SymbolicLink, FileKind.Of(path + ".tmp", followLinks: false));
        // The file system lists entries in no fixed order, so they are sorted; the shorter path
        // comes first because it is a prefix of the other.
        Assert.Equal([path, path + ".tmp"], Directory.GetFileSystemEntries(dir).Order());
    }

    [Fact]
    public void A_missing_file_is_the_defaults_without_a_word()
    {
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(FileIn(out _));
        Assert.Equal(new UserSettings().ToJson(), s.ToJson());
        Assert.Empty(log.Lines);
    }

    /// <summary>Files an editor, another system or a hostile hand leaves behind, as bytes, and what the warning says.</summary>
    public static TheoryData<string, byte[], string> WholeFileBad => new()
    {
        { "cut short", "{ \"windowWidth\": 720,"u8.ToArray(), "not valid JSON" },
        { "an array", "[720, 1280]"u8.ToArray(), "no settings object" },
        { "binary", "\u0000\u0001binary"u8.ToArray(), "not valid JSON" },
        { "empty", [], "not valid JSON" },
        { "invalid UTF-8 in a name", [.. "{\""u8, 0xFF, 0xFE, .. "\":1}"u8], "not UTF-8 text" },
        { "invalid UTF-8 in a value", [.. "{\"windowWidth\": 720, \"note\": \"a"u8, 0xC3, 0x28, .. "\"}"u8], "not UTF-8 text" },
        { "a name that is half a surrogate pair", "{\"\\ud800\":1}"u8.ToArray(), "not valid text" },
        { "such a name after a good value", "{\"windowWidth\": 720, \"\\udc00x\": 1}"u8.ToArray(), "not valid text" },
        { "a byte-order mark and no JSON", [0xEF, 0xBB, 0xBF], "not valid JSON" },
    };

    [Theory]
    [MemberData(nameof(WholeFileBad))]
    public void A_file_that_is_not_settings_is_a_warning_and_the_defaults(string what, byte[] bytes, string said)
    {
        // The name only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = what;
        var path = FileIn(out _);
        File.WriteAllBytes(path, bytes);
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(path);
        // Nothing is kept from such a file, not even values that stand before the damage: the
        // cases that begin with a windowWidth of 720 still give the default width.
        Assert.Equal(new UserSettings().ToJson(), s.ToJson());
        // Exactly one line, so a broken file does not also produce a warning for each member.
        var w = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, w.Level);
        Assert.Contains(said, w.Text);
    }

    [Fact]
    public void A_byte_order_mark_before_the_settings_is_accepted()
    {
        var path = FileIn(out _);
        // The first three bytes are the UTF-8 byte-order mark. The same mark with nothing after it
        // is refused in the cases above, so it is skipped and does not count as content.
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, .. "{ \"windowWidth\": 720, \"musicVolume\": 0.25 }"u8]);
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(path);
        Assert.Equal((720, 0.25f), (s.WindowWidth, s.MusicVolume));
        Assert.Empty(log.Lines);
    }

    [SkippableFact]
    public void A_link_to_an_endless_device_is_a_warning_and_the_defaults()
    {
        Skip.If(OperatingSystem.IsWindows(), "no /dev/zero");
        var path = FileIn(out _);
        // Reading this device never reaches an end, so Load has to look at what the link leads to
        // before it reads, or the test would hang.
        File.CreateSymbolicLink(path, "/dev/zero");
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(path);
        Assert.Equal(new UserSettings().ToJson(), s.ToJson());
        var w = Assert.Single(log.Lines);
        Assert.Contains("it is not a regular file", w.Text);
    }

    [Fact]
    public void A_file_too_big_to_be_settings_is_not_read()
    {
        var path = FileIn(out _);
        // The JSON is well formed and its width acceptable, which leaves size as the only reason
        // to refuse it. The padding alone is MaxFileBytes long, so the text around it takes the
        // file over the limit.
        File.WriteAllText(path, "{\"windowWidth\": 720, \"pad\": \"" + new string('x', UserSettings.MaxFileBytes) + "\"}");
        using var log = new Fresh.LogCapture();
        Assert.Equal(UserSettings.DefaultWindowWidth, UserSettings.Load(path).WindowWidth);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("more than a settings file"));
    }

    [Fact]
    public void An_unreadable_file_is_a_warning_and_the_defaults()
    {
        // A folder where the file should be cannot be opened on any platform, whoever runs the test.
        var path = FileIn(out _);
        Directory.CreateDirectory(path);
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(path);
        Assert.Equal(new UserSettings().ToJson(), s.ToJson());
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("cannot read"));
    }

    /// <summary>
    /// Each case is a member as written in the file and the name the warning must quote. They cover
    /// numbers out of range, wrong types, fractions where whole numbers are needed, and values
    /// outside a fixed choice, such as a textSize of 110.
    /// </summary>
    public static TheoryData<string, string> OneValueBad => new()
    {
        { "\"masterVolume\": 1.5", "masterVolume" },
        { "\"effectsVolume\": -0.1", "effectsVolume" },
        { "\"musicVolume\": \"loud\"", "musicVolume" },
        { "\"fullscreen\": 1", "fullscreen" },
        { "\"windowWidth\": 99999", "windowWidth" },
        { "\"windowHeight\": 12.5", "windowHeight" },
        { "\"windowX\": 1e9", "windowX" },
        { "\"textSize\": 110", "textSize" },
        { "\"textSize\": 1.25", "textSize" },
        { "\"reduceMotion\": \"yes\"", "reduceMotion" },
        { "\"language\": \"xx\"", "language" },
        { "\"language\": 3", "language" },
    };

    [Theory]
    [MemberData(nameof(OneValueBad))]
    public void A_bad_value_costs_only_itself(string member, string name)
    {
        var path = FileIn(out _);
        // Drops the good member that shares the bad one's name, so the file holds no duplicate.
        // For masterVolume 1.5 it holds windowWidth 700, windowHeight 1000 and musicVolume 0.25,
        // followed by the bad masterVolume.
        var good = new[] { "\"windowWidth\": 700", "\"windowHeight\": 1000", "\"masterVolume\": 0.5", "\"musicVolume\": 0.25" }
            .Where(g => !g.StartsWith($"\"{name}\"", StringComparison.Ordinal));
        File.WriteAllText(path, "{ " + string.Join(", ", good.Append(member)) + " }");
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(path);
        // One bad value gives one warning; a second line would mean a good member was refused too.
        var w = Assert.Single(log.Lines);
        Assert.Contains($"'{name}'", w.Text);
        var d = new UserSettings();
        // The value named is back at its default; every good one before it is kept.
        Assert.Equal(name == "windowWidth" ? d.WindowWidth : 700, s.WindowWidth);
        Assert.Equal(name == "windowHeight" ? d.WindowHeight : 1000, s.WindowHeight);
        Assert.Equal(name == "masterVolume" ? d.MasterVolume : 0.5f, s.MasterVolume);
        Assert.Equal(name == "musicVolume" ? d.MusicVolume : 0.25f, s.MusicVolume);
        // The members from here on are not among the good ones. Each is either absent or the bad
        // value itself, so the default is expected in every case.
        Assert.Equal(d.EffectsVolume, s.EffectsVolume);
        Assert.Equal(d.Fullscreen, s.Fullscreen);
        Assert.Equal(d.TextSize, s.TextSize);
        Assert.Equal(d.ReduceMotion, s.ReduceMotion);
        Assert.Equal(d.Language, s.Language);
        // A window position has no default number; null stays when windowX is absent and also when
        // 1e9 is refused.
        Assert.Null(s.WindowX);
    }

    [Fact]
    public void A_window_smaller_than_every_screen_needs_opens_at_the_smallest_whole_size()
    {
        var path = FileIn(out _);
        File.WriteAllText(path, "{ \"windowWidth\": 100, \"windowHeight\": 200, \"someday\": [1, 2] }");
        using var log = new Fresh.LogCapture();
        var s = UserSettings.Load(path);
        // Too small a size is raised to the minimum without a warning, whereas 99999 in the cases
        // above is refused with one.
        Assert.Equal((UserSettings.MinWindowWidth, UserSettings.MinWindowHeight), (s.WindowWidth, s.WindowHeight));
        // A key this version does not know is a newer version's, not a fault.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_a_warning_not_a_failure()
    {
        var dir = Fresh.TempDir();
        // A regular file stands where the parent folder should be, so the save fails whatever
        // rights the test runs with.
        var blocker = Path.Combine(dir, "file");
        File.WriteAllText(blocker, "");
        using var log = new Fresh.LogCapture();
        // Save reports the failure by returning false; an exception here would fail the test.
        Assert.False(new UserSettings().Save(Path.Combine(blocker, UserSettings.FileName)));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("will not be remembered"));
    }

    [SkippableFact]
    public void The_config_folder_follows_the_variable_then_XDG()
    {
        Skip.If(OperatingSystem.IsWindows() || OperatingSystem.IsMacOS(), "Windows and macOS have their own config folders");
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // Passes a lookup over the given pairs in place of the real environment. A name not in the
        // list finds the default tuple, whose V is null, which reads as an unset variable.
        string Folder(params (string K, string V)[] env) =>
            UserSettings.DefaultFolder(k => env.FirstOrDefault(e => e.K == k).V);
        // The game's own variable wins over XDG_CONFIG_HOME and is used exactly as given, while
        // the XDG folder gets Flickfist added to it.
        Assert.Equal("/tmp/own", Folder((UserSettings.FolderVariable, "/tmp/own"), ("XDG_CONFIG_HOME", "/x")));
        Assert.Equal("/x/Flickfist", Folder(("XDG_CONFIG_HOME", "/x")));
        // A relative XDG path is ignored, so the result is the same as with nothing set: .config
        // under the home folder.
        Assert.Equal(Path.Combine(home, ".config", "Flickfist"), Folder(("XDG_CONFIG_HOME", "relative/dir")));
        Assert.Equal(Path.Combine(home, ".config", "Flickfist"), Folder());
    }

    [Fact]
    public void The_suite_never_uses_the_players_own_folder()
    {
        // Both are checked because they reach different code: the first is what this process uses,
        // the second is what a child process would inherit.
        Assert.Equal(ConfigFolder.Path, UserSettings.Folder);
        Assert.Equal(ConfigFolder.Path, Environment.GetEnvironmentVariable(UserSettings.FolderVariable));
    }
}
