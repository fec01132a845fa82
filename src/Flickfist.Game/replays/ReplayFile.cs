using System.IO.Compression;
using System.Text;
using Flickfist.Engine;

namespace Flickfist.Replays;

/// <summary>
/// The replay format, version 2 (docs/replays.md): an 8-byte signature and a 16-bit format number, then
/// blocks, each a type byte, its raw and stored lengths, the CRC-32 of the stored bytes and the stored
/// (deflated) bytes. A header block, frame blocks, an end block. Blocks are written as the run goes, so a
/// file cut short is told apart from a damaged one.
/// </summary>
public static partial class ReplayFile
{
    public static ReadOnlySpan<byte> Signature => "FLKRPLAY"u8;
    public const ushort FormatVersion = 2;
    public const string Extension = ".flkreplay";

    /// <summary>The build that records, and the only one that plays its replays back.</summary>
    public static string GameVersion => Application.Version;

    internal const byte HeaderBlock = 1, FramesBlock = 2, EndBlock = 3, StartBlock = 4;

    // Frame record tag bits.
    internal const byte TagNewDelta = 1, TagEvents = 2, TagMatch = 4;

    // Replays are files people send each other, so each claim a file makes is held to a bound far above what
    // play produces before anything is allocated for it: a deflated block of a few kilobytes can claim
    // gigabytes. The recorder writes a block at every match's end or at 48 KB, a kept replay (one match) is
    // some 5 to 20 KB, a whole run some 7 KB a match, and a frame feeds a handful of events.

    /// <summary>The longest replay file read (some 20 hours of recorded play).</summary>
    internal const long MaxFileBytes = 64L << 20;

    /// <summary>The most one block may hold, raw or stored.</summary>
    internal const int MaxBlockBytes = 4 << 20;

    /// <summary>The most frames and events one replay may hold, together some 100 MB in memory at most.</summary>
    internal const int MaxFrames = 4_000_000, MaxEvents = 4_000_000;

    /// <summary>The most events one frame may carry.</summary>
    internal const int MaxFrameEvents = 4096;

    /// <summary>The longest game version a header may name; this game's is some 20 characters.</summary>
    internal const int MaxVersionLength = 256;

    /// <summary>The most pixels from the origin a pointer may stand, and the largest screen side.</summary>
    private const float MaxPointer = 1_000_000f;

    private const int MaxScreenSide = 16384;

    public static byte[] FileStart()
    {
        var b = new byte[Signature.Length + 2];
        Signature.CopyTo(b);
        b[^2] = FormatVersion & 0xff;
        b[^1] = FormatVersion >> 8;
        return b;
    }

    public static byte[] EncodeHeader(ReplayHeader h)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms, Encoding.UTF8);
        w.Write(h.GameVersion);
        w.Write(h.Seed);
        w.Write7BitEncodedInt(h.ScreenWidth);
        w.Write7BitEncodedInt(h.ScreenHeight);
        w.Write7BitEncodedInt(h.Save.Length);
        w.Write(h.Save);
        w.Write7BitEncodedInt(h.Rules.Length);
        w.Write(h.Rules);
        // A file of one match starts at that match's scene load, from the state written down there.
        w.Write(h.Start != null);
        h.Start?.Write(w);
        w.Flush();
        return Block(HeaderBlock, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    /// <summary>A whole run's note of a game scene's load: the frame after it, and the start it was built from.</summary>
    public static byte[] EncodeStart(int frame, Flickfist.Game.SceneStart start)
    {
        ArgumentNullException.ThrowIfNull(start);
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write7BitEncodedInt(frame);
        start.Write(w);
        w.Flush();
        return Block(StartBlock, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    public static byte[] EncodeEnd(int frames, int matches, int focusMatch)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write7BitEncodedInt(frames);
        w.Write7BitEncodedInt(matches);
        w.Write7BitEncodedInt(focusMatch);
        w.Flush();
        return Block(EndBlock, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    /// <summary>A block: type, raw length, stored length, CRC-32 of the stored bytes, the stored bytes.</summary>
    public static byte[] Block(byte type, ReadOnlySpan<byte> raw)
    {
        using var packed = new MemoryStream();
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        var stored = packed.GetBuffer().AsSpan(0, (int)packed.Length);
        var block = new byte[13 + stored.Length];
        block[0] = type;
        BitConverter.TryWriteBytes(block.AsSpan(1), raw.Length);
        BitConverter.TryWriteBytes(block.AsSpan(5), stored.Length);
        BitConverter.TryWriteBytes(block.AsSpan(9), Crc32.Of(stored));
        stored.CopyTo(block.AsSpan(13));
        return block;
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/>: only a regular file no longer than <see cref="MaxFileBytes"/>,
    /// and only as far as it reads as a replay of this build (its signature and header come first).
    /// </summary>
    public static Replay Read(string path)
    {
        switch (FileRead.Open(path, MaxFileBytes, out var file, out var reason, bufferSize: 1 << 16))
        {
            case ReadOutcome.Read:
                break;
            case ReadOutcome.TooLarge:
                throw new ReplayFileException($"'{path}' is not a replay this game plays: {reason} bytes");
            default:
                throw new ReplayFileException($"cannot read the replay '{path}': {reason}");
        }
        using (file)
        {
            try
            {
                return Parse(file!, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ReplayFileException($"cannot read the replay '{path}': {e.Message}");
            }
        }
    }

    public static Replay Parse(byte[] bytes, string name)
    {
        using var stream = new MemoryStream(bytes, writable: false);
        return Parse(stream, name);
    }

    /// <summary>Reads a replay from <paramref name="stream"/> block by block, each bounded before it is read.</summary>
    public static Replay Parse(Stream stream, string name)
    {
        var sig = Signature;
        Span<byte> start = stackalloc byte[10];
        if (ReadUpTo(stream, start) < start.Length || !start[..sig.Length].SequenceEqual(sig))
            throw new ReplayFileException($"'{name}' is not a Flickfist replay");
        var format = BitConverter.ToUInt16(start[sig.Length..]);
        if (format < FormatVersion)
            throw new ReplayFileException($"'{name}' is a replay of format {format}, which an older build wrote (it holds whole runs); this game reads format {FormatVersion} only");
        if (format != FormatVersion)
            throw new ReplayFileException($"'{name}' is a replay of format {format}; this game reads format {FormatVersion} only");

        var replay = new Replay();
        var dts = new List<float>(4096);
        var checks = new List<byte>(4096);
        var starts = new List<int>(4096);
        var events = new List<InputEvent>(4096);
        long at = start.Length;
        var sawHeader = false;
        var sawEnd = false;
        var lastDt = FrameLoop.FrameSeconds;
        var blockStart = new byte[13];
        while (true)
        {
            var got = ReadUpTo(stream, blockStart);
            if (got == 0) break;
            if (sawEnd) throw new ReplayFileException($"'{name}' is damaged: it goes on after its end block (byte {at})");
            if (got < blockStart.Length) throw Truncated(name, at);
            var type = blockStart[0];
            var rawLen = BitConverter.ToInt32(blockStart, 1);
            var storedLen = BitConverter.ToInt32(blockStart, 5);
            var crc = BitConverter.ToUInt32(blockStart, 9);
            if (type is < HeaderBlock or > StartBlock || rawLen < 0 || storedLen < 0) throw Damaged(name, at);
            if (rawLen > MaxBlockBytes || storedLen > MaxBlockBytes)
                throw new ReplayFileException($"'{name}' is not a replay this game plays: the block at byte {at} claims {Math.Max(rawLen, storedLen)} bytes, more than a block holds ({MaxBlockBytes})");
            // The header comes first and is checked before anything else is read.
            if (!sawHeader && type != HeaderBlock) throw Damaged(name, at);
            if (stream.CanSeek && stream.Length - stream.Position < storedLen) throw Truncated(name, at);
            var stored = new byte[storedLen];
            if (ReadUpTo(stream, stored) < storedLen) throw Truncated(name, at);
            if (Crc32.Of(stored) != crc) throw Damaged(name, at);
            var raw = Inflate(stored, rawLen, name, at);
            try
            {
                using var r = new BinaryReader(new MemoryStream(raw), Encoding.UTF8);
                switch (type)
                {
                    case HeaderBlock:
                        if (sawHeader) throw Damaged(name, at);
                        sawHeader = true;
                        ReadHeader(r, replay.Header, name);
                        break;
                    case FramesBlock:
                        while (r.BaseStream.Position < raw.Length)
                        {
                            if (dts.Count >= MaxFrames) throw TooMuch(name, at, $"{MaxFrames} frames");
                            ReadFrame(r, ref lastDt, dts, checks, starts, events, replay.Matches);
                            if (events.Count > MaxEvents) throw TooMuch(name, at, $"{MaxEvents} events");
                        }
                        break;
                    case StartBlock:
                        // Written at the frame boundary it names, and read whole.
                        if (r.Read7BitEncodedInt() != dts.Count || replay.Starts.Count >= MaxFrames) throw new FormatException();
                        replay.Starts.Add(new ReplayStart(dts.Count, Flickfist.Game.SceneStart.Read(r, MaxScreenSide)));
                        if (r.BaseStream.Position != raw.Length) throw new FormatException();
                        break;
                    case EndBlock:
                        sawEnd = true;
                        var frames = r.Read7BitEncodedInt();
                        var matches = r.Read7BitEncodedInt();
                        replay.FocusMatch = r.Read7BitEncodedInt();
                        if (frames != dts.Count || matches != replay.Matches.Count) throw Damaged(name, at);
                        break;
                }
            }
            catch (Exception e) when (e is EndOfStreamException or FormatException or IOException)
            {
                throw Damaged(name, at);
            }
            at += 13 + storedLen;
        }
        if (!sawHeader) throw Truncated(name, at);
        if (!sawEnd) throw new ReplayFileException($"'{name}' is cut short: it has no end block (the run that wrote it stopped before it finished)");
        starts.Add(events.Count);
        replay.FrameSeconds = dts.ToArray();
        replay.FrameChecks = checks.ToArray();
        replay.EventStart = starts.ToArray();
        replay.Events = events.ToArray();
        return replay;
    }

    /// <summary>Fills as much of <paramref name="into"/> as the stream holds; fewer bytes only at its end.</summary>
    private static int ReadUpTo(Stream stream, Span<byte> into)
    {
        var got = 0;
        while (got < into.Length)
        {
            var n = stream.Read(into[got..]);
            if (n == 0) break;
            got += n;
        }
        return got;
    }

    private static void ReadHeader(BinaryReader r, ReplayHeader h, string name)
    {
        // The length first: a version a megabyte long is not one, and is neither read whole nor printed.
        var versionBytes = r.Read7BitEncodedInt();
        if (versionBytes < 0 || versionBytes > MaxVersionLength)
            throw new ReplayFileException($"'{name}' is damaged: its header names a game version {versionBytes} bytes long");
        var version = r.ReadBytes(versionBytes);
        if (version.Length != versionBytes) throw new EndOfStreamException();
        h.GameVersion = Encoding.UTF8.GetString(version);
        // Before the rest: another build may write the rest another way.
        if (h.GameVersion != GameVersion)
            throw new ReplayFileException($"'{name}' was recorded by Flickfist {Printable(h.GameVersion)}; this is {GameVersion}, another build, which may play another game. Play it with that build");
        h.Seed = r.ReadInt32();
        h.ScreenWidth = r.Read7BitEncodedInt();
        h.ScreenHeight = r.Read7BitEncodedInt();
        if (h.ScreenWidth is < 1 or > MaxScreenSide || h.ScreenHeight is < 1 or > MaxScreenSide) throw new FormatException();
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > Flickfist.Game.SaveFileReader.MaxFileBytes) throw new FormatException();
        h.Save = r.ReadBytes(n);
        if (h.Save.Length != n) throw new EndOfStreamException();
        var rules = r.Read7BitEncodedInt();
        if (rules < 0 || rules > Flickfist.Game.GameRulesFile.MaxFileBytes) throw new FormatException();
        h.Rules = r.ReadBytes(rules);
        if (h.Rules.Length != rules) throw new EndOfStreamException();
        h.Start = r.ReadByte() switch
        {
            0 => null,
            1 => Flickfist.Game.SceneStart.Read(r, MaxScreenSide),
            _ => throw new FormatException(),
        };
        if (r.BaseStream.Position != r.BaseStream.Length) throw new FormatException();
    }

    /// <summary>A version from a file as a message may show it: no control characters, nothing past a line's worth.</summary>
    private static string Printable(string text)
    {
        const int Shown = 64;
        var sb = new StringBuilder(Math.Min(text.Length, Shown) + 1);
        foreach (var c in text)
        {
            if (sb.Length == Shown)
            {
                sb.Append('…');
                break;
            }
            sb.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }
        return sb.ToString();
    }

    private static void ReadFrame(BinaryReader r, ref float lastDt, List<float> dts, List<byte> checks, List<int> starts, List<InputEvent> events, List<ReplayMatch> matches)
    {
        var tag = r.ReadByte();
        if ((tag & TagNewDelta) != 0)
        {
            lastDt = r.ReadSingle();
            // The clock a frame ran with, as the host measured it: never negative, never not a number.
            if (!float.IsFinite(lastDt) || lastDt < 0 || lastDt > 3600) throw new FormatException();
        }
        dts.Add(lastDt);
        starts.Add(events.Count);
        if ((tag & TagEvents) != 0)
        {
            var n = r.Read7BitEncodedInt();
            if (n < 0 || n > MaxFrameEvents) throw new FormatException();
            for (var i = 0; i < n; i++) events.Add(ReadEvent(r));
        }
        checks.Add(r.ReadByte());
        if ((tag & TagMatch) != 0)
            matches.Add(new ReplayMatch(r.Read7BitEncodedInt(), dts.Count - 1, r.ReadUInt64()));
    }

    private static byte[] Inflate(byte[] stored, int rawLen, string name, long at)
    {
        var raw = new byte[rawLen];
        try
        {
            using var z = new DeflateStream(new MemoryStream(stored), CompressionMode.Decompress);
            var got = 0;
            while (got < rawLen)
            {
                var n = z.Read(raw, got, rawLen - got);
                if (n == 0) break;
                got += n;
            }
            if (got != rawLen || z.ReadByte() != -1) throw Damaged(name, at);
        }
        catch (InvalidDataException)
        {
            throw Damaged(name, at);
        }
        return raw;
    }

    private static ReplayFileException TooMuch(string name, long at, string what) =>
        new($"'{name}' is not a replay this game plays: the block at byte {at} takes it past {what}, more than one holds");

    private static ReplayFileException Truncated(string name, long at) =>
        new($"'{name}' is cut short at byte {at}: the file ends inside a block");

    private static ReplayFileException Damaged(string name, long at) =>
        new($"'{name}' is damaged: the block at byte {at} does not read back as written");
}
