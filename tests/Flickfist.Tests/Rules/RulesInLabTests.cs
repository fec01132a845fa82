/*
 * Starts the lab program with small runs and checks its exit status, its error text and the files
 * it leaves in a fresh folder. Rules go in as JSON files named by --rules, and results come back
 * as matches.csv rows, a summary.md and, for several sets, a comparison beside the sets' folders.
 * The tests lean on the lab being repeatable: the same seeds must give the same matches, so a
 * difference between two runs can be put down to the rules. Refused arguments must leave nothing
 * behind.
 */
using Flickfist.Game;
using Flickfist.Lab;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Rules;

/// <summary>Rules given to the lab: one set, or several played on the same seeds.</summary>
public class RulesInLabTests
{
    /// <summary>
    /// The exit status is asserted in here, so a caller can go straight to reading files under the
    /// returned folder. Arguments in more come after the fixed ones.
    /// </summary>
    private static string Lab(string dir, params string[] more)
    {
        var (code, _, err) = GameExecutable.Run(
            ["--simulate", "16", "--out", dir, "--careers", "1", "--career-matches", "3", "--leagues", "0,5", "--workers", "2", .. more],
            timeout: TimeSpan.FromMinutes(5), program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        return dir;
    }

    /// <summary>
    /// The folder must exist already, since writing a file creates none. With several sets the name
    /// matters too: "own.json" has its results in the folder "own".
    /// </summary>
    private static string WriteRules(string dir, string name, string json)
    {
        var path = Path.Combine(dir, name);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void The_lab_plays_the_printed_default_file_match_for_match_as_it_plays_without_one()
    {
        var dir = Fresh.TempDir();
        // The default rules go out through the game's own writer and come back through the lab's
        // reader, so a value lost or altered on that round trip can show up as a different match.
        var own = WriteRules(dir, "own.json", GameRulesFile.Write(GameRules.Default));
        var without = Lab(Path.Combine(dir, "without"));
        var with = Lab(Path.Combine(dir, "with"), "--rules", own);
        // Bytes are compared, not parsed rows, so row order and number format must agree as well,
        // even with two workers sharing the matches.
        Assert.Equal(File.ReadAllBytes(Path.Combine(without, "matches.csv")), File.ReadAllBytes(Path.Combine(with, "matches.csv")));
        Assert.Contains("the game's own", File.ReadAllText(Path.Combine(with, "summary.md")));
    }

    [Fact]
    public void Rule_sets_side_by_side_play_the_same_seeds_each_in_its_folder_and_a_comparison_beside_them()
    {
        var dir = Fresh.TempDir();
        // An empty object changes no key, which makes this set the baseline that the comparison
        // reports as the game's own.
        var own = WriteRules(dir, "own.json", "{}");
        var noLossTrophies = WriteRules(dir, "no-loss-trophies.json", """{ "trophies": { "lossFactor": 0 } }""");
        var outDir = Lab(Path.Combine(dir, "out"), "--rules", own, "--rules", noLossTrophies);

        var a = File.ReadAllLines(Path.Combine(outDir, "own", "matches.csv")).Skip(1).Select(LabRow.Parse).ToList();
        var b = File.ReadAllLines(Path.Combine(outDir, "no-loss-trophies", "matches.csv")).Skip(1).Select(LabRow.Parse).ToList();
        // Equal sequences here also mean equal length and order. The Zip below relies on that: it
        // pairs rows by position and would silently drop the tail of a longer list.
        Assert.Equal(a.Select(r => (r.Seed, r.Skill, r.League, r.Career, r.Match)), b.Select(r => (r.Seed, r.Skill, r.League, r.Career, r.Match)));
        // The single matches are decided before the payout, so the same seeds play the same matches; only what a loss pays differs.
        var singles = a.Zip(b).Where(p => !p.First.Career).ToList();
        Assert.All(singles, p => Assert.Equal(p.First.Result, p.Second.Result));
        // Assert.All passes on an empty sequence, so one decided loss must be shown to exist
        // first. Decided is asked for as well because an undecided match is not won either.
        Assert.Contains(b, r => !r.Won && r.Decided);
        Assert.All(b.Where(r => r.Decided && !r.Won), r => Assert.Equal(0, r.TrophiesEarned));
        // The baseline must pay something for a loss; otherwise the zeros above would prove
        // nothing about lossFactor.
        Assert.Contains(a, r => r.Decided && !r.Won && r.TrophiesEarned > 0);

        var md = File.ReadAllText(Path.Combine(outDir, LabCompare.FileName));
        foreach (var heading in new[] { "## Win rate by skill and league", "## How matches end", "## Match length", "## The careers' climb" })
            Assert.Contains(heading, md);
        Assert.Contains("`trophies.lossFactor` 0.5 → 0", md);
        Assert.Contains("nothing: the game's own", md);
        Assert.True(File.Exists(Path.Combine(outDir, "own", "summary.md")));
        Assert.True(File.Exists(Path.Combine(outDir, "no-loss-trophies", "summary.md")));
    }

    [Fact]
    public void An_upgrade_sweep_under_several_rule_sets_plays_each_sets_sweep_on_the_same_seeds_and_compares_them()
    {
        var dir = Fresh.TempDir();
        var own = WriteRules(dir, "own.json", "{}");
        var wider = WriteRules(dir, "wider.json", """{ "grades": { "perfectAccuracyDivisor": 50 } }""");
        var outDir = Path.Combine(dir, "out");
        // One skill, one league and no careers leave 6 matches for each of the two --upgrades, so
        // 12 rows for each rule set.
        var (code, _, err) = GameExecutable.Run(["--simulate", "6", "--careers", "0", "--skills", "average", "--leagues", "2", "--upgrades", "5,7,27",
            "--upgrades", "5,27,27", "--rules", own, "--rules", wider, "--out", outDir, "--workers", "2"], timeout: TimeSpan.FromMinutes(5), program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");

        var md = File.ReadAllText(Path.Combine(outDir, LabCompare.FileName));
        Assert.Contains("6 single matches at each of 2 sets of upgrade levels", md);
        Assert.Contains("## Upgrade sweep", md);
        // Cut from the skill's bold heading on, so that the search for a levels line cannot stop
        // at text before the table. A missing heading gives index -1 and throws here.
        var table = md[md.IndexOf("**average**", StringComparison.Ordinal)..];
        // The column is the set's place in the order of the --rules arguments.
        foreach (var (name, column) in new[] { ("own", 0), ("wider", 1) })
        {
            var rows = File.ReadAllLines(Path.Combine(outDir, name, "matches.csv")).Skip(1).Select(LabRow.Parse).ToList();
            // Each set played its own whole sweep: the same six seeds at each set of levels.
            Assert.Equal(12, rows.Count);
            // Rows 0 to 5 belong to the first levels and 6 to 11 to the second. The seeds start
            // over for the second block and do not run on.
            Assert.Equal(rows.Take(6).Select(r => r.Seed), rows.Skip(6).Select(r => r.Seed));
            Assert.All(rows.Take(6), r => Assert.Equal((5, 7, 27), (r.Strength, r.Accuracy, r.Earnings)));
            Assert.All(rows.Skip(6), r => Assert.Equal((5, 27, 27), (r.Strength, r.Accuracy, r.Earnings)));
            Assert.Contains("## Upgrade sweep", File.ReadAllText(Path.Combine(outDir, name, "summary.md")));

            // The comparison's cell is that set's own rows at those levels.
            foreach (var levels in new[] { "5, 7, 27", "5, 27, 27" })
            {
                // Undecided matches are left out of both the wins and the total, so the percentage
                // is worked out over fewer than six when some match has no winner.
                var at = rows.Where(r => $"{r.Strength}, {r.Accuracy}, {r.Earnings}" == levels && r.Decided).ToList();
                var wins = at.Count(r => r.Won);
                // The bounds are fractions and are multiplied by 100 for display. With 3 wins in 6
                // decided matches the cell starts "50%", followed by the rounded bounds in
                // brackets.
                var (lo, hi) = LabReport.Wilson(wins, at.Count);
                var expected = FormattableString.Invariant($"{100.0 * wins / at.Count:0}% ({100 * lo:0}–{100 * hi:0})");
                var line = table.Split('\n').First(l => l.StartsWith($"| {levels} | ", StringComparison.Ordinal));
                // Splitting "| 5, 7, 27 | x | y |" on " | " gives "| 5, 7, 27", "x" and "y |".
                // Index 0 is the levels, hence the 1, and the trim takes the closing bar off the
                // last cell.
                Assert.Equal(expected, line.Split(" | ")[1 + column].TrimEnd(' ', '|'));
            }
        }
    }

    /// <summary>
    /// The rules files are the same in both cases, so the refusal comes from the sweep: one case
    /// has no single matches to sweep, the other would play the same levels twice.
    /// </summary>
    [Theory]
    [InlineData("--upgrades given more than once sweeps the single matches, and --simulate 0 plays none", "0", "1,2,3", "4,5,6")]
    [InlineData("--upgrades names the same levels twice in one sweep", "4", "1,2,3", "1,2,3")]
    public void A_sweep_that_makes_no_sense_under_several_rule_sets_is_refused_with_status_2(string message, string matches, string first, string second)
    {
        var dir = Fresh.TempDir();
        var a = WriteRules(dir, "a.json", "{}");
        var b = WriteRules(dir, "b.json", """{ "trophies": { "lossFactor": 0 } }""");
        var (code, stdout, err) = GameExecutable.Run(["--simulate", matches, "--out", Path.Combine(dir, "out"), "--rules", a, "--rules", b,
            "--upgrades", first, "--upgrades", second], program: GameExecutable.Lab);
        Assert.Equal(2, code);
        Assert.StartsWith("flickfist-lab: " + message, err);
        Assert.Contains("Usage: Flickfist.Lab", err);
        Assert.Equal("", stdout);
        // The refusal has to come before any output: not even the folder named by --out may have
        // been made.
        Assert.False(Directory.Exists(Path.Combine(dir, "out")));
    }
}
