using Flickfist.Engine;

namespace Flickfist.Replays;

/// <summary>
/// The folder a replay plays in, in the system's temporary folder: the recorded save, the log. It is removed
/// when the replay ends, however it ends short of the process being killed; a killed run's folder is removed
/// by the next replay. A lock on a file inside, held while the replay plays, tells a live run's folder from a
/// dead one's (the lock ends with the process, so a killed run's folder is free at once).
/// </summary>
internal sealed class ReplayScratch : IDisposable
{
    public const string Prefix = "flickfist-replay-";
    public const string LockFileName = "replay.lock";

    /// <summary>How old a folder without a lock must be to be taken for a dead run's: a live one takes its lock at once.</summary>
    private static readonly TimeSpan Unlocked = TimeSpan.FromMinutes(1);

    private static readonly System.Buffers.SearchValues<char> LowerHex = System.Buffers.SearchValues.Create("0123456789abcdef");

    private readonly FileStream _lock;

    public string Folder { get; }

    private ReplayScratch(string folder, FileStream held)
    {
        Folder = folder;
        _lock = held;
    }

    public static ReplayScratch Create()
    {
        var folder = Path.Combine(Path.GetTempPath(), Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var held = new FileStream(Path.Combine(folder, LockFileName), FileMode.CreateNew, FileAccess.Write, FileShare.None);
        return new ReplayScratch(folder, held);
    }

    /// <summary>Removes the folders of replays that ended without removing theirs (killed), never a live run's.</summary>
    public static void RemoveLeftovers()
    {
        IEnumerable<string> folders;
        try
        {
            folders = Directory.EnumerateDirectories(Path.GetTempPath(), Prefix + "*").ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return;
        }
        foreach (var folder in folders)
        {
            var suffix = Path.GetFileName(folder).AsSpan(Prefix.Length);
            // Only our own naming, and only a real folder: a link of that name leads somewhere else.
            if (suffix.Length != 32 || suffix.ContainsAnyExcept(LowerHex)) continue;
            if (FileKind.Of(folder, followLinks: false) != PathKind.Directory) continue;
            if (IsLive(folder)) continue;
            try
            {
                Directory.Delete(folder, recursive: true);
                Log.Info($"Replay: removed the scratch folder {folder}, which a replay that was stopped short left behind");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Someone else's to keep, or in use; it harms nothing but its room.
            }
        }
    }

    private static bool IsLive(string folder)
    {
        var lockPath = Path.Combine(folder, LockFileName);
        try
        {
            switch (FileKind.Of(lockPath, followLinks: false))
            {
                case PathKind.Missing:
                    return DateTime.UtcNow - Directory.GetLastWriteTimeUtc(folder) < Unlocked;
                case PathKind.Regular:
                    break;
                default:
                    // Not a lock of ours (a FIFO would hold the open for ever): not ours to remove either.
                    return true;
            }
            using var probe = new FileStream(lockPath, FileMode.Open, FileAccess.Write, FileShare.None);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Held: a replay is playing in it.
            return true;
        }
    }

    public void Dispose()
    {
        _lock.Dispose();
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next replay to remove.
        }
    }
}
