using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Flickfist.Engine;

/// <summary>
/// Opens a file the player named for the game to write (a replay, a sound file) without ever waiting on
/// it: opening a FIFO for writing waits for a reader that may never come, so a FIFO, a device or a socket
/// is opened without waiting, and one that nothing reads is refused at once. A file that takes nothing
/// (a full disk, /dev/full) is found by the caller's first flush, before the run begins.
/// </summary>
public static partial class OutputFile
{
    /// <summary>The stream to write; throws IOException (or UnauthorizedAccessException) with what stands in the way.</summary>
    public static FileStream Create(string path, int bufferSize = 4096)
    {
        switch (FileKind.Of(path))
        {
            case PathKind.Directory:
                throw new IOException($"'{path}' is a folder");
            case PathKind.Other when !OperatingSystem.IsWindows():
                return OpenSpecial(path, bufferSize);
            default:
                return new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, bufferSize);
        }
    }

    private static FileStream OpenSpecial(string path, int bufferSize)
    {
        var mac = OperatingSystem.IsMacOS();
        int writeOnly = 1, noWait = mac ? 0x4 : 0x800, closeOnExec = mac ? 0x1000000 : 0x80000;
        const int getFlags = 3, setFlags = 4, noReader = 6; // ENXIO, on Linux and macOS alike
        var fd = Open(path, writeOnly | noWait | closeOnExec);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw new IOException(errno == noReader
                ? $"'{path}' is a FIFO or socket that no program is reading"
                : $"'{path}' cannot be opened ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        // Open now: from here a slow reader slows the writes, as a pipe should.
        var flags = Fcntl(fd, getFlags, 0);
        if (flags < 0 || Fcntl(fd, setFlags, flags & ~noWait) < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            handle.Dispose();
            throw new IOException($"'{path}' cannot be written ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
        return new FileStream(handle, FileAccess.Write, bufferSize);
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fcntl", SetLastError = true)]
    private static partial int Fcntl(int fd, int command, int argument);
}
