namespace Flickfist.Tests.Packaging;

/// <summary>Just enough of a Windows executable's headers and resource tree to see what it shows a desktop.</summary>
internal sealed class PeFile
{
    public const int GuiSubsystem = 2;
    public const int GroupIcon = 14, Version = 16;

    private readonly byte[] _b;
    private readonly List<(uint Rva, uint Size, uint Raw)> _sections = new();
    private readonly uint _resourceRva;

    public int Subsystem { get; }

    public PeFile(byte[] bytes)
    {
        _b = bytes;
        if (bytes.Length < 0x40 || bytes[0] != 'M' || bytes[1] != 'Z') throw new InvalidDataException("not an MZ executable");
        var pe = I32(0x3c);
        if (U32(pe) != 0x00004550) throw new InvalidDataException("no PE signature");
        var sections = U16(pe + 6);
        var optSize = U16(pe + 20);
        var opt = pe + 24;
        Subsystem = U16(opt + 68);
        var directories = opt + (U16(opt) == 0x20b ? 112 : 96);
        _resourceRva = U32(directories + 2 * 8);
        for (var i = 0; i < sections; i++)
        {
            var s = opt + optSize + 40 * i;
            _sections.Add((U32(s + 12), Math.Max(U32(s + 8), U32(s + 16)), U32(s + 20)));
        }
    }

    /// <summary>The data of every resource of one type, whatever its name and language.</summary>
    public List<byte[]> Resources(int type)
    {
        var found = new List<byte[]>();
        if (_resourceRva == 0) return found;
        var root = Offset(_resourceRva);
        foreach (var (id, typeDir) in Entries(root, root))
            if (id == type)
                foreach (var (_, nameDir) in Entries(root, typeDir))
                    foreach (var (_, data) in Entries(root, nameDir))
                        found.Add(_b.AsSpan(Offset(U32(data)), (int)U32(data + 4)).ToArray());
        return found;
    }

    /// <summary>The pixel sizes an icon group lists (a width byte of 0 means 256).</summary>
    public static IEnumerable<int> IconGroupSizes(byte[] group)
    {
        var count = BitConverter.ToUInt16(group, 4);
        for (var i = 0; i < count; i++)
        {
            var w = group[6 + 14 * i];
            yield return w == 0 ? 256 : w;
        }
    }

    // A directory's entries: the id (names count as -1) and where the entry points, inside the tree.
    private IEnumerable<(int Id, int Target)> Entries(int root, int dir)
    {
        var named = U16(dir + 12);
        var ids = U16(dir + 14);
        for (var i = 0; i < named + ids; i++)
        {
            var e = dir + 16 + 8 * i;
            var name = U32(e);
            var target = U32(e + 4);
            yield return ((name & 0x80000000) != 0 ? -1 : (int)name, root + (int)(target & 0x7fffffff));
        }
    }

    private int Offset(uint rva)
    {
        foreach (var (start, size, raw) in _sections)
            if (rva >= start && rva < start + size) return (int)(rva - start + raw);
        throw new InvalidDataException($"RVA 0x{rva:x} is in no section");
    }

    private int U16(int at) => BitConverter.ToUInt16(_b, at);
    private uint U32(int at) => BitConverter.ToUInt32(_b, at);
    private int I32(int at) => BitConverter.ToInt32(_b, at);
}
