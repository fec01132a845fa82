/*
 * Runs the chosen benches one after another in this process, gathers their rows and reports them
 * as a console table and a JSON file. Arguments are parsed and checked against the bench table
 * before anything is measured. Rows are printed and written only after the last bench returns, so
 * an exception in one bench leaves no report. The same executable also serves as the child process
 * of SaveBench's cold reads, a path that returns before the rest is set up.
 */
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text.Json;
using System.Text.Json.Serialization;
using Flickfist.Bench;

// Usage: Flickfist.Bench [name ...] [--explain] [--json FILE]
// With no names every bench runs; the table is printed and written as JSON (bench-results.json by default).
if (args.Length == 3 && args[0] == SaveBench.ColdLoadArgument) return SaveBench.ColdChild(args[1], args[2]);
var names = new List<string>();
var explain = false;
var jsonPath = "bench-results.json";
for (var i = 0; i < args.Length; i++)
{
    if (args[i] == "--explain") explain = true;
    else if (args[i] == "--json" && i + 1 < args.Length) jsonPath = args[++i];
    else names.Add(args[i]);
}

using var display = new BenchDisplay();
var benches = new (string Name, Func<List<BenchRow>> Run)[]
{
    ("match", () => MatchBench.Run(explain: explain)),
    ("scene", () => SceneLoadBench.Run()),
    ("save", () => SaveBench.Run()),
    ("startup", () => StartupBench.Run(display: display)),
    ("render", () => RenderBench.Run(display)),
    ("throughput", () => ThroughputBench.Run()),
    ("cold", () => ColdThroughputBench.Run()),
    ("frame", () => FrameBench.Run()),
    ("duel", () => MatchBench.Run(explain: explain, duel: true)),
    ("ui", () => UIBench.Run()),
    ("pool", () => PoolBench.Run()),
    ("audio", () => AudioBench.Run()),
};
// A trailing "--json" without a file name also lands here, because the parser then takes it for a
// bench name. Exit code 2 means nothing was run.
var unknown = names.Where(n => benches.All(b => b.Name != n)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown bench {string.Join(", ", unknown)}; known: {string.Join(", ", benches.Select(b => b.Name))}");
    return 2;
}

var loadBefore = LoadAverage.OneMinute();
var rows = new List<BenchRow>();
foreach (var (name, run) in benches)
{
    // The table sets the order and names only filter it, so "pool save" runs save first and a
    // repeated name runs once.
    if (names.Count > 0 && !names.Contains(name)) continue;
    Console.Error.WriteLine($"bench: {name}");
    rows.AddRange(run());
}

GameProcess.DeletePublished();

// The machine may be shared: what else ran moves the timings, the window's most.
var machine = $"{Environment.ProcessorCount} logical CPUs, {RuntimeInformation.OSDescription}, .NET {Environment.Version}, {CpuName()}; " +
              $"load average {loadBefore} at the start, {LoadAverage.OneMinute()} at the end";
Print(rows, machine);
var json = Path.GetFullPath(jsonPath);
// Rows that could not be measured hold NaN, which the serializer refuses to write unless named
// literals are allowed.
var options = new JsonSerializerOptions
{
    WriteIndented = true,
    NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
};
File.WriteAllText(json, JsonSerializer.Serialize(new { machine, utc = DateTime.UtcNow, rows }, options));
Console.WriteLine($"written {json}");
return 0;

static void Print(List<BenchRow> rows, string machine)
{
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine(machine);
    Console.WriteLine($"{"figure",-66} {"median",10} {"p99",10} {"budget",8} {"p99/budget",10}");
    foreach (var r in rows)
    {
        var budget = r.Budget is { } b ? b.ToString("0.###", inv) : "-";
        // Ratio is null for a budget of 0 as well as for none, so 0 is judged apart: only a p99 of
        // exactly 0 meets it. A p99 of 12 against a budget of 20 prints 0.6.
        var ratio = double.IsNaN(r.P99) ? "n/a" : r.Ratio is { } q ? q.ToString("0.###", inv) : r.Budget == 0 ? (r.P99 == 0 ? "0 (met)" : "over") : "-";
        string Num(double v) => double.IsNaN(v) ? "n/a" : v.ToString("0.###", inv);
        Console.WriteLine($"{r.Figure + " (" + r.Unit + ")",-66} {Num(r.Median),10} {Num(r.P99),10} {budget,8} {ratio,10}  {r.Note}");
    }
}

static string CpuName()
{
    try
    {
        // Where the file does not exist, the exception is an IOException and the architecture is
        // returned; the same happens when no line starts with "model name".
        var line = File.ReadLines("/proc/cpuinfo").FirstOrDefault(l => l.StartsWith("model name", StringComparison.Ordinal));
        return line?.Split(':', 2)[1].Trim() ?? RuntimeInformation.ProcessArchitecture.ToString();
    }
    catch (IOException)
    {
        return RuntimeInformation.ProcessArchitecture.ToString();
    }
}
