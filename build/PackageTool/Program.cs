/*
 * Command-line tool with two jobs: writing an icon in several file formats, and packing a folder
 * into a .zip or a gzipped tar. Main picks the job by the shape of its arguments and turns it into
 * an exit code. For icons, each size is painted and encoded as a PNG once, and those same bytes
 * are written as loose files and embedded in the .ico and .icns containers. Archives are built
 * beside the target under a temporary name and moved into place when complete.
 */
using System.Buffers.Binary;
using System.Formats.Tar;
using System.IO.Compression;
using Flickfist.Rendering;

namespace Flickfist.PackageTool;

public static class Program
{
    private const string Usage = """
        Usage: PackageTool icons OUT_DIR     the icon as PNGs (16 to 512 pixels), .ico and .icns
               PackageTool archive DIR FILE  DIR (as its top folder) into FILE, .tar.gz or .zip
        """;

    /// <summary>The sizes desktops look for: hicolor's on Linux, a Windows icon's, a macOS icon's.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];
    /// <summary>
    /// Stops at 256 because the icon directory holds width and height in one byte each, where 0
    /// already stands for 256.
    /// </summary>
    private static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];
    /// <summary>
    /// Each type must have four ASCII characters, since Icns writes exactly four bytes of it.
    /// </summary>
    private static readonly (string Type, int Size)[] IcnsEntries =
        [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>
    /// Returns 0 when the job finishes and 2 for unknown arguments or a missing folder; I/O
    /// exceptions are not caught here.
    /// </summary>
    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["icons", var dir]:
                Icons(dir);
                return 0;
            case ["archive", var dir, var file]:
                if (!Directory.Exists(dir))
                {
                    Console.Error.WriteLine($"package: no folder '{dir}' to archive");
                    return 2;
                }
                Archive(dir, file);
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    private static void Icons(string dir)
    {
        Directory.CreateDirectory(dir);
        var pngs = new Dictionary<int, byte[]>();
        // Caches by size, so 16, which all three outputs use, is painted once, while 1024 is made
        // only for the .icns.
        byte[] Png(int size) => pngs.TryGetValue(size, out var p) ? p : pngs[size] = EncodePng(WindowIcon.Paint(size), size);
        foreach (var s in PngSizes) File.WriteAllBytes(Path.Combine(dir, $"flickfist-{s}.png"), Png(s));
        File.WriteAllBytes(Path.Combine(dir, "flickfist.ico"), Ico(IcoSizes.Select(s => (s, Png(s))).ToList()));
        File.WriteAllBytes(Path.Combine(dir, "flickfist.icns"), Icns(IcnsEntries.Select(e => (e.Type, Png(e.Size))).ToList()));
    }

    /// <summary>8-bit RGBA, every row unfiltered: the icon is small and the archive compresses it again.</summary>
    public static byte[] EncodePng(byte[] rgba, int size)
    {
        // Expects at least size * size * 4 bytes in rgba, rows from the top without padding.
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        // The last three bytes stay 0, which in PNG means deflate compression, the standard filter
        // set and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, size);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), size);
        ihdr[8] = 8; // bits per channel
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        using var packed = new MemoryStream();
        // The stream has to be disposed before packed is read, because closing it writes the last
        // compressed data and the checksum.
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            for (var y = 0; y < size; y++)
            {
                // Each row starts with its filter type, 0 for none, so a 16-pixel image compresses
                // 16 * (1 + 64) = 1040 bytes.
                z.WriteByte(0);
                z.Write(rgba, y * size * 4, size * 4);
            }
        Chunk(ms, "IDAT", packed.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        s.Write(word);
        // The checksum covers type and data but not the length, so those two are joined first. The
        // length counts data alone: IEND writes 0 and takes 12 bytes in all.
        var typed = new byte[4 + data.Length];
        for (var i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, System.IO.Hashing.Crc32.HashToUInt32(typed));
        s.Write(word);
    }

    /// <summary>A Windows icon whose images are PNGs, as Windows reads them since Vista.</summary>
    private static byte[] Ico(List<(int Size, byte[] Png)> images)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1); // an icon
        w.Write((ushort)images.Count);
        // Image data begins after the 6-byte header and one 16-byte record per image: 118 for
        // seven images. Each record then moves the offset on by its PNG's length.
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 means 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }
        // Must follow the order of the records above, or their offsets would point at the wrong
        // images.
        foreach (var (_, png) in images) w.Write(png);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>A macOS icon: the "icns" header, then one PNG entry for each size, lengths big-endian.</summary>
    private static byte[] Icns(List<(string Type, byte[] Png)> entries)
    {
        using var ms = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        void Tag(string t)
        {
            for (var i = 0; i < 4; i++) ms.WriteByte((byte)t[i]);
        }
        Tag("icns");
        // Lengths include their own 8-byte headers: a single 100-byte PNG makes an entry of 108
        // and a file of 116.
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + entries.Sum(e => 8 + e.Png.Length));
        ms.Write(word);
        foreach (var (type, png) in entries)
        {
            Tag(type);
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            ms.Write(word);
            ms.Write(png);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// The folder as the archive's one top folder. Files keep their modes (the executables stay executable
    /// once unpacked); the entries go in name order so the same folder gives the same archive.
    /// </summary>
    private static void Archive(string dir, string file)
    {
        // With a trailing separator left on, GetDirectoryName would return the folder itself and
        // entry names would lose their top folder.
        dir = Path.GetFullPath(dir).TrimEnd(Path.DirectorySeparatorChar);
        var top = Path.GetFileName(dir);
        var parent = Path.GetDirectoryName(dir)!;
        // Ordinal order puts a folder before its contents, as its path is a prefix of theirs.
        // ToList finishes the listing before the temporary file is created.
        var entries = Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories)
            .Prepend(dir)
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
        // A failure while packing leaves an existing target untouched, since only the finished
        // file is moved over it.
        var tmp = file + ".part";
        using (var output = File.Create(tmp))
        {
            if (file.EndsWith(".zip", StringComparison.OrdinalIgnoreCase))
            {
                using var zip = new ZipArchive(output, ZipArchiveMode.Create);
                foreach (var p in entries)
                {
                    var name = Path.GetRelativePath(parent, p).Replace('\\', '/');
                    if (Directory.Exists(p))
                    {
                        // The trailing slash marks a directory entry, which keeps empty folders in
                        // the archive.
                        zip.CreateEntry(name + "/");
                        continue;
                    }
                    var e = zip.CreateEntryFromFile(p, name, CompressionLevel.SmallestSize);
                }
            }
            else
            {
                using var gz = new GZipStream(output, CompressionLevel.SmallestSize);
                // Disposed in reverse order, so the tar's closing blocks pass through gzip before
                // gzip ends and the file closes.
                using var tar = new TarWriter(gz, TarEntryFormat.Pax);
                foreach (var p in entries) tar.WriteEntry(p, Path.GetRelativePath(parent, p).Replace('\\', '/'));
            }
        }
        File.Move(tmp, file, overwrite: true);
    }
}
