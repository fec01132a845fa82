using Flickfist.Engine;

namespace Flickfist.Game;

// How a save reaches the disk: one attempt at the write, where the bytes go, and what an interrupted write left.
public static partial class AccountMgr
{
    /// <summary>ENOSPC and EDQUOT on Unix, ERROR_DISK_FULL and ERROR_HANDLE_DISK_FULL on Windows.</summary>
    private static bool IsDiskFull(IOException e) =>
        e.HResult is 28 or 122 or unchecked((int)0x80070070) or unchecked((int)0x80070027);

    /// <summary>One attempt at the save; null when it is written, else why not.</summary>
    private static string? TryWrite(string path, out bool diskFull)
    {
        diskFull = false;
        string? temporary = null;
        try
        {
            var target = Target(path);
            var folder = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder))
            {
                // The data folder itself, deleted while the game ran: made again the way the log and the
                // analytics make it, so the running game takes its lock on it again.
                if (folder == Path.GetDirectoryName(path) && DataFolderWatch.MakeAgain(folder)) Log.Warning(DataFolderWatch.RemadeMessage(folder));
                else Directory.CreateDirectory(folder);
            }
            // A name nobody else has, created exclusively: a link or a file already at a fixed name would
            // be followed or shared (O_EXCL never follows a link).
            temporary = target + "." + Guid.NewGuid().ToString("N") + TemporarySuffix;
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
            {
                SaveFileWriter.Write(WrapTemporary?.Invoke(file) ?? file, AccountData);
                // Without this a power cut after the rename can leave an empty file in the save's place.
                file.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke(temporary);
            File.Move(temporary, target, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temporary != null) TryDelete(temporary);
            diskFull = e is IOException io && IsDiskFull(io);
            // The temporary file's name is new each time; the reason is the same failure whatever it was.
            return temporary != null ? e.Message.Replace(temporary, path, StringComparison.Ordinal) : e.Message;
        }
    }

    /// <summary>Where the save's bytes live: the file itself, or what a link at its place ends at.</summary>
    private static string Target(string path)
    {
        if (FileKind.Of(path, followLinks: false) != PathKind.SymbolicLink) return path;
        try
        {
            return File.ResolveLinkTarget(path, returnFinalTarget: true)?.FullName ?? path;
        }
        catch (IOException)
        {
            // A loop of links: the rename replaces the link with a regular file, which at least saves.
            return path;
        }
    }

    private static bool IsRegularFile(string path) => FileKind.Of(path) == PathKind.Regular;

    private static readonly System.Buffers.SearchValues<char> LowerHex = System.Buffers.SearchValues.Create("0123456789abcdef");

    /// <summary>
    /// Temporary files a crashed run left beside the save, our own naming only (the save's name, 32 hex
    /// digits, ".tmp", or the single ".tmp" older builds used), and only regular files: a link or a folder
    /// of that name is someone else's and is left alone.
    /// </summary>
    private static void RemoveLeftovers(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return;
        var save = Path.GetFileName(path);
        try
        {
            foreach (var leftover in Directory.EnumerateFileSystemEntries(folder, save + "*" + TemporarySuffix))
            {
                var middle = Path.GetFileName(leftover)[save.Length..^TemporarySuffix.Length];
                var ours = middle.Length == 0 || (middle.Length == 33 && middle[0] == '.' && middle.AsSpan(1).IndexOfAnyExcept(LowerHex) < 0);
                if (ours && FileKind.Of(leftover, followLinks: false) == PathKind.Regular) TryDelete(leftover);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The folder cannot be listed; the leftovers cost only their room.
        }
    }
}
