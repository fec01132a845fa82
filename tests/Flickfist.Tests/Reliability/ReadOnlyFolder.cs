namespace Flickfist.Tests.Reliability;

/// <summary>
/// Makes a folder unwritable for as long as it lives. Permissions do not stop root, so under root the
/// folder is made immutable (chattr +i) instead; either way the result is checked by trying to write.
/// </summary>
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly string _folder;
    private readonly bool _immutable;
    private readonly UnixFileMode _mode;

    private ReadOnlyFolder(string folder, bool immutable, UnixFileMode mode)
    {
        _folder = folder;
        _immutable = immutable;
        _mode = mode;
    }

    /// <summary>The folder made unwritable, or null with the reason it could not be.</summary>
    public static ReadOnlyFolder? TryMake(string folder, out string why)
    {
        why = "";
        if (OperatingSystem.IsWindows())
        {
            why = "read-only folders are made with Unix permissions or chattr";
            return null;
        }
        // Read before anything changes, because Dispose restores exactly this mode.
        var mode = File.GetUnixFileMode(folder);
        ReadOnlyFolder made;
        if (Environment.IsPrivilegedProcess)
        {
            if (!RunChattr("+i", folder, out var error))
            {
                why = "running as root, where permissions do not stop writes, and chattr +i failed: " + error;
                return null;
            }
            made = new ReadOnlyFolder(folder, true, mode);
        }
        else
        {
            // Mode 0500: the owner can still list and enter the folder, but not add, rename or
            // remove entries.
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            made = new ReadOnlyFolder(folder, false, mode);
        }
        if (CanWrite(folder))
        {
            // The caller gets null and so has nothing to dispose; the change is undone here.
            made.Dispose();
            why = "the folder stayed writable after being made read-only";
            return null;
        }
        return made;
    }

    private static bool CanWrite(string folder)
    {
        // Creates a new file because that needs write access to the folder itself; an existing
        // file could still be writable.
        var probe = Path.Combine(folder, ".write-probe");
        try
        {
            File.WriteAllText(probe, "x");
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static bool RunChattr(string flag, string path, out string error) => SmallDisk.Run("chattr", [flag, path], out error);

    public void Dispose()
    {
        if (OperatingSystem.IsWindows()) return;
        if (_immutable) RunChattr("-i", _folder, out _);
        else File.SetUnixFileMode(_folder, _mode);
    }
}
