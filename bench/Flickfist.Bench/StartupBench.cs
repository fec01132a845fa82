using System.Text.Json;

namespace Flickfist.Bench;

/// <summary>
/// Start of the process to the first frame shown: the built executable is launched with
/// --frames 1 --report-startup, which prints the wall-clock moment its first frame was done (for the
/// window: drawn and swapped). The bench's clock reads before the launch, so the runtime's own start counts.
/// </summary>
public static class StartupBench
{
    private const double BudgetMs = 1500;

    public static List<BenchRow> Run(int launches = 20, BenchDisplay? display = null)
    {
        var rows = new List<BenchRow>();
        var folder = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The plain build is what 'dotnet run' starts; the published one (ReadyToRun) is the fast-starting build;
            // the packaged one (NativeAOT) is what a player downloads.
            var published = GameProcess.Published(out var why);
            var packaged = GameProcess.Packaged(out var whyNotPackaged);
            foreach (var (build, exe, whyNot) in new[] { ("", (string?)null, ""), (", published", published, why), (", packaged", packaged, whyNotPackaged) })
            {
                if (build.Length > 0 && exe == null)
                {
                    rows.Add(new BenchRow("start-up to the first frame" + build + " build", "ms", double.NaN, double.NaN, BudgetMs, "not measured: " + whyNot));
                    continue;
                }
                rows.Add(Measure("headless" + build, ["--headless"], null, launches, folder, exe));
                if (display?.Name is { } name)
                    rows.Add(Measure("window 540x960" + build, ["--window", "540x960"], new Dictionary<string, string> { ["DISPLAY"] = name }, launches, folder, exe));
                else
                    rows.Add(new BenchRow("start-up to the first frame, window" + build, "ms", double.NaN, double.NaN, BudgetMs, "not measured: " + (display?.Why ?? "no display")));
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
        return rows;
    }

    private static BenchRow Measure(string label, string[] mode, Dictionary<string, string>? env, int launches, string folder, string? executable = null)
    {
        var toFirst = new List<double>();
        var toExit = new List<double>();
        string[] args = [.. mode, "--frames", "1", "--report-startup", "--data-dir", folder, "--seed", "1"];
        // One launch first: the account exists afterwards (a returning player) and the files are in the disk cache.
        GameProcess.Run(args, env, executable: executable);
        for (var i = 0; i < launches; i++)
        {
            var r = GameProcess.Run(args, env, executable: executable);
            if (r.ExitCode != 0) throw new InvalidOperationException($"the game exited with {r.ExitCode}: {r.Stderr}");
            var line = r.Stdout.FirstOrDefault(l => l.Contains("firstFrameUtcTicks"))
                       ?? throw new InvalidOperationException("the game reported no first frame: " + string.Join('\n', r.Stdout));
            using var doc = JsonDocument.Parse(line);
            var shown = new DateTime(doc.RootElement.GetProperty("firstFrameUtcTicks").GetInt64(), DateTimeKind.Utc);
            toFirst.Add((shown - r.StartedUtc).TotalMilliseconds);
            toExit.Add(r.Elapsed.TotalMilliseconds);
        }
        var first = Stats.Of(toFirst);
        var exit = Stats.Of(toExit);
        return new BenchRow($"start-up to the first frame, {label}", "ms", first.Median, first.P99, BudgetMs,
            $"{launches} launches of the Release {(executable == null ? "build" : label.Contains("packaged", StringComparison.Ordinal) ? "package" : "publish")} ({GameProcess.ReadyToRunNote(executable ?? GameProcess.Executable)}), a returning player; to the exit: median {exit.Median:0} ms");
    }
}
