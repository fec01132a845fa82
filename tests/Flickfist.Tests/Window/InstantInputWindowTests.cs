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
// Run alone (ProcessWide): it moves and clicks the display's one pointer, which every window on it shares.
[Collection(ProcessWide.Name)]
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
        // The keys go to the window that has the focus; with no window manager nothing gives it.
        XDoTool("windowfocus", "--sync", window);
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
    public void The_window_reads_w_and_each_shift_and_the_right_ctrl_as_keys_of_their_own()
    {
        var why = CannotRun();
        Skip.If(why != null, why);
        var file = Path.Combine(_folder, "keys" + ReplayFile.Extension);
        var (game, _, _, _) = OpenMenu("--record", file);
        using (game)
        {
            // Each held a moment, so the window's frames see it down, as two players' keys are.
            foreach (var key in new[] { "w", "Shift_R", "Control_R", "Shift_L" })
            {
                XDoTool("keydown", key);
                Thread.Sleep(200);
                XDoTool("keyup", key);
                Thread.Sleep(200);
            }
            End(game);
        }
        var held = ReplayFile.Read(file).Events.Where(e => e is { Kind: InputEventKind.KeyHeld, Flag: true }).Select(e => e.Key).ToList();
        // xdotool holds the left modifier along with a right one (Shift_L with Shift_R, Control_L with
        // Control_R), so a Left Shift comes with the right one too; the right keys must be there as their own.
        Assert.Equal([Key.W, Key.RightShift, Key.RightControl], held.Where(k => k != Key.LeftShift));
        Assert.Equal(Key.LeftShift, held[^1]);
    }

    /// <summary>
    /// Plays a replay in this process, as the recorded game ran, and notes each frame's stage, whether
    /// the table was between rounds, and whether Space was pressed (its press queued) before it.
    /// </summary>
    private static List<(Flickfist.Game.States Stage, bool Transitioning, bool Space)> Replay(string file)
    {
        var replay = ReplayFile.Read(file);
        var host = Fresh.Engine(replay.Header.Seed);
        File.WriteAllBytes(Flickfist.Game.AccountMgr.FullPath, replay.Header.Save);
        GameRandom.InitState(replay.Header.Seed);
        var player = new ReplayPlayer(replay);
        player.Start();
        Input.Tap = player;
        var frames = new List<(Flickfist.Game.States, bool, bool)>();
        try
        {
            Flickfist.Game.GameScene.Register();
            SceneManager.LoadScene(Flickfist.Game.GameScene.Name);
            while (!player.Finished && !player.Diverged)
            {
                var f = player.Frame;
                var space = false;
                for (var i = replay.EventStart[f]; i < replay.EventStart[f + 1]; i++)
                    space |= replay.Events[i] is { Kind: InputEventKind.QueueKey, Key: Key.Space };
                host.RunFrame();
                var gm = Flickfist.Game.GameMgr.Instance;
                frames.Add(gm == null ? (Flickfist.Game.States.Menu, true, space) : (gm.CurrentStage, gm.Transitioning, space));
            }
            Assert.False(player.Diverged, player.DivergenceReason);
        }
        finally
        {
            Input.Tap = null;
        }
        return frames;
    }

    [SkippableFact]
    [Trait("Category", "Long")]
    public void An_instant_space_puts_the_fist_down()
    {
        var why = CannotRun();
        Skip.If(why != null, why);
        var file = Path.Combine(_folder, "drop" + ReplayFile.Extension);
        var (game, _, _, _) = OpenMenu("--record", file);
        using (game)
        {
            // Tab to PLAY, then Enter in a later frame: in one frame Enter would press what had the focus before.
            XDoTool("key", "Tab");
            Thread.Sleep(300);
            XDoTool("key", "Return");
            Assert.True(AnalyticsSay("Match Started", TimeSpan.FromSeconds(60)), "no match began: " + game.Stderr);
            // A player who only ever taps Space, each tap let go before the next frame (sent while the game
            // is stopped): serves and returns come out weak or not at all, so the bot soon wins an
            // exchange, and the tap that follows must put the fist down.
            for (var i = 0; i < 25; i++)
            {
                game.Signal(Sigstop);
                XDoTool("key", "--delay", "0", "space");
                game.Signal(Sigcont);
                Thread.Sleep(1200);
            }
            End(game);
        }

        // The recorded run played again here, frame by frame, to see what each tap met.
        var frames = Replay(file);
        var drops = 0;
        for (var f = 0; f < frames.Count - 3; f++)
        {
            var (stage, transitioning, _) = frames[f];
            if (stage != Flickfist.Game.States.PlayerDrop || transitioning || !frames[f + 1].Space) continue;
            drops++;
            Assert.True(frames.Skip(f + 1).Take(3).Any(x => x.Stage == Flickfist.Game.States.DamagePlayer),
                $"a tap at frame {f + 1}, with the fist to go down, did not put it down");
        }
        output.WriteLine($"{drops} taps met a fist to go down in {frames.Count} frames");
        Assert.True(frames.Any(x => x.Stage == Flickfist.Game.States.PlayerDrop), "the bot never won an exchange, so no fist was to go down");
        Assert.True(drops > 0, "no tap came while the fist was to go down");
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
