/*
 * Checks which pair of font files, bold and regular, FontFinder.Find returns for Linux, Windows
 * and macOS. The environment, the file check and fontconfig are passed in as functions, and the
 * Linux folder searches get temporary folders, so the results do not hang on the fonts or
 * variables of the machine running the tests.
 */
using Flickfist.Rendering;
using Flickfist.Tests.TestSupport;
using Xunit;
using P = Flickfist.Rendering.FontFinder.Platform;

namespace Flickfist.Tests.Window;

/// <summary>Finding the UI's font on each platform, with and without fontconfig.</summary>
public class FontFinderTests
{
    /// <summary>
    /// A name not in the list gives the default tuple, whose V is null, so Env() stands for an
    /// environment with no variables set.
    /// </summary>
    private static Func<string, string?> Env(params (string K, string V)[] vars) => k => vars.FirstOrDefault(v => v.K == k).V;

    [Fact]
    public void Without_fontconfig_linux_finds_the_first_family_of_its_list_in_nested_folders()
    {
        var system = Fresh.TempDir();
        var home = Fresh.TempDir();
        Directory.CreateDirectory(Path.Combine(system, "truetype", "noto"));
        Directory.CreateDirectory(Path.Combine(home, "dejavu"));
        // Empty files are enough, since the choice is expected to rest on the file names.
        File.WriteAllText(Path.Combine(system, "truetype", "noto", "NotoSans-Bold.ttf"), "");
        File.WriteAllText(Path.Combine(system, "truetype", "noto", "NotoSans-Regular.ttf"), "");
        var found = FontFinder.Find(P.Linux, Env(), File.Exists, fontConfig: null, [system, home]);
        Assert.Equal(Path.Combine(system, "truetype", "noto", "NotoSans-Bold.ttf"), found.Bold);
        Assert.Equal(Path.Combine(system, "truetype", "noto", "NotoSans-Regular.ttf"), found.Regular);

        // DejaVu, earlier in the list, wins wherever it is; a family with one weight serves for both.
        File.WriteAllText(Path.Combine(home, "dejavu", "DejaVuSans.ttf"), "");
        // The Noto files are still there and their folder is listed first, so this shows that
        // family order outranks folder order.
        found = FontFinder.Find(P.Linux, Env(), File.Exists, fontConfig: null, [system, home]);
        Assert.Equal((Path.Combine(home, "dejavu", "DejaVuSans.ttf"), Path.Combine(home, "dejavu", "DejaVuSans.ttf")), found);
    }

    /// <summary>
    /// Each row holds the platform, the files that exist, then the expected bold and regular. In
    /// the second, Segoe UI has no bold file, yet Arial's bold is not borrowed: the one Segoe file
    /// fills both places. In the third, the bold in /Library/Fonts loses to the complete pair in
    /// the system folder.
    /// </summary>
    public static TheoryData<P, string[], string, string> Platforms => new()
    {
        { P.Windows, [@"C:\Windows\Fonts\arialbd.ttf", @"C:\Windows\Fonts\arial.ttf", @"C:\Windows\Fonts\tahoma.ttf"], @"C:\Windows\Fonts\arialbd.ttf", @"C:\Windows\Fonts\arial.ttf" },
        { P.Windows, [@"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\arialbd.ttf"], @"C:\Windows\Fonts\segoeui.ttf", @"C:\Windows\Fonts\segoeui.ttf" },
        { P.MacOS, ["/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf"], "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" },
        { P.MacOS, ["/Users/ann/Library/Fonts/Verdana.ttf"], "/Users/ann/Library/Fonts/Verdana.ttf", "/Users/ann/Library/Fonts/Verdana.ttf" },
    };

    /// <summary>
    /// The fontconfig function throws, so a call to it on either platform fails the test.
    /// </summary>
    [Theory]
    [MemberData(nameof(Platforms))]
    public void Windows_and_macos_look_in_their_font_folders_in_the_stated_order(P platform, string[] files, string bold, string regular)
    {
        // Paths take the separator of the machine running the test, so C:\Windows\Fonts becomes
        // C:/Windows/Fonts on Linux and matches what joining paths there yields. The set then acts
        // as the whole disk.
        var set = files.Select(f => f.Replace('\\', Path.DirectorySeparatorChar)).ToHashSet();
        var env = Env(("WINDIR", @"C:\Windows".Replace('\\', Path.DirectorySeparatorChar)), ("HOME", "/Users/ann"));
        var found = FontFinder.Find(platform, env, set.Contains, fontConfig: _ => throw new InvalidOperationException("fontconfig is Linux's"));
        Assert.Equal((bold.Replace('\\', Path.DirectorySeparatorChar), regular.Replace('\\', Path.DirectorySeparatorChar)), found);
    }

    [Fact]
    public void The_variable_comes_first_none_means_the_fallback_and_fontconfig_comes_before_the_folders()
    {
        var own = Path.Combine(Fresh.TempDir(), "Mine.otf");
        File.WriteAllText(own, "");
        // Fontconfig has an answer ready in this call and the next, so the results show that the
        // variable overrides it, both with a path and with "none".
        Assert.Equal((own, own), FontFinder.Find(P.Linux, Env((FontFinder.Variable, own)), File.Exists, _ => "/fc/DejaVuSans.ttf"));
        Assert.Equal((null, null), FontFinder.Find(P.Linux, Env((FontFinder.Variable, "none")), File.Exists, _ => "/fc/DejaVuSans.ttf"));
        // The file check denies every path, yet fontconfig's answers are returned. A query ending
        // in ":bold" gets the bold file, any other the regular one.
        Assert.Equal(("/fc/b.ttf", "/fc/r.ttf"), FontFinder.Find(P.Linux, Env(), _ => false, p => p.EndsWith(":bold", StringComparison.Ordinal) ? "/fc/b.ttf" : "/fc/r.ttf"));
        // Nothing anywhere: no font, and the caller falls back to raylib's own.
        Assert.Equal((null, null), FontFinder.Find(P.Linux, Env(), _ => false, _ => null, [Fresh.TempDir()]));
    }
}
