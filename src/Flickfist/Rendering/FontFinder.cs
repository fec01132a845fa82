using System.Diagnostics;

namespace Flickfist.Rendering;

/// <summary>
/// Where the UI's type comes from. <c>FLICKFIST_FONT</c> (a .ttf or .otf file, or "none") comes first; then
/// fontconfig (<c>fc-match</c>) where it is installed; then, in this order, the usual files in the
/// platform's font folders: DejaVu Sans, Noto Sans, Liberation Sans, FreeSans and Ubuntu on Linux
/// (/usr/share/fonts, /usr/local/share/fonts, ~/.local/share/fonts, ~/.fonts, each folder of
/// $XDG_DATA_DIRS); Segoe UI, Arial, Tahoma and Verdana in %WINDIR%\Fonts; Arial, Verdana and Tahoma
/// in /System/Library/Fonts/Supplemental, /Library/Fonts and ~/Library/Fonts on macOS. All of these cover
/// Latin, Greek and Cyrillic.
/// </summary>
public static class FontFinder
{
    public const string Variable = "FLICKFIST_FONT";

    // (bold, regular) file names, most wanted first.
    private static readonly (string Bold, string Regular)[] LinuxFiles =
    [
        ("DejaVuSans-Bold.ttf", "DejaVuSans.ttf"),
        ("NotoSans-Bold.ttf", "NotoSans-Regular.ttf"),
        ("LiberationSans-Bold.ttf", "LiberationSans-Regular.ttf"),
        ("FreeSansBold.ttf", "FreeSans.ttf"),
        ("Ubuntu-B.ttf", "Ubuntu-R.ttf"),
    ];

    private static readonly (string Bold, string Regular)[] WindowsFiles =
    [
        ("segoeuib.ttf", "segoeui.ttf"),
        ("arialbd.ttf", "arial.ttf"),
        ("tahomabd.ttf", "tahoma.ttf"),
        ("verdanab.ttf", "verdana.ttf"),
    ];

    private static readonly (string Bold, string Regular)[] MacFiles =
    [
        ("Arial Bold.ttf", "Arial.ttf"),
        ("Verdana Bold.ttf", "Verdana.ttf"),
        ("Tahoma Bold.ttf", "Tahoma.ttf"),
    ];

    public enum Platform
    {
        Linux,
        Windows,
        MacOS,
    }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>The bold and the regular file, either null when none is found.</summary>
    public static (string? Bold, string? Regular) Find() =>
        Find(Current, Environment.GetEnvironmentVariable, File.Exists, FontConfig);

    internal static (string? Bold, string? Regular) Find(Platform platform, Func<string, string?> env, Func<string, bool> exists,
        Func<string, string?>? fontConfig, List<string>? folders = null)
    {
        var own = env(Variable);
        // "none" shows what a machine without any of these fonts gets.
        if (own == "none") return (null, null);
        if (!string.IsNullOrWhiteSpace(own) && exists(own) && IsFontFile(own)) return (own, own);
        if (fontConfig != null && platform == Platform.Linux)
        {
            var bold = fontConfig("DejaVu Sans:bold");
            var regular = fontConfig("DejaVu Sans");
            if (bold != null || regular != null) return (bold ?? regular, regular ?? bold);
        }
        var files = platform switch { Platform.Windows => WindowsFiles, Platform.MacOS => MacFiles, _ => LinuxFiles };
        folders ??= Folders(platform, env);
        foreach (var (boldName, regularName) in files)
        {
            var bold = Locate(folders, boldName, exists, platform);
            var regular = Locate(folders, regularName, exists, platform);
            if (bold != null || regular != null) return (bold ?? regular, regular ?? bold);
        }
        return (null, null);
    }

    internal static List<string> Folders(Platform platform, Func<string, string?> env)
    {
        var home = env("HOME") ?? env("USERPROFILE") ?? "";
        var list = new List<string>();
        switch (platform)
        {
            case Platform.Windows:
                list.Add(Path.Combine(env("WINDIR") ?? @"C:\Windows", "Fonts"));
                var local = env("LOCALAPPDATA");
                if (!string.IsNullOrEmpty(local)) list.Add(Path.Combine(local, "Microsoft", "Windows", "Fonts"));
                break;
            case Platform.MacOS:
                list.Add("/System/Library/Fonts/Supplemental");
                list.Add("/Library/Fonts");
                list.Add("/System/Library/Fonts");
                if (home.Length > 0) list.Add(Path.Combine(home, "Library", "Fonts"));
                break;
            default:
                list.Add("/usr/share/fonts");
                list.Add("/usr/local/share/fonts");
                if (home.Length > 0)
                {
                    list.Add(Path.Combine(home, ".local", "share", "fonts"));
                    list.Add(Path.Combine(home, ".fonts"));
                }
                foreach (var d in (env("XDG_DATA_DIRS") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
                    if (Path.IsPathRooted(d)) list.Add(Path.Combine(d, "fonts"));
                break;
        }
        return list.Distinct().ToList();
    }

    // Linux keeps fonts a few folders down (truetype/dejavu/...); the other platforms keep them flat.
    private static string? Locate(List<string> folders, string file, Func<string, bool> exists, Platform platform)
    {
        foreach (var folder in folders)
        {
            var direct = Path.Combine(folder, file);
            if (exists(direct)) return direct;
            if (platform != Platform.Linux) continue;
            try
            {
                if (!Directory.Exists(folder)) continue;
                foreach (var found in Directory.EnumerateFiles(folder, file, new EnumerationOptions { RecurseSubdirectories = true, MaxRecursionDepth = 4, IgnoreInaccessible = true }))
                    return found;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder is one place fewer to look.
            }
        }
        return null;
    }

    private static bool IsFontFile(string path) => Path.GetExtension(path).ToLowerInvariant() is ".ttf" or ".otf";

    /// <summary>The font file fontconfig picks for a pattern, or null (also when fc-match is not installed).</summary>
    private static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p == null) return null;
            var file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return file.Length > 0 && File.Exists(file) && IsFontFile(file) ? file : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
