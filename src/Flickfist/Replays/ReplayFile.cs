/*
 * Writes the pieces of a replay as bytes and reads a whole replay back into memory. On the way
 * out, FileStart gives the opening bytes and EncodeHeader and EncodeEnd build payloads that Block
 * deflates and frames. On the way in, Read loads the file and Parse walks it block by block,
 * checking lengths and CRC before inflating, then hands payloads to ReadHeader or ReadFrame, which
 * calls ReadEvent. The frame lists and the last frame time carry over from one frames block to the
 * next. WriteEvent and ReadEvent must agree byte for byte, as must EncodeHeader and ReadHeader.
 * Bad content surfaces as ReplayFileException, with a message fit to show.
 */
using System.IO.Compression;
using System.Numerics;
using System.Text;
using Flickfist.Engine;

namespace Flickfist.Replays;

/// <summary>A replay file that cannot be played, with the message to show for it.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>What a replay starts from.</summary>
public sealed class ReplayHeader
{
    /// <summary>
    /// Compared with this build's version in ReadHeader; a replay whose text differs is refused.
    /// </summary>
    public string GameVersion = "";
    public int Seed;
    public int ScreenWidth, ScreenHeight;
    /// <summary>The save file's bytes when the run began; empty for a run that began without one.</summary>
    public byte[] Save = [];
}

/// <summary>A match's end as the recording saw it.</summary>
public readonly record struct ReplayMatch(int Index, int Frame, ulong Checksum);

/// <summary>A whole replay, read into memory for playing back.</summary>
public sealed class Replay
{
    public ReplayHeader Header = new();
    /// <summary>
    /// One entry per frame, in step with FrameChecks: index f is the same frame in both.
    /// </summary>
    public float[] FrameSeconds = [];
    public byte[] FrameChecks = [];
    /// <summary>Events of frame f are EventStart[f] up to EventStart[f + 1].</summary>
    public int[] EventStart = [];
    /// <summary>
    /// The events of all frames end to end; EventStart cuts them into frames.
    /// </summary>
    public InputEvent[] Events = [];
    public List<ReplayMatch> Matches = new();
    public int Frames => FrameSeconds.Length;
    /// <summary>The match the file was kept for (1 for the first), 0 when it is a whole run.</summary>
    public int FocusMatch;
}

/// <summary>
/// The replay format, version 1 (docs/replays.md): an 8-byte signature and a 16-bit format number, then
/// blocks, each a type byte, its raw and stored lengths, the CRC-32 of the stored bytes and the stored
/// (deflated) bytes. A header block, frame blocks, an end block. Blocks are written as the run goes, so a
/// file cut short is told apart from a damaged one.
/// </summary>
public static class ReplayFile
{
    public static ReadOnlySpan<byte> Signature => "FLKRPLAY"u8;
    public const ushort FormatVersion = 1;
    public const string Extension = ".flkreplay";

    /// <summary>The build that records, and the only one that plays its replays back.</summary>
    public static string GameVersion => Application.Version;

    /// <summary>
    /// Parse range-checks a block's type from HeaderBlock to EndBlock, so a type added outside that
    /// range is refused until the check there is widened.
    /// </summary>
    internal const byte HeaderBlock = 1, FramesBlock = 2, EndBlock = 3;

    // Frame record tag bits.
    internal const byte TagNewDelta = 1, TagEvents = 2, TagMatch = 4;

    /// <summary>No block of ours comes near this; a bigger length is damage, not data to allocate for.</summary>
    private const int MaxBlockBytes = 64 << 20;

    /// <summary>
    /// The format number goes low byte first, so version 1 is stored as 01 00 after the signature,
    /// as Parse reads it on a little-endian machine.
    /// </summary>
    public static byte[] FileStart()
    {
        var b = new byte[Signature.Length + 2];
        Signature.CopyTo(b);
        b[^2] = FormatVersion & 0xff;
        b[^1] = FormatVersion >> 8;
        return b;
    }

    /// <summary>
    /// Fields carry no names or tags, so their order here is the format: ReadHeader must read the
    /// same fields in the same order.
    /// </summary>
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
        w.Flush();
        // GetBuffer returns the whole backing array, usually longer than what was written, so it
        // is cut to the stream's length.
        return Block(HeaderBlock, ms.GetBuffer().AsSpan(0, (int)ms.Length));
    }

    /// <summary>
    /// The two counts let Parse prove that no frame or match went missing between intact blocks; a
    /// focusMatch of 0 marks a whole run.
    /// </summary>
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
        // Disposing the deflater writes its last bytes, so this must end before the length is
        // taken; leaveOpen keeps the memory stream usable afterwards.
        using (var z = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
        var stored = packed.GetBuffer().AsSpan(0, (int)packed.Length);
        // The block's head is 13 bytes: type at 0, raw length at 1, stored length at 5, CRC at 9,
        // and the stored bytes from 13. Parse uses the same offsets.
        var block = new byte[13 + stored.Length];
        block[0] = type;
        BitConverter.TryWriteBytes(block.AsSpan(1), raw.Length);
        BitConverter.TryWriteBytes(block.AsSpan(5), stored.Length);
        BitConverter.TryWriteBytes(block.AsSpan(9), Crc32.Of(stored));
        stored.CopyTo(block.AsSpan(13));
        return block;
    }

    /// <summary>
    /// File errors are turned into ReplayFileException, so a caller handles an unreadable file and
    /// a damaged one the same way.
    /// </summary>
    public static Replay Read(string path)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"cannot read the replay '{path}': {e.Message}");
        }
        return Parse(bytes, path);
    }

    /// <summary>
    /// Returns a complete replay or throws; a partly read one never gets out. The name serves only
    /// the messages.
    /// </summary>
    public static Replay Parse(byte[] bytes, string name)
    {
        var sig = Signature;
        if (bytes.Length < sig.Length + 2 || !bytes.AsSpan(0, sig.Length).SequenceEqual(sig))
            throw new ReplayFileException($"'{name}' is not a Flickfist replay");
        var format = BitConverter.ToUInt16(bytes, sig.Length);
        if (format != FormatVersion)
            throw new ReplayFileException($"'{name}' is a replay of format {format}; this game reads format {FormatVersion} only");

        var replay = new Replay();
        var dts = new List<float>(4096);
        var checks = new List<byte>(4096);
        var starts = new List<int>(4096);
        var events = new List<InputEvent>(4096);
        var at = sig.Length + 2;
        var sawHeader = false;
        var sawEnd = false;
        // Declared outside the loop because a frame without TagNewDelta repeats the previous
        // frame's time, even across a block boundary. Until a first time is stored, frames last a
        // sixtieth of a second.
        var lastDt = 1f / 60f;
        while (at < bytes.Length)
        {
            if (sawEnd) throw new ReplayFileException($"'{name}' is damaged: it goes on after its end block (byte {at})");
            if (bytes.Length - at < 13) throw Truncated(name, at);
            var type = bytes[at];
            var rawLen = BitConverter.ToInt32(bytes, at + 1);
            var storedLen = BitConverter.ToInt32(bytes, at + 5);
            var crc = BitConverter.ToUInt32(bytes, at + 9);
            // Checked before anything is allocated, since Inflate makes an array of rawLen bytes
            // on the strength of this number.
            if (type is < HeaderBlock or > EndBlock || rawLen < 0 || rawLen > MaxBlockBytes || storedLen < 0 || storedLen > MaxBlockBytes)
                throw Damaged(name, at);
            // Written as a subtraction because at + 13 + storedLen could overflow an int near the
            // largest file size. It comes before the CRC so that a short file is reported as cut
            // short, not damaged.
            if (bytes.Length - at - 13 < storedLen) throw Truncated(name, at);
            var stored = bytes.AsSpan(at + 13, storedLen);
            if (Crc32.Of(stored) != crc) throw Damaged(name, at);
            var raw = Inflate(stored, rawLen, name, at);
            if (!sawHeader && type != HeaderBlock) throw Damaged(name, at);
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
                        // A frames block stores no count: records follow each other until the
                        // payload is used up, and one that runs past the end is reported as
                        // damage.
                        while (r.BaseStream.Position < raw.Length)
                            ReadFrame(r, ref lastDt, dts, checks, starts, events, replay.Matches);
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
                // Catches what the reader throws on short or malformed data. ReplayFileException
                // is not in the filter, so ReadHeader's message about the version reaches the
                // caller unchanged.
                throw Damaged(name, at);
            }
            at += 13 + storedLen;
        }
        // Reached without a header only when nothing follows the opening bytes, since any other
        // first block has already been refused.
        if (!sawHeader) throw Truncated(name, at);
        if (!sawEnd) throw new ReplayFileException($"'{name}' is cut short: it has no end block (the run that wrote it stopped before it finished)");
        // A closing entry, so the last frame's range has an end too. Three frames with 2, 0 and 1
        // events give 0, 2, 2, 3.
        starts.Add(events.Count);
        replay.FrameSeconds = dts.ToArray();
        replay.FrameChecks = checks.ToArray();
        replay.EventStart = starts.ToArray();
        replay.Events = events.ToArray();
        return replay;
    }

    private static void ReadHeader(BinaryReader r, ReplayHeader h, string name)
    {
        h.GameVersion = r.ReadString();
        h.Seed = r.ReadInt32();
        h.ScreenWidth = r.Read7BitEncodedInt();
        h.ScreenHeight = r.Read7BitEncodedInt();
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > MaxBlockBytes) throw new FormatException();
        h.Save = r.ReadBytes(n);
        // ReadBytes returns fewer bytes at the end of the stream instead of throwing, so the
        // shortfall is checked here.
        if (h.Save.Length != n) throw new EndOfStreamException();
        if (h.GameVersion != GameVersion)
            throw new ReplayFileException($"'{name}' was recorded by Flickfist {h.GameVersion}; this is {GameVersion}, another build, which may play another game. Play it with that build");
    }

    /// <summary>
    /// Reads one record: tag, frame time if flagged, event count and events if flagged, check byte,
    /// then match index and checksum if flagged. A tag of 3 means a new time and events but no
    /// match.
    /// </summary>
    private static void ReadFrame(BinaryReader r, ref float lastDt, List<float> dts, List<byte> checks, List<int> starts, List<InputEvent> events, List<ReplayMatch> matches)
    {
        var tag = r.ReadByte();
        if ((tag & TagNewDelta) != 0) lastDt = r.ReadSingle();
        dts.Add(lastDt);
        // Taken before this frame's events are added, so it points at the first of them; a frame
        // without events shares its start with the next.
        starts.Add(events.Count);
        if ((tag & TagEvents) != 0)
        {
            var n = r.Read7BitEncodedInt();
            for (var i = 0; i < n; i++) events.Add(ReadEvent(r));
        }
        checks.Add(r.ReadByte());
        if ((tag & TagMatch) != 0)
            matches.Add(new ReplayMatch(r.Read7BitEncodedInt(), dts.Count - 1, r.ReadUInt64()));
    }

    /// <summary>
    /// The first byte holds the kind in its low four bits and the flag in 0x10; the kind alone
    /// decides what follows.
    /// </summary>
    private static InputEvent ReadEvent(BinaryReader r)
    {
        var b = r.ReadByte();
        var kind = (InputEventKind)(b & 0x0f);
        var flag = (b & 0x10) != 0;
        switch (kind)
        {
            case InputEventKind.Pointer:
            case InputEventKind.PointerPosition:
                return new InputEvent(kind, new Vector2(r.ReadSingle(), r.ReadSingle()), flag);
            case InputEventKind.QueueKey:
            case InputEventKind.KeyHeld:
                var key = r.ReadByte();
                if (!Enum.IsDefined((Key)key)) throw new FormatException();
                return new InputEvent(kind, flag: flag, key: (Key)key);
            case InputEventKind.Char:
                return new InputEvent(kind, ch: (char)r.ReadUInt16());
            case InputEventKind.Focus:
                return new InputEvent(kind, flag: flag);
            case InputEventKind.ScreenSize:
                return new InputEvent(kind, new Vector2(r.Read7BitEncodedInt(), r.Read7BitEncodedInt()));
            case InputEventKind.PadStick:
                return new InputEvent(kind, new Vector2(r.ReadSingle(), r.ReadSingle()), flag);
            case InputEventKind.PadButton:
                var button = r.ReadByte();
                if (!Enum.IsDefined((PadButton)button)) throw new FormatException();
                return new InputEvent(kind, flag: flag, button: (PadButton)button);
            default:
                // An unknown kind has no known length, so it cannot be skipped and the whole block
                // is refused.
                throw new FormatException();
        }
    }

    /// <summary>Appends one event in the frame record's encoding.</summary>
    internal static void WriteEvent(BinaryWriter w, in InputEvent e)
    {
        // The kind must stay below 16, or it would run into the flag bit. Kind 3 with the flag set
        // is written as 0x13.
        w.Write((byte)((byte)e.Kind | (e.Flag ? 0x10 : 0)));
        switch (e.Kind)
        {
            case InputEventKind.Pointer:
            case InputEventKind.PointerPosition:
            case InputEventKind.PadStick:
                w.Write(e.Position.X);
                w.Write(e.Position.Y);
                break;
            case InputEventKind.QueueKey:
            case InputEventKind.KeyHeld:
                w.Write((byte)e.Key);
                break;
            case InputEventKind.Char:
                w.Write((ushort)e.Char);
                break;
            case InputEventKind.PadButton:
                w.Write((byte)e.Button);
                break;
            case InputEventKind.ScreenSize:
                w.Write7BitEncodedInt((int)e.Position.X);
                w.Write7BitEncodedInt((int)e.Position.Y);
                break;
        }
    }

    private static byte[] Inflate(ReadOnlySpan<byte> stored, int rawLen, string name, int at)
    {
        var raw = new byte[rawLen];
        try
        {
            using var z = new DeflateStream(new MemoryStream(stored.ToArray()), CompressionMode.Decompress);
            var got = 0;
            while (got < rawLen)
            {
                // A single read may return less than asked for, hence the loop; zero means the
                // data ended early.
                var n = z.Read(raw, got, rawLen - got);
                if (n == 0) break;
                got += n;
            }
            // The extra ReadByte catches data that inflates to more than rawLen, so the length
            // must match exactly both ways.
            if (got != rawLen || z.ReadByte() != -1) throw Damaged(name, at);
        }
        catch (InvalidDataException)
        {
            throw Damaged(name, at);
        }
        return raw;
    }

    /// <summary>
    /// Returned rather than thrown, so the throw stands at the call and the compiler sees that the
    /// path ends there.
    /// </summary>
    private static ReplayFileException Truncated(string name, int at) =>
        new($"'{name}' is cut short at byte {at}: the file ends inside a block");

    private static ReplayFileException Damaged(string name, int at) =>
        new($"'{name}' is damaged: the block at byte {at} does not read back as written");
}
