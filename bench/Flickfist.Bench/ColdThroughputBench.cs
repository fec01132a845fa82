using System.Globalization;
using System.Text.Json;

namespace Flickfist.Bench;

/// <summary>
/// Headless autoplay from a cold start: the executable is launched on a new data folder with
/// --headless --autoplay --matches N, and the game seconds it reports are divided by the wall time the
/// bench measured from before the launch to the exit, so the runtime's start, the JIT and the scene's
/// first build count. Both the plain build (what 'dotnet run' runs) and the published one (ReadyToRun).
/// </summary>
public static class ColdThroughputBench
{
    public static List<BenchRow> Run()
    {
        var rows = new List<BenchRow>();
        var published = GameProcess.Published(out var why);
        foreach (var (matches, launches, bar) in new[] { (5, 5, 300.0), (50, 3, 600.0) })
        {
            rows.Add(Measure("dotnet run", GameProcess.Executable, matches, launches, bar));
            rows.Add(published != null
                ? Measure("published ReadyToRun", published, matches, launches, bar)
                : new BenchRow($"game seconds per wall second from a cold start, {matches} matches, published ReadyToRun build", "x", double.NaN, double.NaN, null, "not measured: " + why));
        }
        return rows;
    }

    private static BenchRow Measure(string build, string executable, int matches, int launches, double bar)
    {
        var rates = new List<double>();
        var walls = new List<double>();
        for (var i = 0; i < launches; i++)
        {
            var folder = Path.Combine(Path.GetTempPath(), "flickfist-bench", Guid.NewGuid().ToString("N"));
            try
            {
                var r = GameProcess.Run(["--headless", "--autoplay", "--matches", matches.ToString(CultureInfo.InvariantCulture),
                    "--seed", (11 + i).ToString(CultureInfo.InvariantCulture), "--data-dir", folder], executable: executable, timeout: TimeSpan.FromMinutes(3));
                if (r.ExitCode != 0) throw new InvalidOperationException($"the game exited with {r.ExitCode}: {r.Stderr}");
                var line = r.Stdout.LastOrDefault(l => l.Contains("\"gameSeconds\"", StringComparison.Ordinal))
                           ?? throw new InvalidOperationException("the game reported no game time");
                using var doc = JsonDocument.Parse(line);
                var game = doc.RootElement.GetProperty("gameSeconds").GetDouble();
                rates.Add(game / r.Elapsed.TotalSeconds);
                walls.Add(r.Elapsed.TotalSeconds);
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
        // A rate's bad end is its low one: the p99 column holds the slowest launch.
        var s = Stats.Of(rates);
        var inv = CultureInfo.InvariantCulture;
        return new BenchRow($"game seconds per wall second from a cold start, {matches} matches, {build} build", "x", s.Median, rates.Min(), null,
            string.Create(inv, $"p99 column: the slowest of {launches} launches; wall {Stats.Of(walls).Median:0.00} s in the median; bar {bar:0} x; {GameProcess.ReadyToRunNote(executable)}"));
    }
}
