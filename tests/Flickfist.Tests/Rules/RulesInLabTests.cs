using Flickfist.Game;
using Flickfist.Lab;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Rules;

/// <summary>Rules given to the lab: one set, or several played on the same seeds.</summary>
public class RulesInLabTests
{
    private static string Lab(string dir, params string[] more)
    {
        var (code, _, err) = GameExecutable.Run(
            ["--simulate", "16", "--out", dir, "--careers", "1", "--career-matches", "3", "--leagues", "0,5", "--workers", "2", .. more],
            timeout: TimeSpan.FromMinutes(5), program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        return dir;
    }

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
        var own = WriteRules(dir, "own.json", GameRulesFile.Write(GameRules.Default));
        var without = Lab(Path.Combine(dir, "without"));
        var with = Lab(Path.Combine(dir, "with"), "--rules", own);
        Assert.Equal(File.ReadAllBytes(Path.Combine(without, "matches.csv")), File.ReadAllBytes(Path.Combine(with, "matches.csv")));
        Assert.Contains("the game's own", File.ReadAllText(Path.Combine(with, "summary.md")));
    }

    [Fact]
    public void Rule_sets_side_by_side_play_the_same_seeds_each_in_its_folder_and_a_comparison_beside_them()
    {
        var dir = Fresh.TempDir();
        var own = WriteRules(dir, "own.json", "{}");
        var noLossTrophies = WriteRules(dir, "no-loss-trophies.json", """{ "trophies": { "lossFactor": 0 } }""");
        var outDir = Lab(Path.Combine(dir, "out"), "--rules", own, "--rules", noLossTrophies);

        var a = File.ReadAllLines(Path.Combine(outDir, "own", "matches.csv")).Skip(1).Select(LabRow.Parse).ToList();
        var b = File.ReadAllLines(Path.Combine(outDir, "no-loss-trophies", "matches.csv")).Skip(1).Select(LabRow.Parse).ToList();
        Assert.Equal(a.Select(r => (r.Seed, r.Skill, r.League, r.Career, r.Match)), b.Select(r => (r.Seed, r.Skill, r.League, r.Career, r.Match)));
        // The single matches are decided before the payout, so the same seeds play the same matches; only what a loss pays differs.
        var singles = a.Zip(b).Where(p => !p.First.Career).ToList();
        Assert.All(singles, p => Assert.Equal(p.First.Result, p.Second.Result));
        Assert.Contains(b, r => !r.Won && r.Decided);
        Assert.All(b.Where(r => r.Decided && !r.Won), r => Assert.Equal(0, r.TrophiesEarned));
        Assert.Contains(a, r => r.Decided && !r.Won && r.TrophiesEarned > 0);

        var md = File.ReadAllText(Path.Combine(outDir, LabCompare.FileName));
        foreach (var heading in new[] { "## Win rate by skill and league", "## How matches end", "## Match length", "## The careers' climb" })
            Assert.Contains(heading, md);
        Assert.Contains("`trophies.lossFactor` 0.5 → 0", md);
        Assert.Contains("nothing: the game's own", md);
        Assert.True(File.Exists(Path.Combine(outDir, "own", "summary.md")));
        Assert.True(File.Exists(Path.Combine(outDir, "no-loss-trophies", "summary.md")));
    }
}
