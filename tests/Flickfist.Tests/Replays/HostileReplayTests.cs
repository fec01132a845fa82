using System.Numerics;
using System.Runtime.InteropServices;
using Flickfist.Engine;
using Flickfist.Replays;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Replays;

/// <summary>
/// Replays are files people send each other. One built to hurt is refused, with status 2 and a reason,
/// before it costs more than a little memory.
/// </summary>
public sealed class HostileReplayTests
{
    /// <summary>
    /// The child's heap is capped so a file that still costs gigabytes fails the test (status 134) instead
    /// of taking the machine's memory; a refused file needs a few tens of megabytes.
    /// </summary>
    private static readonly Dictionary<string, string?> HeapCap = new() { ["DOTNET_GCHeapHardLimit"] = "0x40000000" };

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    private static byte[] Header(string? version = null) => ReplayFile.EncodeHeader(new ReplayHeader
    {
        GameVersion = version ?? ReplayFile.GameVersion,
        Seed = 1,
        ScreenWidth = 540,
        ScreenHeight = 960,
    });

    /// <summary>A whole file: the start, a header of this build, the frame blocks given, an end block that agrees.</summary>
    private static byte[] Replay(int frames, params byte[][] frameBlocks) =>
        [.. ReplayFile.FileStart(), .. Header(), .. frameBlocks.SelectMany(b => b), .. ReplayFile.EncodeEnd(frames, 0, 0)];

    private static byte[] Frames(byte[] raw) => ReplayFile.Block(ReplayFile.FramesBlock, raw);

    /// <summary>Frames that carry nothing: a tag and a check byte each.</summary>
    private static byte[] EmptyFrames(int count) => new byte[2 * count];

    /// <summary>One frame carrying <paramref name="count"/> events of one byte each (focus).</summary>
    private static byte[] OneFrameOfFocusEvents(int count)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(ReplayFile.TagEvents);
        w.Write7BitEncodedInt(count);
        w.Write(Enumerable.Repeat((byte)InputEventKind.Focus, count).ToArray());
        w.Write((byte)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>One frame with one pointer event at (<paramref name="x"/>, 100).</summary>
    private static byte[] OneFrameWithPointerAt(float x)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(ReplayFile.TagEvents);
        w.Write7BitEncodedInt(1);
        ReplayFile.WriteEvent(w, new InputEvent(InputEventKind.Pointer, new Vector2(x, 100), flag: true));
        w.Write((byte)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>One frame whose clock is <paramref name="seconds"/>.</summary>
    private static byte[] OneFrameWithClock(float seconds)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(ReplayFile.TagNewDelta);
        w.Write(seconds);
        w.Write((byte)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>Each case: how the file is made in a fresh folder (returning its path), and what the refusal says.</summary>
    public static TheoryData<string, Func<string, string>, string> Hostile => new()
    {
        { "one frame of 60 million focus events", dir => Write(dir, Replay(1, Frames(OneFrameOfFocusEvents(60_000_000)))), "more than a block holds" },
        { "eight blocks of 32 million empty frames", dir => Write(dir, Replay(8 << 25, Enumerable.Repeat(Frames(EmptyFrames(32 << 20)), 8).ToArray())), "more than a block holds" },
        { "blocks each within bounds past the frames one replay holds", dir => Write(dir, Replay(6 << 20, Enumerable.Repeat(Frames(EmptyFrames(2 << 20)), 3).ToArray())), "takes it past 4000000 frames" },
        { "one frame of more events than any frame feeds", dir => Write(dir, Replay(1, Frames(OneFrameOfFocusEvents(5000)))), "is damaged: the block at byte" },
        { "a pointer that is not a number", dir => Write(dir, Replay(1, Frames(OneFrameWithPointerAt(float.NaN)))), "is damaged: the block at byte" },
        { "a pointer at infinity", dir => Write(dir, Replay(1, Frames(OneFrameWithPointerAt(float.PositiveInfinity)))), "is damaged: the block at byte" },
        { "a frame clock that is not a number", dir => Write(dir, Replay(1, Frames(OneFrameWithClock(float.NaN)))), "is damaged: the block at byte" },
        { "a game version a megabyte long", dir => Write(dir, [.. ReplayFile.FileStart(), .. Header(new string('9', 1 << 20)), .. ReplayFile.EncodeEnd(0, 0, 0)]), "names a game version 1048576 bytes long" },
        { "a sparse file of a gigabyte", dir => Sparse(dir, 1L << 30), "is not a replay this game plays: it is 1073741824 bytes long" },
        { "/dev/zero", _ => "/dev/zero", "cannot read the replay '/dev/zero': it is not a regular file" },
        { "a FIFO", Fifo, "it is not a regular file" },
    };

    [SkippableTheory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_replay_is_refused_with_its_reason_and_status_2(string what, Func<string, string> make, string said)
    {
        _ = what;
        Skip.If(OperatingSystem.IsWindows(), "FIFOs, /dev/zero and sparse files are made the Unix way");
        var dir = Fresh.TempDir();
        var path = make(dir);

        // A FIFO would hold the open until a writer came: the timeout turns that hang into a failure.
        var (code, stdout, stderr) = GameExecutable.Run(["--headless", "--replay", path], HeapCap, TimeSpan.FromSeconds(60));

        Assert.True(code == 2, $"exit {code}: {stderr[..Math.Min(stderr.Length, 2000)]}");
        Assert.Contains(said, stderr);
        // Whatever the file claims, the message is a line, not the file.
        Assert.True(stderr.Length < 1000, $"{stderr.Length} characters on stderr");
        Assert.Equal("", stdout.Trim());
    }

    private static string Write(string dir, byte[] bytes)
    {
        var path = Path.Combine(dir, "hostile" + ReplayFile.Extension);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    private static string Sparse(string dir, long length)
    {
        var path = Path.Combine(dir, "sparse" + ReplayFile.Extension);
        using var f = new FileStream(path, FileMode.CreateNew);
        f.SetLength(length);
        return path;
    }

    private static string Fifo(string dir)
    {
        var path = Path.Combine(dir, "fifo" + ReplayFile.Extension);
        Assert.Equal(0, MakeFifo(path, Convert.ToUInt32("600", 8)));
        return path;
    }
}
