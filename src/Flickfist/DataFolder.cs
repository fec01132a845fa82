namespace Flickfist;

/// <summary>
/// The data folder the game runs in: made if it is missing, refused in plain words when it cannot be,
/// and owned by one running game at a time.
/// </summary>
public static class DataFolder
{
    /// <summary>The file whose lock marks the folder as taken; the lock, not the file, is what counts.</summary>
    public const string LockFileName = Flickfist.Game.GameFiles.DataFolderLock;

    /// <summary>Makes the folder; null when it is ready, else what stands in the way, for the player.</summary>
    public static string? Prepare(string folder)
    {
        // A file where the folder (or one of its parents) should be gets the operating system's
        // "file exists", which reads as if the folder were fine; say what is wrong instead.
        for (var at = folder; !string.IsNullOrEmpty(at); at = Path.GetDirectoryName(at))
        {
            if (Directory.Exists(at)) break;
            if (File.Exists(at))
                return at == folder ? "it is a file, not a folder" : $"'{at}' is a file, not a folder";
        }
        try
        {
            Directory.CreateDirectory(folder);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }

    /// <summary>
    /// Takes the folder for this process. The lock is the operating system's on an open file (flock on
    /// Unix, a share lock on Windows), so it ends with the process however that ends: a killed game never
    /// leaves the folder taken. False when another process holds it. A lock that cannot be taken for any
    /// other reason (a read-only folder) is logged by the caller and the game runs without one: nothing
    /// is written to such a folder anyway.
    /// </summary>
    public static bool TryTake(string folder, out FileStream? held, out string? problem)
    {
        held = null;
        problem = null;
        var path = Path.Combine(folder, LockFileName);
        if (!Flickfist.Engine.FileKind.IsRegularOrMissing(path))
        {
            problem = $"{path} is not a regular file";
            return true;
        }
        try
        {
            // Read access is enough for an exclusive lock and works on a lock file left read-only.
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Read, FileShare.None, 1, FileOptions.None);
            return true;
        }
        catch (IOException) when (File.Exists(path))
        {
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return true;
        }
    }
}
