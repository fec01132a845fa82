using System.Runtime.InteropServices;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Reliability;

/// <summary>
/// One running game per data folder, and the ways a game is ended from outside: a second copy on the
/// folder stops with status 3 before touching anything, a killed game leaves no lock behind, and
/// SIGTERM or Ctrl-C end the game as closing its window does.
/// </summary>
public sealed class FolderOwnerAndSignalTests : IDisposable
{
    // Logged once the scene has loaded the account: the lock is held and the loop is running.
    private const string Started = "New Game Started";
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);
    private readonly string _folder = Fresh.TempDir();

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// A game that runs until it is stopped. No frame count: headless frames run thousands a second, so
    /// any count a test could wait out would also let a game whose signal was lost end on its own, with
    /// status 0, as if it had heard it.
    /// </summary>
    private GameExecutable StartLongGame(string? folder = null, bool interruptible = false) =>
        GameExecutable.Start(["--headless", "--autoplay", "--seed", "5", "--data-dir", folder ?? _folder], interruptible: interruptible);

    [Fact]
    public void A_second_game_on_the_same_folder_stops_with_status_3_and_touches_nothing()
    {
        using var first = StartLongGame();
        Assert.True(first.WaitForStderrLines(Started, 1, StartTimeout), first.Stderr);
        var log = File.ReadAllText(Path.Combine(_folder, "flickfist.log"));

        var (code, stdout, stderr) = GameExecutable.Run(["--headless", "--frames", "5", "--data-dir", _folder]);

        Assert.Equal(3, code);
        Assert.Equal("flickfist: Flickfist is already running with the data folder " + _folder + Environment.NewLine, stderr);
        Assert.Equal("", stdout);
        // The first game's log is still its own, and no log of the second's was made beside it.
        Assert.False(File.Exists(Path.Combine(_folder, "flickfist.prev.log")));
        Assert.StartsWith(log, File.ReadAllText(Path.Combine(_folder, "flickfist.log")));

        // Reading the save needs no lock.
        var printed = GameExecutable.Run(["--print-save", "--data-dir", _folder]);
        Assert.True(printed.Code == 0, printed.Err);
        Assert.Contains("\"Name\": \"Dorvels#", printed.Out);

        // The lock dies with its process, however it ends: after a kill the folder is free at once.
        first.Kill();
        var (next, nextOut, nextErr) = GameExecutable.Run(["--headless", "--frames", "5", "--data-dir", _folder]);
        Assert.True(next == 0, $"exit {next}: {nextErr}");
        Assert.Contains("\"frames\":5", nextOut);
    }

    [Fact]
    public void Games_in_separate_folders_run_side_by_side()
    {
        var other = Fresh.TempDir();
        try
        {
            using var first = StartLongGame();
            Assert.True(first.WaitForStderrLines(Started, 1, StartTimeout), first.Stderr);
            var (code, _, stderr) = GameExecutable.Run(["--headless", "--frames", "5", "--data-dir", other]);
            Assert.True(code == 0, $"exit {code}: {stderr}");
        }
        finally
        {
            Directory.Delete(other, recursive: true);
        }
    }

    [SkippableFact]
    public void A_second_game_with_a_window_shows_why_in_one_and_exits_with_status_3()
    {
        Skip.If(OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")),
            "no display: DISPLAY is not set (run the tests under 'xvfb-run -a' to include the window)");
        using var first = StartLongGame();
        Assert.True(first.WaitForStderrLines(Started, 1, StartTimeout), first.Stderr);
        var shot = Path.Combine(_folder, "already-running.png");

        var (code, _, stderr) = GameExecutable.Run(["--frames", "3", "--screenshot", shot, "--data-dir", _folder]);

        Assert.Equal(3, code);
        Assert.Contains("Flickfist is already running with the data folder " + _folder, stderr);
        var png = Flickfist.Tests.Window.Png.Read(shot);
        Assert.True(png.Width > 100 && png.Height > 100, $"{png.Width}x{png.Height}");
    }

    [SkippableTheory]
    [InlineData("SIGTERM", 15)]
    [InlineData("SIGINT", 2)]
    public void A_signal_ends_the_game_as_closing_its_window_does(string name, int signal)
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill(2)");
        using var game = StartLongGame(interruptible: true);
        Assert.True(game.WaitForStderrLines(Started, 1, StartTimeout), game.Stderr);

        game.Signal(signal);
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(code == 0, $"exit {code}: {game.Stderr}");
        Assert.Contains($"[info] {name} received; the game ends as if its window were closed", game.Stderr);
        var json = Assert.Single(game.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("{\"frames\":", json);
        Assert.DoesNotContain("[error]", game.Stderr);
        var printed = GameExecutable.Run(["--print-save", "--data-dir", _folder]);
        Assert.True(printed.Code == 0, printed.Err);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, uint mode);

    [SkippableFact]
    public void A_second_signal_ends_a_game_that_does_not_end_when_asked()
    {
        Skip.If(OperatingSystem.IsWindows(), "signals are sent with kill(2)");
        // A game stuck in a frame: its sound goes into a pipe whose reader never reads, so once the pipe is
        // full the frame waits in its write for ever, and the first signal's request to end is never seen.
        var fifo = Path.Combine(_folder, "never-read.fifo");
        Assert.Equal(0, MakeFifo(fifo, Convert.ToUInt32("600", 8)));
        var reader = OpenFile(fifo, 0x800); // O_RDONLY | O_NONBLOCK: a reader that is there and reads nothing
        Assert.True(reader >= 0, "the FIFO could not be opened for reading");
        using var game = GameExecutable.Start(["--headless", "--frames", "1000000", "--audio-out", fifo, "--data-dir", _folder]);
        Assert.True(game.WaitForStderrLines("starting (seed", 1, StartTimeout), game.Stderr);
        Thread.Sleep(1000);

        game.Signal(15);
        Assert.True(game.WaitForStderrLines("SIGTERM received", 1, StartTimeout), game.Stderr);
        Thread.Sleep(500);
        Assert.False(game.HasExited, "the stand-in for a stuck game ended on the first signal: " + game.Stderr);
        game.Signal(15);
        var code = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.Equal(143, code); // ended by the signal itself, not by the game
        CloseFile(reader);
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int OpenFile(string path, int flags);

    [DllImport("libc", EntryPoint = "close")]
    private static extern int CloseFile(int fd);
}
