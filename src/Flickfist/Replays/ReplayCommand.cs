using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Replays;

/// <summary><c>--replay FILE</c>: plays a replay in the window to watch, or headless to check it.</summary>
internal static class ReplayCommand
{
    /// <summary>The most a drawn frame spends running game frames on the way to a match: a sixtieth less the drawing.</summary>
    private const double SeekBudgetSeconds = 0.012;

    public static int Run(CommandLine opts)
    {
        // SIGTERM and Ctrl-C end a replay as they end the game: the frame finishes, the line is printed, and the
        // scratch folder goes with it.
        using var endSignals = new EndSignals();
        ReplayScratch.RemoveLeftovers();
        Replay replay;
        try
        {
            replay = ReplayFile.Read(opts.Replay!);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine("flickfist: " + e.Message);
            return 2;
        }
        // It plays by the rules it was recorded with, or not at all: any others would play another game.
        var rules = GameRules.Default;
        if (replay.Header.Rules.Length > 0)
        {
            if (GameRulesFile.Parse(replay.Header.Rules, out var why) is not { } recorded)
            {
                Console.Error.WriteLine($"flickfist: '{opts.Replay}' was played by rules this game cannot play: {why}");
                return 2;
            }
            rules = recorded;
        }
        GameRules.Use(rules);

        // The replay plays in a folder of its own, from the save it recorded: the player's own save and
        // replays are never touched.
        var status = 1;
        var restartAt = 0;
        ReplayScratch scratch;
        try
        {
            scratch = ReplayScratch.Create();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"flickfist: cannot make a folder to play the replay in under {Path.GetTempPath()}: {e.Message}");
            return 1;
        }
        try
        {
            Application.PersistentDataPath = scratch.Folder;
            // The settings too: a recorded press in Settings, or the window's size at its close, would
            // otherwise write the watcher's own preferences with the replay's.
            UserSettings.Folder = scratch.Folder;
            status = Play(opts, replay, out restartAt);
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error in the replay: " + e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
            scratch.Dispose();
        }
        return restartAt > 0 ? PlayAgain(opts.Replay!, restartAt) : status;
    }

    /// <summary>
    /// Going back a match: the engine's world carries over from match to match and cannot be wound back,
    /// so the replay is played again by a fresh process of the game, from the start up to that match. This
    /// one's window has closed; it waits for the new one and exits as it does.
    /// </summary>
    private static int PlayAgain(string file, int match)
    {
        var exe = Environment.ProcessPath;
        if (exe == null)
        {
            Console.Error.WriteLine("flickfist: cannot go back a match: the game's executable is not known");
            return 1;
        }
        var start = new ProcessStartInfo(exe) { UseShellExecute = false };
        // Started as "dotnet Flickfist.dll", the game is the assembly, not the host. Named from the app's
        // folder: a single-file or ahead-of-time build has no assembly location (and is never so started).
        if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, typeof(ReplayCommand).Assembly.GetName().Name + ".dll"));
        start.ArgumentList.Add("--replay");
        start.ArgumentList.Add(Path.GetFullPath(file));
        start.ArgumentList.Add("--from-match");
        start.ArgumentList.Add(match.ToString(CultureInfo.InvariantCulture));
        Log.Info($"Replay: going back to match {match} in a fresh process");
        try
        {
            using var again = Process.Start(start);
            if (again == null) return 1;
            again.WaitForExit();
            return again.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Console.Error.WriteLine("flickfist: cannot go back a match: " + e.Message);
            return 1;
        }
    }

    private static int Play(CommandLine opts, Replay replay, out int restartAt)
    {
        restartAt = 0;
        var wall = Stopwatch.StartNew();
        Log.OpenFile(Application.PersistentDataPath);
        Log.Info($"Flickfist {Application.Version} replaying '{opts.Replay}' ({replay.Frames} frames, {replay.Matches.Count} matches, seed {replay.Header.Seed})");

        var player = new ReplayPlayer(replay);
        // A file kept for one match is watched from that match unless another is asked for.
        var viewer = new ReplayViewer(replay, opts.FromMatch ?? Math.Max(1, replay.FocusMatch));
        if (opts.FromMatch is { } from && from > viewer.LastMatch)
        {
            Console.Error.WriteLine($"flickfist: --from-match {from}: the replay holds {viewer.LastMatch} match{(viewer.LastMatch == 1 ? "" : "es")}");
            return 2;
        }
        IHost host;
        RaylibHost? window = null;
        if (opts.Headless)
        {
            host = new HeadlessHost(replay.Header.ScreenWidth, replay.Header.ScreenHeight);
        }
        else
        {
            // The recorded size, not the remembered one, and nothing remembered from watching a replay.
            opts.WindowWidth = replay.Header.ScreenWidth;
            opts.WindowHeight = replay.Header.ScreenHeight;
            opts.WindowSizeGiven = true;
            window = RaylibHost.TryCreate(opts, out var why);
            if (window == null)
            {
                Console.Error.WriteLine("flickfist: cannot open the game window: " + why);
                Console.Error.WriteLine("Run it on a desktop session, under 'xvfb-run -a', or with --headless.");
                return 1;
            }
            player.Viewer = viewer;
            window.Overlay = new ReplayMark(viewer, player).Draw;
            host = window;
        }
        player.Start();
        Input.Tap = player;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        try
        {
            if (window != null)
            {
                Watch(window, player, viewer, opts.Frames);
            }
            else
            {
                while (!player.Finished && !player.Diverged)
                {
                    if (!host.RunFrame()) break;
                    if (opts.Frames is { } f && host.Frames >= f) break;
                }
            }
            if (window != null && opts.Screenshot != null) window.SaveScreenshot(opts.Screenshot);
        }
        finally
        {
            Input.Tap = null;
            FrameLoop.Quit();
            window?.Dispose();
        }
        if (!Application.QuitRequested && !player.Diverged) restartAt = viewer.RestartAtMatch;
        if (restartAt > 0) return 0;

        var inv = CultureInfo.InvariantCulture;
        if (player.Diverged)
        {
            var match = MatchStats.PaidOut + 1;
            Console.Error.WriteLine(string.Create(inv, $"flickfist: the replay diverged at frame {player.DivergedAt} (in match {match}): {player.DivergenceReason}"));
            Log.Error(string.Create(inv, $"Replay diverged at frame {player.DivergedAt}: {player.DivergenceReason}"));
            return 1;
        }
        var outcome = player.Finished ? "verified" : "stopped";
        var save = FileRead.ReadAll(AccountMgr.FullPath, SaveFileReader.MaxFileBytes, out var saved, out _) == ReadOutcome.Read
            ? Convert.ToHexStringLower(SHA256.HashData(saved)) : "";
        Console.Out.WriteLine(string.Create(inv,
            $"{{\"replay\":\"{outcome}\",\"frames\":{player.Frame},\"matches\":{player.MatchesChecked},\"save\":\"{save}\",\"wallSeconds\":{wall.Elapsed.TotalSeconds:0.###}}}"));
        return 0;
    }

    /// <summary>The window's loop: each drawn frame runs what the viewer asks for, waiting while nothing is due.</summary>
    private static void Watch(RaylibHost window, ReplayPlayer player, ReplayViewer viewer, long? frames)
    {
        Func<bool> stop = () => player.Finished || player.Diverged;
        var wall = Stopwatch.StartNew();
        while (!player.Finished && !player.Diverged && viewer.RestartAtMatch == 0)
        {
            var step = viewer.Next(player.Frame, wall.Elapsed.TotalSeconds);
            if (step.WaitSeconds > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(Math.Min(step.WaitSeconds, 0.25)));
                step = viewer.Next(player.Frame, wall.Elapsed.TotalSeconds);
            }
            if (!window.RunFrame(step.Frames, stop, step.Seeking ? SeekBudgetSeconds : double.PositiveInfinity)) break;
            if (frames is { } f && window.Frames >= f) break;
        }
    }
}
