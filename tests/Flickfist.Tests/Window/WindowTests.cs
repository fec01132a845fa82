using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Window;

/// <summary>
/// The real window, run as a child process of the built game (a crash in the native layer cannot take
/// the test run with it). Needs a display: under no display these skip and say why.
/// </summary>
public class WindowTests(ITestOutputHelper output)
{
    private static string? NoDisplay() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "no display: DISPLAY is not set (run the tests under 'xvfb-run -a' to include the window)"
            : null;

    private (int Code, string Out, string Err) RunGame(params string[] args)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Flickfist.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(true);
            throw new TimeoutException("the game did not exit within 3 minutes");
        }
        output.WriteLine(stderr.Result);
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A test that reads its picture at the size it asked for skips where the display cannot hold that
    /// window: the game shrinks it to fit (and says so), and the picture is then another size.
    /// </summary>
    private static void SkipIfShrunk(string stderr, int width, int height)
    {
        var said = Regex.Match(stderr, @"Window: \d+x\d+ does not fit the (\d+x\d+) monitor; opened at (\d+x\d+)");
        Skip.If(said.Success, $"the display ({said.Groups[1].Value}) cannot hold a {width}x{height} window (it opened at {said.Groups[2].Value}); " +
            $"run under 'xvfb-run -a -s \"-screen 0 1280x2400x24\"' to include it");
    }

    private static float Luma((float R, float G, float B) c) => 0.299f * c.R + 0.587f * c.G + 0.114f * c.B;

    [SkippableFact]
    public void The_window_shows_the_lit_table_in_a_darker_room()
    {
        var why = NoDisplay();
        Skip.If(why != null, why);
        var dir = Fresh.TempDir();
        var shot = Path.Combine(dir, "frame.png");
        var (code, stdout, stderr) = RunGame("--window", "540x960", "--frames", "30", "--screenshot", shot, "--data-dir", dir, "--seed", "7");
        Assert.Equal(0, code);
        // A program that does not compile falls back to raylib's plain look without stopping the game.
        Assert.DoesNotContain("shader failed to compile", stderr);
        Assert.Contains("\"frames\":30", stdout);
        // Nothing takes the focus from a window on a display without a window manager: the game is not
        // paused, and 30 frames of at least 1/60 s each run half a second of game time or more.
        var gameSeconds = double.Parse(Regex.Match(stdout, "\"gameSeconds\":([0-9.]+)").Groups[1].Value, CultureInfo.InvariantCulture);
        Assert.True(gameSeconds > 0.45, $"the game ran only {gameSeconds} s of game time in 30 frames");
        Assert.True(File.Exists(shot), "no screenshot was written");

        var png = Png.Read(shot);
        // A display smaller than the window shrinks it, but never out of its portrait shape.
        Assert.InRange(png.Width / (float)png.Height, 0.55f, 0.575f);

        // The middle of the picture is the table: warm wood, clearly red over blue.
        var table = png.Mean(0.3f, 0.3f, 0.7f, 0.45f);
        Assert.True(table.R > 0.35f && table.R - table.B > 0.15f && table.G > table.B, $"the centre is not warm wood: {table}");
        // The room round it (the top corners, beyond the far end of the table) is much darker.
        var left = png.Mean(0f, 0f, 0.06f, 0.04f);
        var right = png.Mean(0.94f, 0f, 1f, 0.04f);
        Assert.True(Luma(left) < Luma(table) * 0.5f && Luma(right) < Luma(table) * 0.5f,
            $"the room is not darker than the table: corners {left} {right}, table {table}");

        // Not a flat fill: the grain, the hand, the coin and the falloff give the picture detail.
        double sum = 0, sq = 0;
        var n = 0;
        for (var y = 0; y < png.Height; y += 4)
            for (var x = 0; x < png.Width; x += 4)
            {
                var l = Luma(png.Pixel(x, y));
                sum += l;
                sq += l * l;
                n++;
            }
        var sd = Math.Sqrt(sq / n - (sum / n) * (sum / n));
        Assert.True(sd > 0.06, $"the picture is nearly flat (deviation {sd:0.000})");
    }

    /// <summary>
    /// No display set, and a display set that no server answers (raylib would crash in native code on
    /// it): each is said, with status 1, before the scene is built, so a new player's save is not made.
    /// </summary>
    [SkippableTheory]
    [InlineData(null, "DISPLAY")]
    [InlineData("unserved", "cannot be reached")]
    public void With_no_display_the_game_says_so_and_exits_1(string? display, string said)
    {
        // Runs with the display taken away, so it needs none; it skips only where the game cannot start at all.
        var dll = Path.Combine(AppContext.BaseDirectory, "Flickfist.dll");
        Skip.IfNot(File.Exists(dll), "the game was not built beside the tests");
        Skip.IfNot(OperatingSystem.IsLinux(), "only Linux tells a missing display by its environment");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false,
        };
        var data = Fresh.TempDir();
        psi.ArgumentList.Add(dll);
        psi.ArgumentList.Add("--frames");
        psi.ArgumentList.Add("5");
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data);
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        if (display == "unserved")
        {
            var n = 700;
            while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
            display = ":" + n.ToString(CultureInfo.InvariantCulture);
            psi.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)));
        Assert.True(p.ExitCode == 1, $"exit {p.ExitCode}: {err.Result}");
        Assert.Contains("cannot open the game window", err.Result);
        Assert.Contains(said, err.Result);
        if (display != null) Assert.Contains(display, err.Result);
        Assert.False(File.Exists(Path.Combine(data, "SaveData_Marblefen.qor")), "the scene was built for a window that never opened");
    }

    /// <summary>
    /// A run recorded here from the keyboard (play, then Escape once the coin is in play), replayed in the
    /// window, which shows its last frame: the pause menu over the frozen match.
    /// </summary>
    private static string RecordPausedMatch() =>
        RecordFromTheMenu(5, "paused", host =>
        {
            foreach (var key in new[] { Flickfist.Engine.Key.Tab, Flickfist.Engine.Key.Enter })
            {
                Flickfist.Engine.Input.QueueKey(key);
                host.Run(10);
            }
            Assert.True(host.RunUntil(() => Flickfist.Game.GameMgr.Instance is { CurrentStage: Flickfist.Game.States.PlayerFlick or Flickfist.Game.States.EnemyFlick }, 60 * 30), "no match began");
            host.Run(60);
            Flickfist.Engine.Input.QueueKey(Flickfist.Engine.Key.Escape);
            host.Run(30);
            Assert.True(Flickfist.Game.GamePause.IsPaused);
        });

    /// <summary>
    /// Records, in this process, a returning player's run from the menu's first frames on, with
    /// <paramref name="play"/> feeding the input; returns the replay file, for the window to play back.
    /// </summary>
    private static string RecordFromTheMenu(int seed, string name, Action<Flickfist.Engine.HeadlessHost> play)
    {
        var host = Fresh.Engine(seed);
        Flickfist.Game.AccountMgr.Load();
        Flickfist.Game.TutorialMgr.ActivateTutorial = false;
        Flickfist.Engine.GameRandom.InitState(seed);
        var file = Path.Combine(Fresh.TempDir(), name + Flickfist.Replays.ReplayFile.Extension);
        var recorder = Flickfist.Replays.ReplayRecorder.Start(seed, file, store: null);
        Flickfist.Engine.Input.Tap = recorder;
        try
        {
            Flickfist.Game.GameScene.Register();
            Flickfist.Engine.SceneManager.LoadScene(Flickfist.Game.GameScene.Name);
            host.Run(30);
            play(host);
        }
        finally
        {
            recorder.Finish();
            Flickfist.Engine.Input.Tap = null;
        }
        return file;
    }

    /// <summary>Where the keyboard's parts lie on the picture, in fractions of it, y down.</summary>
    internal readonly record struct KeyboardPlaces(Flickfist.Engine.Rect Card, Flickfist.Engine.Rect Key, Flickfist.Engine.Rect Done, Flickfist.Engine.Rect Delete);

    /// <summary>
    /// A run recorded here with the pad alone at a window size: the name field, A, the old name deleted
    /// with B and a new one typed, the focus left on a letter. Replayed, its last frame shows the keyboard.
    /// </summary>
    internal static (string File, KeyboardPlaces Places) RecordNameKeyboard(int width, int height, string typed)
    {
        var host = Fresh.Engine(8);
        Flickfist.Engine.Screen.Width = width;
        Flickfist.Engine.Screen.Height = height;
        Flickfist.Game.AccountMgr.Load();
        Flickfist.Game.TutorialMgr.ActivateTutorial = false;
        Flickfist.Engine.GameRandom.InitState(8);
        var file = Path.Combine(Fresh.TempDir(), "keyboard" + Flickfist.Replays.ReplayFile.Extension);
        var recorder = Flickfist.Replays.ReplayRecorder.Start(8, file, store: null);
        Flickfist.Engine.Input.Tap = recorder;
        try
        {
            Flickfist.Game.GameScene.Register();
            Flickfist.Engine.SceneManager.LoadScene(Flickfist.Game.GameScene.Name);
            host.Run(30);
            Desktop.NameKeyboardTests.OpenWithPad(host);
            var osk = Desktop.NameKeyboardTests.Osk;
            while (osk.Screen.Text.Length > 0)
            {
                Flickfist.Engine.Input.SetPadButton(Flickfist.Engine.PadButton.B, true);
                host.Run(1);
                Flickfist.Engine.Input.SetPadButton(Flickfist.Engine.PadButton.B, false);
                host.Run(1);
            }
            Desktop.NameKeyboardTests.TypeWithPad(host, typed);
            Desktop.NameKeyboardTests.GoTo(host, osk.Keys[Flickfist.Game.NameKeyboard.Columns * 2 + 4]);
            host.Run(30);
            Assert.True(osk.Screen.IsOpen);
            Flickfist.Engine.Rect Frac(Flickfist.Engine.RectTransform rt)
            {
                var r = rt.ScreenRect;
                return new Flickfist.Engine.Rect(r.X / width, 1f - (r.Y + r.Height) / height, r.Width / width, r.Height / height);
            }
            var card = osk.Screen.Modal.Card!.GameObject.GetComponent<Flickfist.Engine.RectTransform>()!;
            return (file, new KeyboardPlaces(Frac(card), Frac(osk.Keys[0].RectTransform), Frac(osk.Done.RectTransform), Frac(osk.Delete.RectTransform)));
        }
        finally
        {
            recorder.Finish();
            Flickfist.Engine.Input.Tap = null;
        }
    }

    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1080, 2340)]
    [InlineData(1280, 800)]
    public void The_on_screen_keyboard_is_drawn_whole_over_the_menu(int width, int height)
    {
        var why = NoDisplay();
        Skip.If(why != null, why);
        var (replay, at) = RecordNameKeyboard(width, height, "Mira 7");
        var shot = Path.Combine(Fresh.TempDir(), $"keyboard-{width}x{height}.png");
        var (code, stdout, stderr) = RunGame("--replay", replay, "--screenshot", shot);
        output.WriteLine(shot);
        SkipIfShrunk(stderr, width, height);
        Assert.Equal(0, code);
        Assert.Contains("\"replay\":\"verified\"", stdout);
        Assert.Contains("On-screen keyboard opened", stderr);
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.True(at.Card.X >= 0 && at.Card.Y >= 0 && at.Card.XMax <= 1 && at.Card.YMax <= 1, $"the card runs off the window: {at.Card}");

        (float R, float G, float B) Around(float x, float y) => png.Mean(x - 0.004f, y - 0.002f, x + 0.004f, y + 0.002f);
        // The card's navy in its margin left of the keys; a key's lighter navy under its letter.
        var card = Around((at.Card.X + at.Key.X) / 2, at.Key.Y + at.Key.Height / 2);
        Assert.True(Luma(card) < 0.15f && card.B >= card.R, $"no dark card beside the keys: {card}");
        var key = Around(at.Key.X + at.Key.Width / 2, at.Key.Y + at.Key.Height * 0.8f);
        Assert.True(key.B > key.R + 0.1f && key.B > 0.25f, $"no navy key on the grid: {key}");
        // DONE is gold beside its word; DELETE red.
        var done = Around(at.Done.X + at.Done.Width * 0.08f, at.Done.Y + at.Done.Height * 0.6f);
        Assert.True(done.R > 0.7f && done.G > 0.55f && done.B < 0.45f, $"no gold DONE button: {done}");
        var delete = Around(at.Delete.X + at.Delete.Width * 0.08f, at.Delete.Y + at.Delete.Height * 0.6f);
        Assert.True(delete.R > 0.6f && delete.G < 0.4f, $"no red DELETE key: {delete}");
    }

    [SkippableFact]
    public void The_pause_menu_is_drawn_over_the_frozen_match_at_540_by_960()
    {
        var why = NoDisplay();
        Skip.If(why != null, why);
        var replay = RecordPausedMatch();
        var shot = Path.Combine(Fresh.TempDir(), "paused.png");
        var (code, stdout, stderr) = RunGame("--replay", replay, "--screenshot", shot);
        SkipIfShrunk(stderr, 540, 960);
        Assert.Equal(0, code);
        Assert.Contains("\"replay\":\"verified\"", stdout);
        Assert.Contains("Paused", stderr);
        var png = Png.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The card: a dark navy block across the middle, its title in white near its top.
        var card = png.Mean(0.15f, 0.45f, 0.2f, 0.5f);
        Assert.True(Luma(card) < 0.2f && card.B >= card.R, $"no dark card in the middle: {card}");
        // RESUME, the focused first button, is gold: strongly red and green over blue.
        var resume = png.Mean(0.25f, 0.35f, 0.3f, 0.36f);
        Assert.True(resume.R > 0.7f && resume.G > 0.6f && resume.B < 0.45f, $"no gold resume button: {resume}");
        // QUIT GAME at the bottom of the card is red.
        var quit = png.Mean(0.25f, 0.645f, 0.3f, 0.66f);
        Assert.True(quit.R > 0.7f && quit.G < 0.45f, $"no red quit button: {quit}");
        // The match behind is dimmed: the table's wood at the screen's foot is darker than it is in play.
        var foot = png.Mean(0.05f, 0.9f, 0.95f, 0.98f);
        Assert.True(Luma(foot) < 0.35f, $"the match behind is not dimmed: {foot}");
    }

    [SkippableFact]
    public void Stdout_holds_the_json_line_alone_with_raylib_s_messages_in_the_log()
    {
        var why = NoDisplay();
        Skip.If(why != null, why);
        var dir = Fresh.TempDir();
        var (code, stdout, _) = RunGame("--window", "540x960", "--frames", "5", "--data-dir", dir, "--seed", "3");
        Assert.Equal(0, code);
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.StartsWith("{\"frames\":5", lines[0]);
        Assert.Contains("raylib: ", File.ReadAllText(Path.Combine(dir, "flickfist.log")));
    }

    [SkippableFact]
    public void A_name_in_a_script_beyond_the_atlases_gets_its_glyphs_once_typed()
    {
        var why = NoDisplay();
        Skip.If(why != null, why);
        // Recorded here: the keyboard to the name field, an Armenian and a Hebrew letter typed, Enter.
        var file = RecordFromTheMenu(6, "typed", host =>
        {
            // Play first, then the settings button, then the name field, in reading order.
            for (var i = 0; i < 3; i++)
            {
                Flickfist.Engine.Input.QueueKey(Flickfist.Engine.Key.Tab);
                host.Run(5);
            }
            Assert.Equal(Flickfist.Game.GameScene.Last.Menu.NameField, Flickfist.Engine.FocusNavigator.Focused);
            Flickfist.Engine.Input.QueueKey(Flickfist.Engine.Key.Enter);
            host.Run(5);
            Assert.True(Flickfist.Game.GameScene.Last.Menu.NameField.IsFocused);
            foreach (var c in "\u0531\u05E9") Flickfist.Engine.Input.QueueChar(c);
            host.Run(5);
            Flickfist.Engine.Input.QueueKey(Flickfist.Engine.Key.Enter);
            host.Run(120);
        });
        var (code, _, stderr) = RunGame("--replay", file);
        Assert.Equal(0, code);
        Assert.Contains("the font now draws", stderr);
    }
}
