using System.Globalization;
using System.Text.Json;
using Flickfist.Bench;

var rows = new List<BenchRow>();
var only = args.Length > 0 ? args[0] : null;

bool Want(string name) => only == null || only == name;

if (Want("frame")) rows.AddRange(FrameBench.Run());
if (Want("match")) rows.AddRange(FrameBench.Run(20_000, new Flickfist.Autoplayer().BeforeFrame, "autoplayed matches"));
if (Want("ui")) rows.AddRange(UIBench.Run());
if (Want("save")) rows.AddRange(SaveBench.Run());
if (Want("pool")) rows.AddRange(PoolBench.Run());

Print(rows);
var json = Path.GetFullPath("bench-results.json");
File.WriteAllText(json, JsonSerializer.Serialize(rows, new JsonSerializerOptions { WriteIndented = true }));
Console.WriteLine($"written {json}");
return 0;

static void Print(List<BenchRow> rows)
{
    var inv = CultureInfo.InvariantCulture;
    Console.WriteLine($"{"figure",-62} {"median",12} {"p99",12} {"budget",10} {"p99/budget",10}");
    foreach (var r in rows)
    {
        var budget = r.Budget is { } b ? b.ToString("0.###", inv) : "-";
        var ratio = r.Ratio is { } q ? q.ToString("0.###", inv) : (r.Budget == 0 ? (r.P99 == 0 ? "0" : "over") : "-");
        Console.WriteLine(string.Create(inv, $"{r.Figure + " (" + r.Unit + ")",-62} {r.Median,12:0.###} {r.P99,12:0.###} {budget,10} {ratio,10}  {r.Note}"));
    }
}
