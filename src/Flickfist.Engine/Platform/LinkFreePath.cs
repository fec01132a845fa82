using System.Runtime.InteropServices;

namespace Flickfist.Engine;

/// <summary>A path as the file system resolves it: every link in it followed.</summary>
public static partial class LinkFreePath
{
    /// <summary>
    /// The path with every link in it resolved, as far as it exists; the part that does not exist yet is
    /// kept as written below the resolved part.
    /// </summary>
    public static string Of(string full)
    {
        var rest = new Stack<string>();
        var at = full;
        var hops = 0;
        while (true)
        {
            var resolved = Resolve(at);
            if (resolved != null)
            {
                foreach (var part in rest) resolved = Path.Combine(resolved, part);
                return resolved;
            }
            var parent = Path.GetDirectoryName(at);
            if (parent == null) return full;
            // A link to nothing yet: writing to it makes its target, so the target is where it leads.
            if (hops++ < 40 && LinkTarget(at) is { } target)
            {
                at = Path.GetFullPath(target, parent);
                continue;
            }
            rest.Push(Path.GetFileName(at));
            at = parent;
        }
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string? Resolve(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            var p = RealPathNative(path, IntPtr.Zero);
            if (p == IntPtr.Zero) return null;
            try
            {
                return Marshal.PtrToStringUTF8(p);
            }
            finally
            {
                Free(p);
            }
        }
        try
        {
            var info = new FileInfo(path);
            if (info.LinkTarget != null) return info.ResolveLinkTarget(true)?.FullName;
            return info.Exists || Directory.Exists(path) ? Path.GetFullPath(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    [LibraryImport("libc", EntryPoint = "free")]
    private static partial void Free(IntPtr p);
}
