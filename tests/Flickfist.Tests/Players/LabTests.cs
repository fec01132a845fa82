using System.Text.Json;
using Flickfist.Lab;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Flickfist.Tests.Window;
using Xunit;

namespace Flickfist.Tests.Players;

/// <summary>The balance lab: its rows are the matches that made them, its charts are pictures, its seeds repeat.</summary>
public class LabTests
{
    private static (string Dir, JsonElement Summary, string Err) Simulate(int workers, params string[] more)
    {
        var dir = Fresh.TempDir();
        var (code, stdout, err) = GameExecutable.Run(
            ["--simulate", "24", "--out", dir, "--careers", "1", "--career-matches", "3", "--leagues", "0,3,7", "--workers", workers.ToString(), .. more],
            timeout: TimeSpan.FromMinutes(4), program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        return (dir, JsonDocument.Parse(last).RootElement.Clone(), err);
    }

    [Fact]
    public void A_small_run_writes_rows_that_replay_as_the_same_matches_charts_that_are_images_and_repeats_on_the_same_seeds()
    {
        var (dir, summary, err) = Simulate(3);
        var csv = File.ReadAllLines(Path.Combine(dir, "matches.csv"));
        Assert.Equal(LabRunner.Header, csv[0]);
        var rows = csv.Skip(1).Select(LabRow.Parse).ToList();
        Assert.Equal(rows.Count, summary.GetProperty("matches").GetInt32());
        Assert.True(summary.GetProperty("wallSeconds").GetDouble() > 0);
        Assert.Contains("matches, ", err); // the progress bar

        // Every skill in every chosen league, eight skill-and-league cells of 24 matches: 2 each.
        var singles = rows.Where(r => !r.Career).ToList();
        Assert.Equal(24, singles.Count);
        foreach (var skill in LabRunner.Skills)
            foreach (var league in new[] { 0, 3, 7 })
                Assert.Equal(2, singles.Count(r => r.Skill == skill && r.League == league));
        Assert.All(rows, r => Assert.True(r.Decided, $"seed {r.Seed} ({r.Skill}) did not finish"));
        // Careers: one a skill, three matches each, in order.
        foreach (var skill in LabRunner.Skills)
            Assert.Equal([1, 2, 3], rows.Where(r => r.Career && r.Skill == skill).Select(r => r.Match));

        // A row is the match its seed, skill, league and upgrades make, played again here.
        foreach (var r in new[] { singles[0], singles[^1], rows.First(r => r.Career && r.Match == 3) })
        {
            var job = new LabJob(r.Career, r.Seed, r.Skill, r.League, r.Strength, r.Accuracy, r.Earnings, r.CareerId, r.Career ? 3 : 0);
            if (r.Career) job = job with { Strength = 0, Accuracy = 0, Earnings = 0, League = 0 };
            var again = new List<string>();
            LabRunner.Play(job, again.Add);
            Assert.Equal(csv[rows.IndexOf(r) + 1], again[r.Match - 1]);
        }

        foreach (var chart in new[] { LabReport.WinRateChart, LabReport.ClimbChart })
        {
            var png = Png.Read(Path.Combine(dir, chart));
            Assert.True(png.Width >= 400 && png.Height >= 300, chart);
            // Lines and text on a white ground: not a blank picture.
            var dark = 0;
            for (var y = 0; y < png.Height; y += 4)
                for (var x = 0; x < png.Width; x += 4)
                    if (png.Pixel(x, y).R < 0.5f) dark++;
            Assert.True(dark > 100, $"{chart} looks empty");
        }
        var md = File.ReadAllText(Path.Combine(dir, "summary.md"));
        Assert.Contains("## Win rate by skill and league", md);
        Assert.Contains("## The climb", md);

        // The same seeds in one process give the same file, byte for byte.
        var (again1, _, _) = Simulate(1);
        Assert.Equal(File.ReadAllBytes(Path.Combine(dir, "matches.csv")), File.ReadAllBytes(Path.Combine(again1, "matches.csv")));
    }

    [Theory]
    [InlineData("--simulate needs --out DIR for its results", "--simulate", "10")]
    [InlineData("--simulate N is needed: how many single matches to play", "--out", "x")]
    [InlineData("--simulate needs a number of matches, got 'many'", "--simulate", "many", "--out", "x")]
    [InlineData("--skills takes beginner, average, expert and perfect, got 'wizard'", "--simulate", "4", "--out", "x", "--skills", "average,wizard")]
    [InlineData("--leagues takes league indexes from 0 to 7, got '8'", "--simulate", "4", "--out", "x", "--leagues", "8")]
    [InlineData("--upgrades needs three levels STRENGTH,ACCURACY,EARNINGS (0 to 1000), got '1,2'", "--simulate", "4", "--out", "x", "--upgrades", "1,2")]
    [InlineData("unknown argument '--autoplay'", "--simulate", "4", "--out", "x", "--autoplay")]
    public void A_bad_lab_argument_is_named_with_status_2(string message, params string[] args)
    {
        var (code, stdout, err) = GameExecutable.Run(args, program: GameExecutable.Lab);
        Assert.Equal(2, code);
        Assert.StartsWith("flickfist-lab: " + message, err);
        Assert.Contains("Usage: Flickfist.Lab", err);
        Assert.Equal("", stdout);
    }

    [Theory]
    [InlineData("--simulate", "10", "--out", "x")]
    [InlineData("--simulate=10")]
    public void The_game_sends_a_lab_run_to_the_lab_with_status_2(params string[] args)
    {
        var (code, stdout, err) = GameExecutable.Run(args);
        Assert.Equal(2, code);
        Assert.StartsWith("flickfist: the balance lab is a tool of its own: run Flickfist.Lab --simulate N --out DIR", err);
        Assert.Equal("", stdout);
    }

    [Fact]
    public void The_players_game_carries_no_chart_library()
    {
        // The lab's charts (ScottPlot and its native Skia) stay out of what a player downloads.
        var refs = typeof(Flickfist.Program).Assembly.GetReferencedAssemblies().Select(a => a.Name);
        Assert.DoesNotContain(refs, n => n != null && (n.StartsWith("ScottPlot", StringComparison.Ordinal) || n.StartsWith("SkiaSharp", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_output_folder_that_cannot_be_made_is_refused_with_status_2()
    {
        var file = Path.Combine(Fresh.TempDir(), "a-file");
        File.WriteAllText(file, "");
        var (code, _, err) = GameExecutable.Run(["--simulate", "4", "--out", Path.Combine(file, "sub")], program: GameExecutable.Lab);
        Assert.Equal(2, code);
        Assert.Contains("cannot use the output folder", err);
    }

    [Fact]
    public void Wilson_intervals_hold_the_rate_and_narrow_with_more_matches()
    {
        var (lo, hi) = LabReport.Wilson(5, 10);
        Assert.InRange(lo, 0.23, 0.24);
        Assert.InRange(hi, 0.76, 0.77);
        var (lo2, hi2) = LabReport.Wilson(500, 1000);
        Assert.True(hi2 - lo2 < hi - lo);
        Assert.Equal(0, LabReport.Wilson(0, 20).Lo);
        Assert.Equal(1, LabReport.Wilson(20, 20).Hi, 6);
    }
}
