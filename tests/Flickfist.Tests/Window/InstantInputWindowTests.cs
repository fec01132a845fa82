using System.Diagnostics;
using System.Text.RegularExpressions;
using Flickfist.Engine;
using Flickfist.Replays;
using Flickfist.Tests.Reliability;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Window;

/// <summary>
/// Presses let go at once, sent to the real window by xdotool as a touchpad's tap or a mod-tap key sends
/// them: the press and the release reach the window back to back, usually within one frame.
/// </summary>
public sealed class InstantInputWindowTests(ITestOutputHelper output) : IDisposable
{
    private const int Sigstop = 19, Sigcont = 18;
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

    private static string? CannotRun()
    {
        if (!OperatingSystem.IsLinux()) return "xdotool drives an X display";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return "no display: DISPLAY is not set (run the tests under 'xvfb-run -a' to include the window)";
        return File.Exists("/usr/bin/xdotool") || File.Exists("/usr/local/bin/xdotool") ? null : "xdotool is not installed";
    }

    private string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill(true);
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {stderr.Result}");
        output.WriteLine($"xdotool {string.Join(' ', args)}");
        return stdout.Result;
    }

    /// <summary>
    /// A returning player's game in a window on the menu, its first frames drawn, with the window's id
    /// and size; the tutorial was played out by a headless match first.
    /// </summary>
    private (GameExecutable Game, string Window, int Width, int Height) OpenMenu(params string[] extra)
    {
        var first = GameExecutable.Run(["--headless", "--autoplay", "--matches", "1", "--seed", "3", "--data-dir", _folder]);
        Assert.True(first.Code == 0, first.Err);
        // Its match is in the analytics: what the window's run does starts a file of its own.
        File.Delete(Path.Combine(_folder, "analytics.jsonl"));
        var game = GameExecutable.Start(["--window", "540x960", "--seed", "3", "--data-dir", _folder, .. extra]);
        // Said once the first frame is up and the loop runs.
        Assert.True(game.WaitForStderrLines("Sounds synthesised", 1, TimeSpan.FromSeconds(90)), game.Stderr);
        var window = XDoTool("search", "--sync", "--name", "^Flickfist$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var size = Regex.Match(XDoTool("getwindowgeometry", window), @"Geometry: (\d+)x(\d+)");
        Assert.True(size.Success, "no window geometry");
        // The menu's first moments: the way a person's first click waits for it to settle.
        Thread.Sleep(1000);
        return (game, window, int.Parse(size.Groups[1].Value), int.Parse(size.Groups[2].Value));
    }

    private bool AnalyticsSay(string eventName, TimeSpan within)
    {
        var file = Path.Combine(_folder, "analytics.jsonl");
        var clock = Stopwatch.StartNew();
        do
        {
            if (File.Exists(file) && File.ReadAllText(file).Contains($"\"event\":\"{eventName}\"", StringComparison.Ordinal)) return true;
            Thread.Sleep(100);
        }
        while (clock.Elapsed < within);
        return false;
    }

    private static void End(GameExecutable game)
    {
        game.Signal(15);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
    }

    [SkippableFact]
    public void An_instant_click_on_play_starts_matchmaking()
    {
        var why = CannotRun();
        Skip.If(why != null, why);
        var (game, window, width, height) = OpenMenu();
        using (game)
        {
            // PLAY spans the foot of the menu, across its middle.
            XDoTool("mousemove", "--window", window, (width / 2).ToString(), ((int)(height * 0.92f)).ToString());
            Thread.Sleep(300);
            // The press and the release both before the next frame, for certain: sent while the game is
            // stopped, as a frame that takes long on a busy machine has them both come in meanwhile.
            game.Signal(Sigstop);
            XDoTool("click", "1");
            game.Signal(Sigcont);
            Assert.True(AnalyticsSay("Match Started", TimeSpan.FromSeconds(60)), "no match began after the click: " + game.Stderr);
            End(game);
        }
    }

    [SkippableFact]
    public void Instant_tab_presses_all_reach_the_game()
    {
        var why = CannotRun();
        Skip.If(why != null, why);
        var replay = Path.Combine(_folder, "tabs" + ReplayFile.Extension);
        var (game, _, _, _) = OpenMenu("--record", replay);
        using (game)
        {
            // Each press let go at once; apart by more than the 20 ms within which GLFW takes a release
            // and a press of one key on X11 for the key's own auto-repeat, which no person types faster than.
            // All of them before one frame, as above.
            game.Signal(Sigstop);
            for (var i = 0; i < 6; i++)
            {
                XDoTool("key", "--delay", "0", "Tab");
                Thread.Sleep(40);
            }
            game.Signal(Sigcont);
            Thread.Sleep(1000);
            End(game);
        }
        // What the window fed the game, as the replay recorded it: every press, each with its release.
        var events = ReplayFile.Read(replay).Events;
        Assert.Equal(6, events.Count(e => e.Kind == InputEventKind.QueueKey && e.Key == Key.Tab));
        Assert.Equal(6, events.Count(e => e.Kind == InputEventKind.KeyHeld && e.Key == Key.Tab && !e.Flag));
    }
}
