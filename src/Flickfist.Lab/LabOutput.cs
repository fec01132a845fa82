using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Lab;

/// <summary>
/// The lab's output folder, tried whole before any match is played: matches.csv is opened for the rows
/// to stream into as they come, and the summary and the charts are each made (or opened) where they will
/// be written, so a folder that cannot take them is refused while refusing costs nothing.
/// </summary>
internal sealed class LabOutput : IDisposable
{
    public const string TableName = "matches.csv";
    public const string SummaryName = "summary.md";

    private static readonly string[] Names = [TableName, SummaryName, LabReport.WinRateChart, LabReport.ClimbChart];

    private readonly StreamWriter _table;

    private LabOutput(StreamWriter table) => _table = table;

    /// <summary>Null with the output ready, else what stands in the way, for the player.</summary>
    /// <param name="header">The table's first line: the single matches' columns by default.</param>
    /// <param name="charts">The run draws the charts (a run of duels has none).</param>
    public static string? Open(string folder, out LabOutput? output, string header = LabRunner.Header, bool charts = true)
    {
        var names = charts ? Names : [TableName, SummaryName];
        output = null;
        // The player's own game keeps its files here; the lab's must not land on them or among its replays.
        var dataDir = Environment.GetEnvironmentVariable("FLICKFIST_DATA_DIR");
        if (string.IsNullOrWhiteSpace(dataDir)) dataDir = Application.DefaultDataPath();
        foreach (var path in new[] { folder }.Concat(names.Select(n => Path.Combine(folder, n))))
            if (GameFiles.Claimed(path, dataDir, UserSettings.Folder) is { } own)
                return $"'{path}' would write over the game's own {own}";
        try
        {
            Directory.CreateDirectory(folder);
            foreach (var name in names)
            {
                var path = Path.Combine(folder, name);
                // Opening a FIFO would wait for a reader that may never come.
                if (!FileKind.IsRegularOrMissing(path)) return $"'{path}' is not a regular file";
            }
            foreach (var name in names.Where(n => n != TableName))
                new FileStream(Path.Combine(folder, name), FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite).Dispose();
            var table = new StreamWriter(new FileStream(Path.Combine(folder, TableName), FileMode.Create, FileAccess.Write, FileShare.Read));
            table.WriteLine(header);
            output = new LabOutput(table);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>One row, at the end of the table; flushed, so a killed run keeps every row it wrote.</summary>
    public void Write(string row)
    {
        _table.WriteLine(row);
        _table.Flush();
    }

    public void Close() => _table.Close();

    public void Dispose() => _table.Dispose();
}
