using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Replays;

/// <summary><c>--replay FILE</c>: plays a replay in the window to watch, or headless to check it.</summary>
internal static class ReplayCommand
{
    /// <summary>Game frames per drawn frame while the watcher holds Space.</summary>
    private const int FastFrames = 8;

    /// <summary>Game frames per drawn frame on the way to the match a kept file is for.</summary>
    private const int SeekFrames = 40;

    public static int Run(CommandLine opts)
    {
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

        // The replay plays in a folder of its own, from the save it recorded: the player's own save and
        // replays are never touched.
        var folder = Path.Combine(Path.GetTempPath(), "flickfist-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            if (replay.Header.Save.Length > 0) File.WriteAllBytes(folder + AccountMgr.SavePath, replay.Header.Save);
            Application.PersistentDataPath = folder;
            return Play(opts, replay);
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error in the replay: " + e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A scratch folder left in the temp folder harms nothing.
            }
        }
    }

    private static int Play(CommandLine opts, Replay replay)
    {
        var wall = Stopwatch.StartNew();
        Log.OpenFile(Application.PersistentDataPath);
        GameRandom.InitState(replay.Header.Seed);
        Log.Info($"Flickfist {Application.Version} replaying '{opts.Replay}' ({replay.Frames} frames, {replay.Matches.Count} matches, seed {replay.Header.Seed})");

        var player = new ReplayPlayer(replay);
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
            host = window;
        }
        player.Start();
        Input.Tap = player;
        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        try
        {
            var seekTo = window != null ? player.FocusStartFrame : 0;
            // The recorded pace: each drawn frame waits until the wall clock has caught up with the
            // recorded clock (the window host waits only for its own 60 a second).
            var pace = Stopwatch.StartNew();
            var recorded = 0.0;
            while (!player.Finished && !player.Diverged)
            {
                if (window != null)
                {
                    var extra = player.Frame < seekTo ? SeekFrames : player.FastForwardHeld ? FastFrames - 1 : 0;
                    for (var i = 0; i < extra && !player.Finished && !player.Diverged; i++) FrameLoop.Tick(1f / 60f);
                    if (player.Finished || player.Diverged) break;
                    if (extra > 0)
                    {
                        pace.Restart();
                        recorded = 0;
                    }
                    recorded += replay.FrameSeconds[player.Frame];
                    var ahead = recorded - pace.Elapsed.TotalSeconds;
                    if (ahead > 0.002) Thread.Sleep(TimeSpan.FromSeconds(Math.Min(ahead, 0.25)));
                }
                if (!host.RunFrame()) break;
                if (opts.Frames is { } f && host.Frames >= f) break;
            }
            if (window != null && opts.Screenshot != null) window.SaveScreenshot(opts.Screenshot);
        }
        finally
        {
            Input.Tap = null;
            FrameLoop.Quit();
            window?.Dispose();
        }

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
}
