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
/// before it costs more than a little memory; a replay stopped by a signal ends as the game does.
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

    /// <summary>One frame's raw bytes: <paramref name="tag"/>, what <paramref name="body"/> writes, a check byte.</summary>
    private static byte[] OneFrame(byte tag, Action<BinaryWriter> body)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write(tag);
        body(w);
        w.Write((byte)0);
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>One frame carrying <paramref name="count"/> events of one byte each (focus).</summary>
    private static byte[] OneFrameOfFocusEvents(int count) => OneFrame(ReplayFile.TagEvents, w =>
    {
        w.Write7BitEncodedInt(count);
        w.Write(Enumerable.Repeat((byte)InputEventKind.Focus, count).ToArray());
    });

    /// <summary>One frame with one pointer event at (<paramref name="x"/>, 100).</summary>
    private static byte[] OneFrameWithPointerAt(float x) => OneFrame(ReplayFile.TagEvents, w =>
    {
        w.Write7BitEncodedInt(1);
        ReplayFile.WriteEvent(w, new InputEvent(InputEventKind.Pointer, new Vector2(x, 100), flag: true));
    });

    /// <summary>One frame with a key press marked as the second pad's, which only a pad's events may be.</summary>
    private static byte[] OneFrameWithASecondPadsKey() => OneFrame(ReplayFile.TagEvents, w =>
    {
        w.Write7BitEncodedInt(1);
        w.Write((byte)((byte)InputEventKind.QueueKey | 0x20));
        w.Write((byte)Key.Space);
    });

    /// <summary>One frame whose clock is <paramref name="seconds"/>.</summary>
    private static byte[] OneFrameWithClock(float seconds) => OneFrame(ReplayFile.TagNewDelta, w => w.Write(seconds));

    /// <summary>Each case: how the file is made in a fresh folder (returning its path), and what the refusal says.</summary>
    public static TheoryData<string, Func<string, string>, string> Hostile => new()
    {
        { "one frame of 60 million focus events", dir => Write(dir, Replay(1, Frames(OneFrameOfFocusEvents(60_000_000)))), "more than a block holds" },
        { "eight blocks of 32 million empty frames", dir => Write(dir, Replay(8 << 25, Enumerable.Repeat(Frames(EmptyFrames(32 << 20)), 8).ToArray())), "more than a block holds" },
        { "blocks each within bounds past the frames one replay holds", dir => Write(dir, Replay(6 << 20, Enumerable.Repeat(Frames(EmptyFrames(2 << 20)), 3).ToArray())), "takes it past 4000000 frames" },
        { "one frame of more events than any frame feeds", dir => Write(dir, Replay(1, Frames(OneFrameOfFocusEvents(5000)))), "is damaged: the block at byte" },
        { "a pointer that is not a number", dir => Write(dir, Replay(1, Frames(OneFrameWithPointerAt(float.NaN)))), "is damaged: the block at byte" },
        { "a pointer at infinity", dir => Write(dir, Replay(1, Frames(OneFrameWithPointerAt(float.PositiveInfinity)))), "is damaged: the block at byte" },
        { "a key press marked as the second pad's", dir => Write(dir, Replay(1, Frames(OneFrameWithASecondPadsKey()))), "is damaged: the block at byte" },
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

    /// <summary>A real run long enough to be still playing back when a signal comes: the menu, idle, for 300,000 frames.</summary>
    private static readonly Lazy<string> LongRun = new(() =>
    {
        var data = Fresh.TempDir();
        var file = Path.Combine(data, "long" + ReplayFile.Extension);
        var (code, _, err) = GameExecutable.Run(["--data-dir", data, "--headless", "--frames", "300000", "--seed", "3", "--record", file]);
        Assert.True(code == 0, err);
        return file;
    });

    [SkippableTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_signal_during_a_replay_ends_it_as_the_game_ends_and_removes_its_scratch_folder(string name, int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "POSIX signals");
        var temp = Fresh.TempDir();
        using var game = GameExecutable.Start(["--headless", "--replay", LongRun.Value], new Dictionary<string, string?> { ["TMPDIR"] = temp });
        Assert.True(game.WaitForStderrLines("replaying", 1, TimeSpan.FromSeconds(60)), game.Stderr);
        Assert.Single(Directory.GetDirectories(temp, ReplayScratch.Prefix + "*"));

        game.Signal(signal);
        var code = game.WaitForExit(TimeSpan.FromSeconds(60));

        Assert.True(code == 0, $"exit {code} after {name}: {game.Stderr}");
        Assert.Contains(name + " received", game.Stderr);
        Assert.Contains("\"replay\":\"stopped\"", game.Stdout);
        Assert.Empty(Directory.GetFileSystemEntries(temp));
    }

    [SkippableFact]
    public void A_killed_replays_scratch_folder_is_removed_at_the_next_start_and_a_live_ones_kept()
    {
        Skip.If(OperatingSystem.IsWindows(), "FIFOs and links are made the Unix way");
        var temp = Fresh.TempDir();
        string Scratch(string save)
        {
            var folder = Path.Combine(temp, ReplayScratch.Prefix + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "SaveData_Marblefen.qor"), save);
            File.WriteAllText(Path.Combine(folder, "flickfist.log"), "a log");
            return folder;
        }
        // Killed: its lock ended with it.
        var killed = Scratch("killed");
        File.WriteAllText(Path.Combine(killed, ReplayScratch.LockFileName), "");
        // Left by a build that took no lock, an hour ago.
        var older = Scratch("older");
        Directory.SetLastWriteTimeUtc(older, DateTime.UtcNow.AddHours(-1));
        // Playing now: its lock is held.
        var live = Scratch("live");
        using var held = new FileStream(Path.Combine(live, ReplayScratch.LockFileName), FileMode.CreateNew, FileAccess.Write, FileShare.None);
        // Not ours: a FIFO where the lock should be (opening it would hang), another name, a link named as ours.
        var fifoLocked = Scratch("fifo");
        Assert.Equal(0, MakeFifo(Path.Combine(fifoLocked, ReplayScratch.LockFileName), Convert.ToUInt32("600", 8)));
        var other = Path.Combine(temp, ReplayScratch.Prefix + "notours");
        Directory.CreateDirectory(other);
        var outside = Fresh.TempDir();
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "theirs");
        var link = Path.Combine(temp, ReplayScratch.Prefix + Guid.NewGuid().ToString("N"));
        Directory.CreateSymbolicLink(link, outside);

        // Any start of a replay tidies up first, even of a file it then refuses.
        var missing = Path.Combine(temp, "missing" + ReplayFile.Extension);
        var (code, _, err) = GameExecutable.Run(["--headless", "--replay", missing], new Dictionary<string, string?> { ["TMPDIR"] = temp },
            TimeSpan.FromSeconds(60));

        Assert.True(code == 2, err);
        Assert.False(Directory.Exists(killed), "a killed run's folder was kept");
        Assert.False(Directory.Exists(older), "an old unlocked folder was kept");
        Assert.True(File.Exists(Path.Combine(live, "SaveData_Marblefen.qor")), "a live run's folder was removed");
        Assert.True(Directory.Exists(fifoLocked));
        Assert.True(Directory.Exists(other));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
    }
}
