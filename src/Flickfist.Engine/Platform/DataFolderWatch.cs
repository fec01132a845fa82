namespace Flickfist.Engine;

/// <summary>
/// Makes the data folder again when it was deleted while the game runs (a cleaner, a careless user), so the
/// log, the analytics and the saves go on in it. Whoever notices first makes it and says so; the host
/// hears of it to take its lock on the folder again.
/// </summary>
public static class DataFolderWatch
{
    private static readonly object Gate = new();

    /// <summary>Raised after the folder was made again, with its path.</summary>
    public static event Action<string>? Remade;

    private static int _remakes;

    /// <summary>How many times a folder was made again in this process; a change says one was deleted meanwhile.</summary>
    public static int Remakes => Volatile.Read(ref _remakes);

    public static string RemadeMessage(string folder) => $"The data folder {folder} was deleted while the game ran; it was made again.";

    /// <summary>True when the folder was missing and has been made now; false when it was there. Throws as CreateDirectory does.</summary>
    public static bool MakeAgain(string folder)
    {
        lock (Gate)
        {
            if (Directory.Exists(folder)) return false;
            Directory.CreateDirectory(folder);
            Interlocked.Increment(ref _remakes);
        }
        Remade?.Invoke(folder);
        return true;
    }
}
