using System.Diagnostics;
using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist;

public static class Program
{
    public static int Main(string[] args)
    {
        // The run's world, bound to this thread for the whole run; a caller's own world comes back after.
        var world = new EngineWorld();
        var before = world.Bind();
        try
        {
            return Start(args);
        }
        finally
        {
            world.Dispose();
            before?.Bind();
        }
    }

    private static int Start(string[] args)
    {
        // The engine names the data folder and the log file after the product; the executable says what it is.
        Application.ProductName = "Flickfist";
        var opts = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("flickfist: " + error);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (opts.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (opts.Version)
        {
            Console.WriteLine("Flickfist " + Application.Version);
            return 0;
        }
        if (opts.PrintRules)
        {
            Console.Out.Write(GameRulesFile.Write(GameRules.Default));
            return 0;
        }
        if (opts.Rules != null)
        {
            // Read before anything is touched: a run must not start, take its folder or write a save by rules it then refuses.
            if (GameRulesFile.Read(opts.Rules, out var why) is not { } rules)
            {
                Console.Error.WriteLine("flickfist: " + why);
                Console.Error.WriteLine("flickfist --print-rules writes the game's own rules, a file to start from.");
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
            GameRules.Use(rules);
        }

        var dataDir = opts.DataDir ?? Environment.GetEnvironmentVariable("FLICKFIST_DATA_DIR");
        if (string.IsNullOrWhiteSpace(dataDir)) dataDir = Application.DefaultDataPath();
        if (OutputOverGameFile(opts, dataDir) is { } refused)
        {
            Console.Error.WriteLine("flickfist: " + refused);
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        // It does not touch the data folder: a replay plays in a scratch folder.
        if (opts.Replay != null) return Replays.ReplayCommand.Run(opts);

        string? problem;
        try
        {
            dataDir = Path.GetFullPath(dataDir);
            problem = DataFolder.Prepare(dataDir);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            problem = e.Message;
        }
        if (problem != null)
        {
            Console.Error.WriteLine($"flickfist: cannot use the data folder '{dataDir}': {problem}");
            Console.Error.WriteLine("Choose a folder you can write to with --data-dir DIR or FLICKFIST_DATA_DIR.");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        Application.PersistentDataPath = dataDir;

        // Only reads, so it may look at a folder another copy of the game is playing in.
        if (opts.PrintSave) return SavePrinter.Print(Console.Out, Console.Error);

        // One game per data folder: two would write over each other's saves, logs and analytics.
        if (!DataFolder.TryTake(dataDir, out var folderLock, out var lockProblem))
            return AlreadyRunning(opts, dataDir);

        // A data folder deleted under the running game is made again by whoever writes first; the lock
        // went with the old folder, so it is taken again on the new one.
        DataFolderWatch.Remade += folder =>
        {
            if (!DataFolder.TryTake(folder, out var again, out _) || again == null) return;
            folderLock?.Dispose();
            folderLock = again;
        };
        using var endSignals = new EndSignals();
        try
        {
            return Run(opts, lockProblem);
        }
        catch (ErrorAlreadyLogged)
        {
            return 1;
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error: " + e);
            return 1;
        }
        finally
        {
            Log.CloseFile();
            folderLock?.Dispose();
        }
    }

    /// <summary>An output option that names one of the game's own files, said for the player; null when none does.</summary>
    private static string? OutputOverGameFile(CommandLine opts, string dataDir)
    {
        foreach (var (option, path) in new[] { ("--record", opts.Record), ("--audio-out", opts.AudioOut), ("--screenshot", opts.Screenshot) })
        {
            if (path == null) continue;
            if (GameFiles.Claimed(path, dataDir, UserSettings.Folder) is { } own)
                return $"{option} '{path}' would write over the game's own {own}; name a file outside the game's folders";
        }
        return null;
    }

    /// <summary>Exit status 3: the folder belongs to another running game; said on stderr and, with a window, in one.</summary>
    private static int AlreadyRunning(CommandLine opts, string dataDir)
    {
        var message = "Flickfist is already running with the data folder " + dataDir;
        Console.Error.WriteLine("flickfist: " + message);
        if (!opts.Headless)
            MessageWindow.Show(opts, "Flickfist is already running",
                "Another copy of the game is using the data folder " + dataDir +
                ". Close it first, or start this one with another folder (--data-dir DIR).");
        return 3;
    }

    private static int Run(CommandLine opts, string? lockProblem)
    {
        var wall = Stopwatch.StartNew();
        Log.OpenFile(Application.PersistentDataPath);
        var seed = opts.Seed ?? Environment.TickCount;
        // First, so a log sent in says which build wrote it before anything else.
        Log.Info($"Flickfist {Application.Version} starting (seed {seed}, data folder {Application.PersistentDataPath})");
        if (GameRules.Current.IsCustom) Log.Info($"Playing by the rules in '{opts.Rules}' (rules {GameRules.Current.Hash[..12]}), not the game's own.");
        if (lockProblem != null)
            Log.Warning($"The data folder cannot be locked ({lockProblem}); another copy of the game started on it would not be stopped.");
        GameRandom.InitState(seed);
        // The sound's own generator, seeded apart from the game's so a seeded run also sounds the same.
        Audio.Random.Seed(seed);
        UserSettings.Current = UserSettings.Load();
        if (opts.Autoplay && UserSettings.Current.ToggleCharge)
        {
            // The autoplayer and the models hold to charge and let go to flick; with the charge on a toggle
            // their flicks never go, and the run would play on without end.
            Console.Error.WriteLine($"flickfist: --autoplay charges by holding, but charging by toggle is on in '{UserSettings.FullPath}': " +
                $"turn it off in Settings, or set {UserSettings.FolderVariable} to another folder, to autoplay.");
            return 2;
        }

        // The autoplayer by default; with --skill, a human-like model of that level.
        Action? autoplayer = !opts.Autoplay ? null
            : opts.Duel ? DuelAutoplay(HumanSkill.ByName(opts.Skill ?? ""), seed)
            : HumanSkill.ByName(opts.Skill ?? "") is { } skill ? HumanPlayer.ForGameSeed(skill, seed).BeforeFrame
            : new Autoplayer().BeforeFrame;
        IHost? host = null;
        RaylibHost? window = null;
        if (opts.Headless)
        {
            host = new HeadlessHost(opts.WindowWidth, opts.WindowHeight);
        }
        else if (RaylibHost.PrepareToOpen(opts) is { } cannot)
        {
            return CannotOpenWindow(cannot);
        }

        if (StartRecorder(opts, seed) is not { } recorder) return 2;
        Input.Tap = recorder;
        WavAudioBackend? wav = null;
        if (opts.AudioOut != null && !TryOpenAudioOut(opts.AudioOut, out wav)) return 2;
        // A window renders the sounds on a worker once its first frame is up, so that frame neither waits
        // for them nor shares the processor with them; a headless recording renders them first, so it is
        // whole. A headless run with nothing to hear them keeps them silent: a short run's cold start
        // should not pay for sounds nobody mixes.
        if (!opts.Headless || wav == null) GameSounds.RegisterSilent();
        else GameSounds.StartRendering(onWorker: false);

        GameScene.Register();
        // The first scene opens on the duel's screen, and its start record says so for the replay.
        if (opts.Duel) DuelSetup.Current.Stage = DuelStage.Choosing;
        if (host == null)
        {
            // The window builds the scene while it opens (the recorder above read the save before it could change).
            window = RaylibHost.TryCreate(opts, out var why, buildMeanwhile: () => SceneManager.LoadScene(GameScene.Name));
            if (window == null)
            {
                recorder.Finish();
                Input.Tap = null;
                return CannotOpenWindow(why);
            }
            host = window;
        }
        else
        {
            SceneManager.LoadScene(GameScene.Name);
        }

        PlayFrames(opts, host, window, recorder, autoplayer, wav);

        if (opts.Frames != null || opts.Matches != null || opts.Headless) PrintRunSummary(host, wall);
        return 0;
    }

    /// <summary>The run's replay, or null when --record names a file that cannot be written (said on stderr).</summary>
    private static Replays.ReplayRecorder? StartRecorder(CommandLine opts, int seed)
    {
        try
        {
            var store = Replays.ReplayStore.InDataFolder(Application.PersistentDataPath);
            // On a full disk the save takes the kept replays' room, oldest first.
            AccountMgr.MakeRoom = store.DropOldest;
            return Replays.ReplayRecorder.Start(seed, opts.Record, store);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"flickfist: cannot write the replay '{opts.Record}': {e.Message}");
            return null;
        }
    }

    /// <summary>The offline mix of --audio-out, made the sound's backend; false when the file cannot be written (said, with the usage, on stderr).</summary>
    private static bool TryOpenAudioOut(string audioOut, out WavAudioBackend? wav)
    {
        wav = null;
        try
        {
            wav = new WavAudioBackend(Path.GetFullPath(audioOut));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"flickfist: cannot write the sound to '{audioOut}': {e.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return false;
        }
        Audio.Backend = wav;
        return true;
    }

    /// <summary>
    /// Both hands of a duel autoplayed (the autoplayer, or with a skill two models of it): player 1 on the
    /// mouse, which also goes through the duel's screen and its rematches, player 2 on the second controller,
    /// as two people at one machine would hold them.
    /// </summary>
    private static Action DuelAutoplay(HumanSkill? skill, int seed)
    {
        Action near, far;
        if (skill != null)
        {
            near = HumanPlayer.ForGameSeed(skill, seed, duelPartner: HandDevice.Pad2).BeforeFrame;
            far = HumanPlayer.ForGameSeed(skill, seed, device: HandDevice.Pad2, farEnd: true).BeforeFrame;
        }
        else
        {
            near = new Autoplayer().BeforeFrame;
            far = new Autoplayer(device: HandDevice.Pad2, farEnd: true).BeforeFrame;
        }
        return () =>
        {
            near();
            far();
        };
    }

    private static void PlayFrames(CommandLine opts, IHost host, RaylibHost? window, Replays.ReplayRecorder recorder, Action? autoplayer, WavAudioBackend? wav)
    {
        try
        {
            while (true)
            {
                autoplayer?.Invoke();
                if (!host.RunFrame()) break;
                if (opts.ReportStartup && host.Frames == 1) ReportStartup();
                if (host.Frames == 1 && window != null) GameSounds.StartRendering(onWorker: true);
                if (opts.Frames is { } f && host.Frames >= f) break;
                if (opts.Matches is { } m && MatchStats.PaidOut >= m) break;
            }
            if (window != null && opts.Screenshot != null) window.SaveScreenshot(opts.Screenshot);
        }
        catch (Exception e)
        {
            Log.Error("Unhandled error: " + e);
            if (recorder.KeepAfterError() is { } kept) Log.Error("The replay of the match that ended in this error: " + kept);
            throw new ErrorAlreadyLogged();
        }
        finally
        {
            recorder.Finish();
            Input.Tap = null;
            FrameLoop.Quit();
            window?.Dispose();
            if (wav != null)
            {
                if (Audio.Backend == wav) Audio.Backend = null;
                wav.Dispose();
            }
        }
    }

    /// <summary>The one JSON line a headless or bounded run prints as it exits.</summary>
    private static void PrintRunSummary(IHost host, Stopwatch wall)
    {
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv,
            $"{{\"frames\":{host.Frames},\"gameSeconds\":{Time.GameTime:0.###},\"wallSeconds\":{wall.Elapsed.TotalSeconds:0.###},\"matches\":{MatchStats.Results},\"wins\":{MatchStats.Wins},\"losses\":{MatchStats.Losses}}}"));
    }

    private static int CannotOpenWindow(string? why)
    {
        Console.Error.WriteLine("flickfist: cannot open the game window: " + why);
        Console.Error.WriteLine("Run it on a desktop session, under 'xvfb-run -a', or with --headless.");
        return 1;
    }

    /// <summary>
    /// The moment the first frame was shown, as the wall clock and as seconds since the process started,
    /// so a launcher (the bench) can measure start-up from outside against its own clock.
    /// </summary>
    private static void ReportStartup()
    {
        var now = DateTime.UtcNow;
        double sinceStart;
        try
        {
            sinceStart = (now - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            sinceStart = -1;
        }
        var inv = CultureInfo.InvariantCulture;
        Console.Out.WriteLine(string.Create(inv, $"{{\"firstFrameUtcTicks\":{now.Ticks},\"firstFrameSeconds\":{sinceStart:0.####}}}"));
        Console.Out.Flush();
    }

    /// <summary>An error the run has logged with its replay; the caller only sets the exit status.</summary>
    private sealed class ErrorAlreadyLogged : Exception;
}
