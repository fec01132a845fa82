/*
 * Builds the scene "Game" in a newly begun engine world, runs it under a HeadlessHost and then
 * measures single calls of ObjectPooler.SpawnFromPool. Each call yields one time and one byte
 * count, and Stats reduces both arrays to the two rows returned. The scene has to be registered,
 * loaded and run before the pooler is fetched and used.
 */
using System.Diagnostics;
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>What handing out a pooled effect costs in the scene "Game": time and bytes per spawn.</summary>
public static class PoolBench
{
    public static List<BenchRow> Run(int spawns = 20_000)
    {
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.PersistentDataPath);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        new HeadlessHost().Run(60);
        var pooler = ObjectPooler.Instance!;

        // These spawns go unrecorded, so first-call costs such as JIT compilation stay out of the
        // samples.
        for (var i = 0; i < 1000; i++) pooler.SpawnFromPool("Blood", new Vector3(i * 1e-4f, 0.372f, -0.5f), Quaternion.Identity);

        var samples = new double[spawns];
        var allocs = new double[spawns];
        var tick = Stopwatch.Frequency / 1_000_000.0;
        for (var i = 0; i < spawns; i++)
        {
            // Every eighth index (0, 8, 16, ...) takes "ImpactBlood": 2,500 of the default 20,000
            // spawns.
            var tag = (i & 7) == 0 ? "ImpactBlood" : "Blood";
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            pooler.SpawnFromPool(tag, new Vector3(i * 1e-5f, 0.372f, -0.5f), Quaternion.Identity);
            var t1 = Stopwatch.GetTimestamp();
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = (t1 - t0) / tick;
        }
        var time = Stats.Of(samples);
        var mem = Stats.Of(allocs);
        return
        [
            new BenchRow("pool spawn, \"Blood\"/\"ImpactBlood\"", "µs", time.Median, time.P99, 20),
            new BenchRow("bytes allocated per pool spawn", "B", mem.Median, mem.P99, 0, $"total {allocs.Sum():0} B over {spawns} spawns"),
        ];
    }
}
