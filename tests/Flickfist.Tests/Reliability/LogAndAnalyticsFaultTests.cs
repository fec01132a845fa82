using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// Writing the log and the analytics never throws into the game: a disk that fills up is said once on
/// stderr, and a data folder deleted while the game runs is made again, with the log and the analytics
/// going on in it.
/// </summary>
// Run alone (ProcessWide): it opens and breaks the process's log file and takes over stderr.
[Collection(ProcessWide.Name)]
public sealed class LogAndAnalyticsFaultTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the real stderr and not
    /// the capture.
    /// </summary>
    private readonly TextWriter _stderr = Console.Error;
    private readonly StringWriter _captured = new();

    public LogAndAnalyticsFaultTests() => Console.SetError(_captured);

    public void Dispose()
    {
        Log.CloseFile();
        Log.WrapFile = null;
        Console.SetError(_stderr);
        OutsideServices.Shutdown();
    }

    [Fact]
    public void A_disk_that_fills_up_under_the_log_is_said_once_on_stderr_and_closing_it_does_not_throw()
    {
        Fresh.Engine();
        var folder = Application.PersistentDataPath;
        Log.WrapFile = s => new FillingStream(s, room: 200);
        Log.OpenFile(folder);

        // Twenty messages of 70 or 71 characters come to 1,410, so a write fails whether the log
        // sends them singly or all at once at the close.
        for (var i = 0; i < 20; i++) Log.Info("a line long enough to fill the little room the disk has left, number " + i);
        Log.CloseFile();
        Log.Error("after the close");

        var said = _captured.ToString();
        // Counts lines, so a complaint repeated for each failed write, or by the error logged
        // after the close, fails here.
        Assert.Equal(1, said.Split('\n').Count(l => l.Contains("cannot be written", StringComparison.Ordinal)));
        Assert.True(said.Contains($"The log file {Path.Combine(folder, Log.FileName)} cannot be written (No space left on device); logging to stderr only.", StringComparison.Ordinal), said);
    }

    [Fact]
    public void The_game_ends_normally_when_the_disk_is_full_at_exit()
    {
        // As the executable ends: the last lines sit in the writer when the disk gives out, and the close flushes them.
        Fresh.Engine();
        var filling = (FillingStream?)null;
        // A mebibyte of room lets the opening and the line succeed; the lambda keeps the stream so
        // that its room can be taken away later.
        Log.WrapFile = s => filling = new FillingStream(s, room: 1 << 20);
        Log.OpenFile(Application.PersistentDataPath);
        Log.Info("the run's last line");
        filling!.Room = 0;

        var close = Record.Exception(Log.CloseFile);

        Assert.Null(close);
    }

    [Fact]
    public void A_data_folder_deleted_while_the_game_runs_is_made_again_and_the_log_and_analytics_go_on_in_it()
    {
        Fresh.Game();
        var folder = Application.PersistentDataPath;
        Log.OpenFile(folder);
        SdkMgr.LogEvent("Tutorial Started");
        using var log = new Fresh.LogCapture();

        Directory.Delete(folder, recursive: true);
        SdkMgr.LogEvent("Match Won", new Dictionary<string, object> { ["fb_level"] = 1 });
        Log.Info("still here");

        Assert.True(Directory.Exists(folder));
        Assert.True(File.Exists(Path.Combine(folder, Log.FileName)), _captured + string.Join("\n", log.Lines));
        Assert.Equal(1, log.Count($"The data folder {folder} was deleted while the game ran; it was made again."));
        var analytics = File.ReadAllLines(Path.Combine(folder, LocalSocialSdk.FileName));
        // "Tutorial Started" went with the deleted folder, so a single line shows that the file
        // was begun anew.
        Assert.Contains("\"Match Won\"", Assert.Single(analytics));
        Assert.Contains("still here", File.ReadAllText(Path.Combine(folder, Log.FileName)));
    }

    /// <summary>Takes writes until its room is used up, then fails every write and flush as a full disk does.</summary>
    private sealed class FillingStream(Stream inner, int room) : Stream
    {
        public int Room = room;

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            // A write that does not fit is refused whole and uses no room: with 200, a write of
            // 150 leaves 50, one of 60 throws, and one of 40 still goes through.
            if (buffer.Length > Room) throw new IOException("No space left on device");
            Room -= buffer.Length;
            inner.Write(buffer);
        }

        public override void Flush()
        {
            if (Room <= 0) throw new IOException("No space left on device");
            inner.Flush();
        }

        protected override void Dispose(bool disposing)
        {
            // Does not go through Flush, so the real file is closed even when Room is 0.
            if (disposing) inner.Dispose();
            base.Dispose(disposing);
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;

        public override long Position
        {
            get => inner.Position;
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
