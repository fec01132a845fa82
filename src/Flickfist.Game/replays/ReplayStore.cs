using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Replays;

/// <summary>
/// The data folder's <c>replays/</c>: the replay of each of the last matches, newest kept, oldest dropped,
/// so a player can send the one that went wrong. Each file plays the run from its start to the end of its
/// match; a replay watched in the window runs quickly up to the match it was kept for.
/// </summary>
public sealed class ReplayStore(string folder, int keep = ReplayStore.DefaultKeep)
{
    public const int DefaultKeep = 20;
    public const string FolderName = "replays";

    private readonly string _runStamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    private bool _failed;

    public string Folder { get; } = folder;

    public static ReplayStore InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    /// <summary>Writes the file for match <paramref name="match"/> of this run and drops the oldest beyond the limit.</summary>
    public string? Keep(byte[] replay, int match)
    {
        if (_failed) return null;
        try
        {
            Directory.CreateDirectory(Folder);
            // The run's start and the match number sort the files oldest first.
            var name = string.Create(CultureInfo.InvariantCulture, $"match-{_runStamp}-{Environment.ProcessId}-{match:D4}{ReplayFile.Extension}");
            var path = Path.Combine(Folder, name);
            var temp = path + ".tmp";
            File.WriteAllBytes(temp, replay);
            File.Move(temp, path, overwrite: true);
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder costs the replays, never the game; said once.
            _failed = true;
            Log.Warning($"Replay: cannot keep replays in '{Folder}' ({e.Message}); none are kept this run");
            return null;
        }
    }

    private void Prune()
    {
        var files = Directory.GetFiles(Folder, "match-*" + ReplayFile.Extension);
        if (files.Length <= keep) return;
        // A file dated after now (a clock set wrong, a copy from another machine) would sort as the newest for
        // ever and never be dropped; its date means nothing, so it goes first.
        var latest = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        Array.Sort(files, (a, b) =>
        {
            var byTime = Age(a, latest).CompareTo(Age(b, latest));
            return byTime != 0 ? byTime : string.CompareOrdinal(a, b);
        });
        for (var i = 0; i < files.Length - keep; i++) File.Delete(files[i]);
    }

    private static DateTime Age(string file, DateTime latest)
    {
        var written = File.GetLastWriteTimeUtc(file);
        return written > latest ? DateTime.MinValue : written;
    }
}
