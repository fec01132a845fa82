using System.Diagnostics;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// A real file system of a few kilobytes (tmpfs, mounted for as long as this lives), so that a full disk
/// is the kernel's own "no space left on device" and not a stand-in. Mounting needs root on Linux.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    public readonly string Folder;

    private SmallDisk(string folder) => Folder = folder;

    /// <summary>The mounted disk, or null with the reason it could not be made.</summary>
    public static SmallDisk? TryMake(int kilobytes, out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess)
        {
            why = "a small disk is a tmpfs mounted by root on Linux";
            return null;
        }
        var folder = Fresh.TempDir();
        if (!Run("mount", ["-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", folder], out var error))
        {
            why = "mount failed: " + error;
            return null;
        }
        return new SmallDisk(folder);
    }

    /// <summary>Runs a system tool; false, with what it said, when it fails or is not there.</summary>
    internal static bool Run(string program, string[] args, out string error)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            error = p.StandardError.ReadToEnd().Trim();
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            error = e.Message;
            return false;
        }
    }

    public void Dispose() => Run("umount", ["-l", Folder], out _);
}
