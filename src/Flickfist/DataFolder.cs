namespace Flickfist;

/// <summary>The data folder the game runs in: made if it is missing, refused in plain words when it cannot be.</summary>
public static class DataFolder
{
    /// <summary>The file whose lock marks the folder as taken; the lock, not the file, is what counts.</summary>
    public const string LockFileName = "flickfist.lock";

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
}
