/*
 * Runs the build/package script through bash and checks the archive it leaves, byte by byte where
 * needed. Package starts the script for one platform, takes the archive path from its output and
 * hands back the path with the version parsed from the file name. The Windows test then reads the
 * zip and its executable through PeFile, while the macOS test reads the tar and checks the
 * bundle's plist, signatures and icon. Both end in NoLab, which searches the executable for names
 * from the lab. Without a repository checkout above the test binaries, the tests skip.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Packaging;

/// <summary>
/// The Windows and macOS downloads, built here on Linux by build/package, hold what those desktops need to
/// start and show the game, and nothing of the balance lab. (CI runs the Linux one for real.)
/// </summary>
public partial class PackageLayoutTests
{
    /// <summary>
    /// The optional -dirty belongs to the version, not the platform:
    /// flickfist-0.1.0+ab12-dirty-win-x64.zip gives version 0.1.0+ab12-dirty and rid win-x64.
    /// </summary>
    [GeneratedRegex(@"^flickfist-(?<version>0\.1\.0\+[0-9a-z]+(-dirty)?)-(?<rid>[a-z0-9-]+)\.(tar\.gz|zip)$")]
    private static partial Regex ArchiveName();

    [SkippableFact]
    [Trait("Category", "Long")]
    public void The_windows_zip_holds_one_executable_with_the_icon_and_version_and_raylib_beside_it()
    {
        var (archive, version) = Package("win-x64");
        using var zip = ZipFile.OpenRead(archive);
        var top = $"flickfist-{version}-win-x64/";
        // The list must match exactly, so a stray file fails too. The folder has an entry of its
        // own, and ordinal order puts the capital F before the small r.
        Assert.Equal([top, top + "Flickfist.exe", top + "raylib.dll"], zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));

        var exe = Read(zip.GetEntry(top + "Flickfist.exe")!.Open());
        var pe = new PeFile(exe);
        Assert.Equal(PeFile.GuiSubsystem, pe.Subsystem); // no console window beside the game
        var icons = pe.Resources(PeFile.GroupIcon);
        Assert.NotEmpty(icons);
        // The icon group names a 256-pixel image (width 0) among its sizes.
        Assert.Contains(PeFile.IconGroupSizes(icons[0]), s => s == 256);
        // Version resources hold UTF-16 text, hence Encoding.Unicode. Single also demands that
        // there be exactly one such resource.
        var info = Encoding.Unicode.GetString(pe.Resources(PeFile.Version).Single());
        // Each string of the version information is its key, padding, then its value.
        Assert.Matches("ProductVersion\0+" + Regex.Escape(version) + "\0", info);
        Assert.Matches("ProductName\0+Flickfist\0", info);
        Assert.True(IsPe(Read(zip.GetEntry(top + "raylib.dll")!.Open())), "raylib.dll is a Windows library");
        NoLab(exe);
    }

    [SkippableFact]
    [Trait("Category", "Long")]
    public void The_macos_archive_holds_an_app_bundle_whose_plist_names_its_executable_and_icon()
    {
        var (archive, version) = Package("osx-arm64");
        // Each entry's bytes are copied while the reader stands on it, because its data stream
        // does not outlast the move to the next entry. Directories and links are left out, so the
        // prefix check below covers regular files.
        var files = new Dictionary<string, (byte[] Data, UnixFileMode Mode)>();
        using (var gz = new GZipStream(File.OpenRead(archive), CompressionMode.Decompress))
        using (var tar = new TarReader(gz))
            while (tar.GetNextEntry() is { } e)
                if (e.EntryType is TarEntryType.RegularFile or TarEntryType.V7RegularFile)
                    files[e.Name] = (Read(e.DataStream!), e.Mode);
        var contents = $"flickfist-{version}-osx-arm64/Flickfist.app/Contents/";
        Assert.All(files.Keys, k => Assert.StartsWith(contents, k));

        var plist = XDocument.Parse(Encoding.UTF8.GetString(files[contents + "Info.plist"].Data));
        var keys = plist.Root!.Element("dict")!.Elements().ToList();
        // A plist dict is a flat run of key and value elements, so a key's value is the element
        // right after it.
        string Value(string key) => keys[keys.FindIndex(e => e.Name == "key" && e.Value == key) + 1].Value;
        Assert.Equal("APPL", Value("CFBundlePackageType"));
        Assert.Equal("0.1.0", Value("CFBundleShortVersionString"));
        Assert.Contains(version, Value("CFBundleGetInfoString"));

        // The path is built from the plist's own value, so a plist naming an executable the bundle
        // lacks fails at this lookup.
        var (exe, mode) = files[contents + "MacOS/" + Value("CFBundleExecutable")];
        Assert.True(mode.HasFlag(UnixFileMode.UserExecute) && mode.HasFlag(UnixFileMode.OtherExecute), $"the executable's mode is {mode}");
        // Apple silicon runs no code without a signature, an ad-hoc one at least.
        Assert.True(IsSignedArm64MachO(exe), "the executable is a signed arm64 Mach-O");
        Assert.True(IsSignedArm64MachO(files[contents + "MacOS/libraylib.dylib"].Data), "raylib is a signed arm64 Mach-O library");
        var icns = files[contents + "Resources/" + Value("CFBundleIconFile")].Data;
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        // An icns file starts with four letters and then its whole length, big-endian, so a
        // truncated or padded icon fails here.
        Assert.Equal(icns.Length, System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        NoLab(exe);
    }

    /// <summary>
    /// The cases cover no platform, an unknown one and two at once. The error text must match to
    /// the last newline, and stdout must stay empty.
    /// </summary>
    [SkippableTheory]
    [InlineData("package: name one platform")]
    [InlineData("package: unknown platform 'linux-arm64'", "linux-arm64")]
    [InlineData("package: name one platform", "win-x64", "osx-arm64")]
    public void A_platform_it_cannot_make_is_named_with_the_usage_and_status_2(string message, params string[] args)
    {
        var root = RepositoryRoot();
        Skip.If(root == null, "not run from a checkout of the repository: build/package is not here");
        var psi = new ProcessStartInfo("bash", [Path.Combine(root!, "build", "package"), .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["FLICKFIST_ARTIFACTS"] = Fresh.TempDir();
        using var p = Process.Start(psi)!;
        // One pipe is drained in the background while the other is read to its end. Reading them
        // one after the other could hang, with the script blocked on a full pipe that nobody
        // empties.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.Equal(2, p.ExitCode);
        Assert.Equal(message + "\nusage: build/package linux-x64|win-x64|osx-arm64\n", err);
        Assert.Equal("", stdout.Result);
    }

    /// <summary>Runs build/package for one platform into a folder of its own; the archive and its version.</summary>
    private static (string Archive, string Version) Package(string rid)
    {
        var root = RepositoryRoot();
        Skip.If(root == null, "not run from a checkout of the repository: build/package is not here");
        var artifacts = Fresh.TempDir();
        var psi = new ProcessStartInfo("bash", [Path.Combine(root!, "build", "package"), rid])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["FLICKFIST_ARTIFACTS"] = artifacts;
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(8)), "build/package did not finish");
        Assert.True(p.ExitCode == 0, $"build/package {rid} exited {p.ExitCode}: {err.Result}");
        // The archive's path is the last line the script prints; earlier lines are ignored. The
        // folder check below then proves the script honoured FLICKFIST_ARTIFACTS.
        var archive = stdout.Trim().Split('\n')[^1];
        Assert.Equal(artifacts, Path.GetDirectoryName(archive));
        var m = ArchiveName().Match(Path.GetFileName(archive));
        Assert.True(m.Success, Path.GetFileName(archive));
        Assert.Equal(rid, m.Groups["rid"].Value);
        return (archive, m.Groups["version"].Value);
    }

    /// <summary>The lab's chart library and Skia are a designer's tool: a single-file bundle names what it holds.</summary>
    private static void NoLab(byte[] exe)
    {
        foreach (var name in new[] { "ScottPlot", "SkiaSharp", "Flickfist.Lab.dll" })
            Assert.True(exe.AsSpan().IndexOf(Encoding.UTF8.GetBytes(name)) < 0, $"the player's executable carries {name}");
    }

    /// <summary>
    /// Looks no further than the MZ letters and a length that leaves room for the DOS header;
    /// PeFile does the deeper reading for the game's own executable.
    /// </summary>
    private static bool IsPe(byte[] b) => b.Length > 0x40 && b[0] == 'M' && b[1] == 'Z';

    // MH_MAGIC_64, then CPU_TYPE_ARM64 (0x0100000c), little-endian; among the load commands, LC_CODE_SIGNATURE.
    private static bool IsSignedArm64MachO(byte[] b)
    {
        // The 64-bit Mach-O header is 32 bytes long. The length test comes first so that the reads
        // at 0, 4 and 16 stay inside the array.
        if (b.Length < 32 || BitConverter.ToUInt32(b, 0) != 0xfeedfacf || BitConverter.ToUInt32(b, 4) != 0x0100000c) return false;
        var commands = BitConverter.ToUInt32(b, 16);
        var at = 32;
        // Each load command opens with its type and its size, four bytes each, and the size leads
        // to the next: a 72-byte command at 32 puts the next at 104. The bound on at + 8 keeps
        // both reads inside the file when the count or a size runs past its end.
        for (var i = 0; i < commands && at + 8 <= b.Length; i++)
        {
            if (BitConverter.ToUInt32(b, at) == 0x1d) return true;
            at += (int)BitConverter.ToUInt32(b, at + 4);
        }
        return false;
    }

    /// <summary>
    /// Takes over the stream: it is disposed once copied, so callers can pass an opened entry
    /// straight in.
    /// </summary>
    private static byte[] Read(Stream s)
    {
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        s.Dispose();
        return ms.ToArray();
    }

    /// <summary>
    /// Climbs from the test binaries' folder to the first one holding both build/package and
    /// Flickfist.slnx. Reaching the root without them gives null, which callers turn into a skip.
    /// </summary>
    private static string? RepositoryRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "build", "package")) && File.Exists(Path.Combine(d.FullName, "Flickfist.slnx"))) return d.FullName;
        return null;
    }
}
