/*
 * Starts a fresh engine world, loads the game scene, runs it past its warm-up, then times single
 * frames and reduces the samples to one row for time and one for allocated bytes.
 */
using System.Diagnostics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>What a headless frame of the scene "Game" costs: time, and bytes allocated once warmed up.</summary>
public static class FrameBench
{
    public static List<BenchRow> Run(int frames = 10_000, Action? beforeFrame = null, string label = "scene \"Game\"")
    {
        // Bound is null when no world exists yet; otherwise the earlier benchmark's world is
        // disposed before a new one begins.
        EngineWorld.Bound?.Dispose();
        EngineWorld.Begin();
        Log.EchoToStderr = false;
        Application.PersistentDataPath = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Application.PersistentDataPath);
        GameRandom.InitState(42);
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        var host = new HeadlessHost { BeforeFrame = beforeFrame };

        // Warm up: JIT, first Starts, pools filling.
        host.Run(600);

        // Sized before the loop, so storing a sample adds nothing to the bytes being counted.
        var samples = new double[frames];
        var allocs = new double[frames];
        // Stopwatch ticks per microsecond: at a frequency of 1,000,000,000 this is 1000, so 25,000
        // ticks become 25 µs.
        var tick = Stopwatch.Frequency / 1_000_000.0;
        for (var i = 0; i < frames; i++)
        {
            // The byte counter is read outside the two timestamps, keeping its cost out of the
            // time; it covers this thread only.
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            var t1 = Stopwatch.GetTimestamp();
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - a0;
            samples[i] = (t1 - t0) / tick;
        }
        var time = Stats.Of(samples);
        var mem = Stats.Of(allocs);
        return
        [
            new BenchRow($"frame cost, {label}, headless", "µs", time.Median, time.P99, 1000),
            new BenchRow($"bytes allocated per frame, {label}", "B", mem.Median, mem.P99, 0, $"total {allocs.Sum():0} B over {frames} frames"),
        ];
    }
}
