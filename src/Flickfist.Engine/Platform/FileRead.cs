using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Flickfist.Engine;

/// <summary>
/// The way in for every file the game did not just write itself: a save, settings, a replay someone sent,
/// a font. Such a file may be anything a user or another program left at the name: a FIFO that blocks the
/// open for ever, a link to /dev/zero that never ends, a sparse file of a gigabyte. Only a regular file is
/// opened, the handle is looked at again once open (the name may have been swapped in between), and its
/// length is held to the caller's bound before a byte is read.
/// </summary>
public static partial class FileRead
{
    /// <summary>
    /// Opens the regular file at <paramref name="path"/> for reading when it is no longer than
    /// <paramref name="maxBytes"/>; otherwise no stream, and the reason in plain words.
    /// </summary>
    public static ReadOutcome Open(string path, long maxBytes, out FileStream? stream, out string reason, int bufferSize = 1)
    {
        stream = null;
        switch (FileKind.Of(path))
        {
            case PathKind.Missing:
                reason = "there is no file";
                return ReadOutcome.Missing;
            case PathKind.Directory:
                reason = "it is a folder, not a file";
                return ReadOutcome.Folder;
            case PathKind.Regular:
                break;
            default:
                reason = "it is not a regular file";
                return ReadOutcome.NotRegular;
        }
        FileStream file;
        try
        {
            file = OpenWithoutWaiting(path, bufferSize)
                   ?? new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize, FileOptions.SequentialScan);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            reason = "there is no file";
            return ReadOutcome.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return ReadOutcome.Failed;
        }
        try
        {
            if (FileKind.Of(file.SafeFileHandle) != PathKind.Regular)
            {
                reason = "it is not a regular file";
                file.Dispose();
                return ReadOutcome.NotRegular;
            }
            var length = file.Length;
            if (length > maxBytes)
            {
                reason = string.Create(CultureInfo.InvariantCulture, $"it is {length} bytes long, more than {maxBytes}");
                file.Dispose();
                return ReadOutcome.TooLarge;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            reason = e.Message;
            file.Dispose();
            return ReadOutcome.Failed;
        }
        stream = file;
        reason = "";
        return ReadOutcome.Read;
    }

    private static bool _nonBlockingMissing;

    /// <summary>
    /// Opens the file as FileStream would, but without waiting: the look at the path and the open are two
    /// steps, and a FIFO put there in between would hold a plain open until a writer came. O_NONBLOCK makes
    /// that open return at once (the handle's own kind is checked after), and changes nothing for a regular
    /// file. The shared lock FileStream takes on Unix is taken too, so a program holding the file
    /// exclusively still keeps us out. Null where the system's open cannot be called this way (Windows, where
    /// no FIFO stands at a path, or an unknown Unix); an open that fails throws as FileStream's does.
    /// </summary>
    private static FileStream? OpenWithoutWaiting(string path, int bufferSize)
    {
        int flags;
        if (OperatingSystem.IsLinux()) flags = 0x800 | 0x80000; // O_NONBLOCK | O_CLOEXEC
        else if (OperatingSystem.IsMacOS()) flags = 0x4 | 0x1000000;
        else return null;
        if (_nonBlockingMissing) return null;
        int fd;
        try
        {
            fd = SystemOpen(path, flags);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _nonBlockingMissing = true;
            return null;
        }
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            // ENOENT and ENOTDIR: nothing there (any more).
            if (errno is 2 or 20) throw new FileNotFoundException("there is no file", path);
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // LOCK_SH | LOCK_NB: FileShare.Read's lock, refused while another program holds the file exclusively.
        if (Flock(handle, 1 | 4) != 0)
        {
            handle.Dispose();
            throw new IOException("another program holds the file locked");
        }
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SystemOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    /// <summary>Reads the whole regular file at <paramref name="path"/> when it is no longer than <paramref name="maxBytes"/>.</summary>
    public static ReadOutcome ReadAll(string path, int maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        var outcome = Open(path, maxBytes, out var file, out reason);
        if (outcome != ReadOutcome.Read) return outcome;
        using (file)
        {
            try
            {
                var read = new byte[file!.Length];
                file.ReadExactly(read);
                bytes = read;
                return ReadOutcome.Read;
            }
            catch (EndOfStreamException)
            {
                reason = "it changed while it was being read";
                return ReadOutcome.Failed;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                reason = e.Message;
                return ReadOutcome.Failed;
            }
        }
    }
}
