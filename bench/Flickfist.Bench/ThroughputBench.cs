using System.Diagnostics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// The headroom of the whole loop: game seconds simulated per wall second while the autoplayer plays
/// 100 matches headless in a row (menu, match, result and reload included), measured match by match.
/// </summary>
public static class ThroughputBench
{
    public static List<BenchRow> Run(int matches = 100)
    {
        using var session = new AutoplaySession(seed: 5);
        if (!session.RunUntilPaidOut(1, 100_000)) throw new InvalidOperationException("the warm-up match did not end");
        var rates = new double[matches];
        var totalGame = 0.0;
        var total = Stopwatch.StartNew();
        for (var i = 0; i < matches; i++)
        {
            var g0 = Time.GameTime;
            var t0 = Stopwatch.GetTimestamp();
            if (!session.RunUntilPaidOut(MatchStats.PaidOut + 1, 100_000)) throw new InvalidOperationException($"match {i + 1} did not end");
            var wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
            rates[i] = (Time.GameTime - g0) / wall;
            totalGame += Time.GameTime - g0;
        }
        var overall = totalGame / total.Elapsed.TotalSeconds;
        // The slow end is what matters for a rate: the figure in the p99 column is the rate 99 % of matches beat.
        var sorted = rates.OrderBy(r => r).ToArray();
        var slow = sorted[Math.Max(0, (int)Math.Floor(0.01 * sorted.Length))];
        var median = Stats.Of(rates).Median;
        return
        [
            new BenchRow("game seconds per wall second, 100 headless matches", "x", median, slow, null,
                $"p99 column: the slowest 1 % of matches; overall {overall:0} x: {totalGame:0} game s in {total.Elapsed.TotalSeconds:0.0} s, {session.Host.Frames} frames"),
        ];
    }
}
