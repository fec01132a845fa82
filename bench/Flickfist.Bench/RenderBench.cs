using System.Globalization;

namespace Flickfist.Bench;

/// <summary>
/// A rendered frame in the window under the machine's software renderer (Mesa's llvmpipe on Xvfb): the
/// executable plays autoplayed matches at the given size, and the window host writes the work of every
/// frame (input, the frame loop, drawing and the swap; not the wait for the next 60 Hz tick) to the file
/// named by FLICKFIST_FRAME_TIMES when it closes.
/// </summary>
public static class RenderBench
{
    public const string FrameTimesVariable = "FLICKFIST_FRAME_TIMES";
    private const double BudgetMs = 1000.0 / Flickfist.Engine.FrameLoop.FramesPerSecond;
    private const int BusyThreads = 10;

    /// <summary>Threads that do nothing but compute until disposed, each a runnable task the scheduler must share the cores with.</summary>
    private sealed class Spinners : IDisposable
    {
        private readonly Thread[] _threads;
        private volatile bool _stop;

        public Spinners(int count)
        {
            _threads = new Thread[count];
            for (var i = 0; i < count; i++)
            {
                _threads[i] = new Thread(Spin) { IsBackground = true, Name = "load " + i };
                _threads[i].Start();
            }
        }

        private void Spin()
        {
            var x = 1UL;
            while (!_stop) x = x * 6364136223846793005UL + 1442695040888963407UL;
            GC.KeepAlive(x);
        }

        public void Dispose()
        {
            _stop = true;
            foreach (var t in _threads) t.Join();
        }
    }

    public static List<BenchRow> Run(BenchDisplay display, int frames = 1800, int warmup = 120)
    {
        var rows = new List<BenchRow>();
        // Both sizes are held to 60 Hz; at 1080 × 1920 the note's last line says the picture's scale, which
        // must stay at 0.5 of the window's resolution or more. The small window is held to it on a busy
        // machine too: ten threads spinning beside the game for the whole of that part, a steady load of 10.
        foreach (var (w, h, budget, busy) in new[]
                 {
                     (540, 960, (double?)BudgetMs, 0), (1080, 1920, (double?)BudgetMs, 0), (540, 960, (double?)BudgetMs, BusyThreads),
                 })
        {
            var figure = $"rendered frame in the window, {w}x{h}, software renderer" + (busy > 0 ? $", at a load of {busy}" : "");
            if (display.Name == null)
            {
                rows.Add(new BenchRow(figure, "ms", double.NaN, double.NaN, budget, "not measured: " + display.Why));
                continue;
            }
            var folder = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            var times = Path.Combine(folder, "frame-times.txt");
            try
            {
                var env = new Dictionary<string, string>
                {
                    ["DISPLAY"] = display.Name,
                    ["LIBGL_ALWAYS_SOFTWARE"] = "1",
                    [FrameTimesVariable] = times,
                };
                GameProcess.Result r;
                string? loadNote = null;
                using (var load = busy > 0 ? new Spinners(busy) : null)
                {
                    r = GameProcess.Run(["--window", $"{w}x{h}", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture),
                        "--seed", "3", "--data-dir", folder], env, TimeSpan.FromMinutes(5));
                    if (load != null) loadNote = $"; {busy} threads spinning throughout, load average {LoadAverage.OneMinute()} at the end";
                }
                if (r.ExitCode != 0) throw new InvalidOperationException($"the game exited with {r.ExitCode}: {r.Stderr}");
                if (!File.Exists(times))
                {
                    rows.Add(new BenchRow(figure, "ms", double.NaN, double.NaN, budget, $"not measured: the window host wrote no {FrameTimesVariable} file"));
                    continue;
                }
                // Each line: the frame's work in milliseconds, then the bytes its main thread allocated.
                var lines = File.ReadLines(times).Skip(warmup).Select(l => l.Split(' ')).ToList();
                var samples = lines.Select(f => double.Parse(f[0], NumberStyles.Float, CultureInfo.InvariantCulture)).ToList();
                var s = Stats.Of(samples);
                var scale = r.Stderr.Split('\n').LastOrDefault(l => l.Contains("of the window's resolution", StringComparison.Ordinal));
                rows.Add(new BenchRow(figure, "ms", s.Median, s.P99, budget,
                    $"{samples.Count} frames after {warmup} of warm-up, autoplayed" + loadNote + (scale != null ? "; " + scale.Trim() : "")));
                // The headless bench's frames are all exactly 1/60 s; the window's vary, and it draws.
                if (busy == 0 && w == 540 && lines.All(f => f.Length > 1))
                {
                    var bytes = lines.Select(f => double.Parse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture)).ToList();
                    var b = Stats.Of(bytes);
                    var allocating = bytes.Count(x => x > 0);
                    rows.Add(new BenchRow($"bytes allocated per frame in the window, {w}x{h}", "B", b.Median, b.P99, null,
                        $"{allocating} of {bytes.Count} frames allocate, {bytes.Sum():0} B in all, the largest {bytes.Max():0} B; the main thread's, " +
                        "frames that begin something included (the match figures tell those apart)"));
                }
            }
            finally
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (IOException)
                {
                }
            }
        }
        return rows;
    }
}
