/*
 * Runs duels between two models both through the lab's executable and directly in the test
 * process, and holds the results against each other. Duels starts the lab in a fresh folder and
 * hands back that folder with the JSON summary; the first test reads the tables found there and
 * replays two of their seeds with LabDuelRunner.Play. The second test needs no executable and
 * counts wins over fixed seeds.
 */
using System.Text.Json;
using Flickfist.Lab;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Players;

/// <summary>The lab's duels: two models, a row a duel that is the duel its seed makes, the same on any number of workers.</summary>
public class LabDuelTests
{
    private static (string Dir, JsonElement Summary) Duels(int workers, string pair, int count = 12)
    {
        var dir = Fresh.TempDir();
        var (code, stdout, err) = GameExecutable.Run(["--simulate", count.ToString(), "--duel", pair, "--out", dir, "--workers", workers.ToString()],
            timeout: TimeSpan.FromMinutes(4), program: GameExecutable.Lab);
        Assert.True(code == 0, $"exit {code}: {err}");
        var last = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries).Last();
        // The summary is the last non-empty line of stdout. Clone detaches the element from its
        // JsonDocument, so it can be returned without keeping the document.
        return (dir, JsonDocument.Parse(last).RootElement.Clone());
    }

    [Fact]
    public void A_run_of_duels_writes_the_same_rows_on_one_worker_and_on_several_each_the_duel_its_seed_plays()
    {
        var (one, summary) = Duels(1, "expert,beginner");
        var (three, _) = Duels(3, "expert,beginner");
        var csv = File.ReadAllLines(Path.Combine(one, "matches.csv"));
        Assert.Equal(File.ReadAllBytes(Path.Combine(one, "matches.csv")), File.ReadAllBytes(Path.Combine(three, "matches.csv")));
        Assert.Equal(DuelRow.Header, csv[0]);
        var rows = csv.Skip(1).Select(l => DuelRow.Parse(l, 3)).ToList();
        Assert.Equal(12, summary.GetProperty("matches").GetInt32());
        Assert.Equal(Enumerable.Range(1, 12), rows.Select(r => r.Seed));
        Assert.All(rows, r =>
        {
            Assert.True(r.Result != "stuck", $"duel {r.Seed} did not end");
            // The pair's first model takes each hand in turn, by the seed's parity.
            Assert.Equal(r.Seed % 2 == 0 ? ("expert", "beginner", "bottom") : ("beginner", "expert", "top"), (r.Bottom, r.Top, r.AHand));
            Assert.True(r.FlicksByBottom + r.FlicksByTop >= r.Exchanges, $"duel {r.Seed}: {r.FlicksByBottom}+{r.FlicksByTop} flicks in {r.Exchanges} exchanges");
        });

        // A row is what its seed plays, played again here.
        foreach (var r in new[] { rows[0], rows[^1] })
        {
            var again = new List<string>();
            LabDuelRunner.Play(r.Seed, "expert", "beginner", again.Add);
            // Seeds run from 1 and the header takes index 0, so the row of seed n stands at
            // csv[n]: seed 12 is csv[12], the last line. Single also holds Play to one row a duel.
            Assert.Equal(csv[r.Seed], Assert.Single(again));
        }

        // A run of duels draws no chart: no empty picture is left beside its table.
        Assert.Equal(["matches.csv", "summary.md"], Directory.GetFiles(one).Select(Path.GetFileName).Order());
        // The expected counts come from the parsed rows, so the summary has to agree with the
        // table beside it and not with numbers fixed here.
        var md = File.ReadAllText(Path.Combine(one, "summary.md"));
        Assert.Contains($"| A (expert) against B (beginner) | {rows.Count(r => r.AWon)} | 12 |", md);
        Assert.Contains($"| the bottom hand | {rows.Count(r => r.Result == "bottom")} | 12 |", md);
        Assert.Contains($"| whoever flicked first | {rows.Count(r => r.FirstFlickWon)} | 12 |", md);
    }

    [Fact]
    public void The_expert_wins_more_duels_against_the_beginner_than_it_loses()
    {
        var rows = new List<DuelRow>();
        // The expert changes hands with the seed's parity, so 24 seeds give it each hand 12 times
        // and neither hand can favour it. It has to win at least 17.
        for (var seed = 1; seed <= 24; seed++) LabDuelRunner.Play(seed, "expert", "beginner", l => rows.Add(DuelRow.Parse(l, 3)));
        var wins = rows.Count(r => r.AWon);
        Assert.True(wins > 16, $"the expert won {wins} of 24");
    }
}
