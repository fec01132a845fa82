using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Flickfist.Engine;

/// <summary>What stands at a path, looked up without opening it.</summary>
public enum PathKind
{
    Missing,
    Regular,
    Directory,
    SymbolicLink,
    /// <summary>A FIFO, a socket or a device: opening one can block for ever or never end.</summary>
    Other,
}

/// <summary>
/// Tells a regular file from a FIFO, a device or a socket before the game opens it: opening a FIFO for
/// reading waits for a writer that may never come, and .NET has no public way to ask. On Unix the
/// runtime's own native shim answers (its status record starts with two 32-bit fields, flags then the
/// mode with the file type bits, and has kept that start across versions); elsewhere only directories
/// and links can stand in for a file, and the file attributes tell those.
/// </summary>
public static partial class FileKind
{
    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Dir = 0x4000, Block = 0x6000,
        Regular = 0x8000, Link = 0xA000, Socket = 0xC000;

    private static bool _nativeMissing;

    /// <summary>
    /// The kind of the entry at <paramref name="path"/>; with <paramref name="followLinks"/> the kind of
    /// what a link ends at (Missing for a dangling link).
    /// </summary>
    public static PathKind Of(string path, bool followLinks = true)
    {
        if (!OperatingSystem.IsWindows() && !_nativeMissing)
        {
            try
            {
                var status = new byte[512];
                var result = followLinks ? Stat(path, status) : LStat(path, status);
                if (result != 0) return Exists(path, followLinks) ? PathKind.Other : PathKind.Missing;
                return (BitConverter.ToInt32(status, 4) & TypeMask) switch
                {
                    Regular => PathKind.Regular,
                    Dir => PathKind.Directory,
                    Link => PathKind.SymbolicLink,
                    Fifo or CharDevice or Block or Socket => PathKind.Other,
                    _ => PathKind.Other,
                };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                _nativeMissing = true;
            }
        }
        return FromAttributes(path, followLinks);
    }

    /// <summary>
    /// The kind of what an open handle reads from: the path may have been swapped for a FIFO or a device
    /// between the look at it and the open, and the handle is what will be read.
    /// </summary>
    public static PathKind Of(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (OperatingSystem.IsWindows() || _nativeMissing) return PathKind.Regular;
        try
        {
            var status = new byte[512];
            if (FStat(handle, status) != 0) return PathKind.Other;
            return (BitConverter.ToInt32(status, 4) & TypeMask) switch
            {
                Regular => PathKind.Regular,
                Dir => PathKind.Directory,
                _ => PathKind.Other,
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _nativeMissing = true;
            return PathKind.Regular;
        }
    }

    /// <summary>True when the path holds a regular file, or nothing at all: the two things the game may open or make there.</summary>
    public static bool IsRegularOrMissing(string path, bool followLinks = true) =>
        Of(path, followLinks) is PathKind.Regular or PathKind.Missing;

    private static bool Exists(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            return followLinks ? info.Exists || Directory.Exists(path) : info.Exists || info.LinkTarget != null || Directory.Exists(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    private static PathKind FromAttributes(string path, bool followLinks)
    {
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null)
            {
                if (!followLinks) return PathKind.SymbolicLink;
                var target = info.ResolveLinkTarget(returnFinalTarget: true);
                if (target == null || !target.Exists) return PathKind.Missing;
                return (target.Attributes & FileAttributes.Directory) != 0 ? PathKind.Directory : PathKind.Regular;
            }
            if (Directory.Exists(path)) return PathKind.Directory;
            if (!info.Exists) return PathKind.Missing;
            return (info.Attributes & FileAttributes.Device) != 0 ? PathKind.Other : PathKind.Regular;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return PathKind.Missing;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, [Out] byte[] status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_LStat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LStat(string path, [Out] byte[] status);

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_FStat")]
    private static partial int FStat(SafeFileHandle handle, [Out] byte[] status);
}
