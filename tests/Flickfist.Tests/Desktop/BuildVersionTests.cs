/*
 * Checks that the version the game reports matches the checkout it was built from, and that its
 * log and replays carry the same text. Both tests start the game as a separate process and compare
 * its output with Application.Version in the test process. The first also asks git for the commit,
 * through RepositoryRoot and Git, and ends early without that comparison when either gives null.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Flickfist.Engine;
using Flickfist.Replays;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Desktop;

/// <summary>A build names the commit it came from, everywhere a player or a bug report would read it.</summary>
public partial class BuildVersionTests
{
    /// <summary>
    /// Accepts 0.1.0+1a2b3c4, the same with -dirty after it, or 0.1.0+unknown. The suffix belongs
    /// to the hash alternative, so unknown-dirty does not match. Seven digits is a minimum because
    /// git lengthens a short hash that would be ambiguous.
    /// </summary>
    [GeneratedRegex(@"^0\.1\.0\+(?<commit>[0-9a-f]{7,}(-dirty)?|unknown)$")]
    private static partial Regex BuildVersion();

    [Fact]
    public void The_version_is_the_projects_with_the_commit_git_reports_for_this_checkout()
    {
        var (code, stdout, _) = GameExecutable.Run(["--version"]);
        Assert.Equal(0, code);
        Assert.Equal("Flickfist " + Application.Version, stdout.Trim());
        var m = BuildVersion().Match(Application.Version);
        Assert.True(m.Success, Application.Version);

        // Built from a checkout, the commit is the checkout's, and a changed tree says so.
        var root = RepositoryRoot();
        if (root == null) return;
        var head = Git(root, "rev-parse --short=7 HEAD");
        if (head == null) return;
        // Porcelain output is empty for a clean tree and also lists untracked files, so one stray
        // file counts as a change. The lock option keeps this query from refreshing the index on
        // disk.
        var changed = Git(root, "--no-optional-locks status --porcelain") is { Length: > 0 };
        Assert.Equal(head + (changed ? "-dirty" : ""), m.Groups["commit"].Value);
    }

    [Fact]
    public void The_logs_first_line_and_the_replay_carry_the_build()
    {
        var dir = Fresh.TempDir();
        var replay = Path.Combine(dir, "run" + ReplayFile.Extension);
        var (code, _, err) = GameExecutable.Run(["--headless", "--data-dir", dir, "--seed", "4", "--frames", "30", "--record", replay]);
        Assert.True(code == 0, err);
        var first = File.ReadLines(Path.Combine(dir, "flickfist.log")).First();
        // Only the end of the line is compared, which leaves room for whatever the log writes
        // before the level.
        Assert.EndsWith($"[info] Flickfist {Application.Version} starting (seed 4, data folder {dir})", first);
        Assert.Equal(Application.Version, ReplayFile.Read(replay).Header.GameVersion);
    }

    /// <summary>
    /// Climbs from the test binaries' folder until one holds both the solution file and .git, or
    /// returns null at the top. Path.Exists accepts .git as a file too, which is what a linked
    /// worktree has.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Flickfist.slnx")) && Path.Exists(Path.Combine(d.FullName, ".git"))) return d.FullName;
        return null;
    }

    /// <summary>
    /// Null means git could not be started or returned an error; an empty string is a successful
    /// answer, as from status on a clean tree.
    /// </summary>
    private static string? Git(string root, string args)
    {
        try
        {
            var psi = new ProcessStartInfo("git", $"-C \"{root}\" {args}") { RedirectStandardOutput = true, RedirectStandardError = true };
            using var p = Process.Start(psi)!;
            var output = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0 ? output : null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null; // no git here
        }
    }
}
