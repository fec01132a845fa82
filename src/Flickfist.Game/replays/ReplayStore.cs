using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Replays;

/// <summary>
/// The data folder's <c>replays/</c>: the replay of each of the last matches, newest kept, oldest dropped,
/// so a player can send the one that went wrong. Each file holds its match alone, from the scene load it
/// began with (written down in its header) to its payout, so it stays small however long the run.
/// </summary>
public sealed class ReplayStore(string folder, int keep = ReplayStore.DefaultKeep)
{
    public const int DefaultKeep = 20;
    public const string FolderName = "replays";

    private readonly string _runStamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
    private bool _failed;
    private bool _swept;

    public string Folder { get; } = folder;

    public static ReplayStore InDataFolder(string dataFolder) => new(Path.Combine(dataFolder, FolderName));

    /// <summary>Writes the file for match <paramref name="match"/> of this run and drops the oldest beyond the limit.</summary>
    public string? Keep(byte[] replay, int match)
    {
        if (_failed) return null;
        // The save comes first: while it is behind, a replay would only take the room it needs.
        if (AccountMgr.SaveIsBehind) return null;
        string? temp = null;
        try
        {
            Directory.CreateDirectory(Folder);
            if (!_swept) RemoveLeftovers();
            // The run's start and the match number sort the files oldest first.
            var name = string.Create(CultureInfo.InvariantCulture, $"match-{_runStamp}-{Environment.ProcessId}-{match:D4}{ReplayFile.Extension}");
            var path = Path.Combine(Folder, name);
            temp = path + TemporarySuffix;
            // Whatever stands at the temporary name (a killed run's half, a planted link) goes first, and the
            // file is then created exclusively: O_EXCL never follows a link, so nothing outside is written.
            TryDelete(temp);
            using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                file.Write(replay);
            File.Move(temp, path, overwrite: true);
            temp = null;
            Prune();
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A full disk or a read-only folder costs the replays, never the game; said once. Half a
            // replay is no replay, and its room is better left to the save.
            if (temp != null) TryDelete(temp);
            _failed = true;
            Log.Warning($"Replay: cannot keep replays in '{Folder}' ({e.Message}); none are kept this run");
            return null;
        }
    }

    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Drops the oldest kept replay to give its room to the save on a full disk; false when there is none
    /// left. The replays are the first of the game's files to go: they are only there to be sent on.
    /// </summary>
    public bool DropOldest()
    {
        try
        {
            if (!Directory.Exists(Folder)) return false;
            var files = Oldest();
            foreach (var file in files.Concat(Directory.GetFiles(Folder, "match-*" + ReplayFile.Extension + TemporarySuffix)))
            {
                if (!TryDelete(file)) continue;
                Log.Warning($"Replay: the disk is full; {Path.GetFileName(file)} was dropped to make room for the save");
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be listed: nothing to give.
        }
        return false;
    }

    /// <summary>Half-written replays a killed run left: the data folder is this process's alone, so every one is a leftover.</summary>
    private void RemoveLeftovers()
    {
        _swept = true;
        foreach (var file in Directory.GetFiles(Folder, "match-*" + ReplayFile.Extension + TemporarySuffix))
            if (FileKind.Of(file, followLinks: false) == PathKind.Regular) TryDelete(file);
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Prune()
    {
        var files = Oldest();
        for (var i = 0; i < files.Length - keep; i++) File.Delete(files[i]);
    }

    /// <summary>The kept replays, oldest first.</summary>
    private string[] Oldest()
    {
        var files = Directory.GetFiles(Folder, "match-*" + ReplayFile.Extension);
        // A file dated after now (a clock set wrong, a copy from another machine) would sort as the newest for
        // ever and never be dropped; its date means nothing, so it goes first.
        var latest = DateTime.UtcNow + TimeSpan.FromMinutes(1);
        Array.Sort(files, (a, b) =>
        {
            var byTime = Age(a, latest).CompareTo(Age(b, latest));
            return byTime != 0 ? byTime : string.CompareOrdinal(a, b);
        });
        return files;
    }

    private static DateTime Age(string file, DateTime latest)
    {
        var written = File.GetLastWriteTimeUtc(file);
        return written > latest ? DateTime.MinValue : written;
    }
}
