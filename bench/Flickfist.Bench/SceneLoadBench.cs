using System.Diagnostics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// What the continue button costs: the scene "Game" torn down and built again (every Awake and OnEnable
/// included), and the frame after it, where every Start runs.
/// </summary>
public static class SceneLoadBench
{
    public static List<BenchRow> Run(int loads = 100)
    {
        using var session = new AutoplaySession(seed: 11);
        // Warm up: JIT of every builder and Awake, and a played match so the scene being left is a used one.
        if (!session.RunUntilPaidOut(1, 100_000)) throw new InvalidOperationException("the warm-up match did not end");
        var tick = Stopwatch.Frequency / 1000.0;
        var builds = new double[loads];
        var withStart = new double[loads];
        var gc0 = GC.CollectionCount(0);
        for (var i = -5; i < loads; i++)
        {
            // A few frames of the menu between loads, as a player would see it.
            for (var f = 0; f < 10; f++) session.Frame();
            var t0 = Stopwatch.GetTimestamp();
            SceneManager.LoadScene(GameScene.Name);
            var t1 = Stopwatch.GetTimestamp();
            session.Frame();
            var t2 = Stopwatch.GetTimestamp();
            if (i < 0) continue;
            builds[i] = (t1 - t0) / tick;
            withStart[i] = (t2 - t0) / tick;
        }
        if (GameMgr.Instance is not { CurrentStage: States.Menu })
            throw new InvalidOperationException("the reloaded scene did not come up on the menu");
        var gcs = GC.CollectionCount(0) - gc0;
        var build = Stats.Of(builds);
        var total = Stats.Of(withStart);
        return
        [
            new BenchRow("scene \"Game\" load and its first frame (the continue button)", "ms", total.Median, total.P99, 50,
                $"{loads} loads, {SceneRegistry.Objects.Count} objects; the build alone: median {build.Median:0.##} ms, p99 {build.P99:0.##} ms; {gcs} gen-0 collections"),
        ];
    }
}
