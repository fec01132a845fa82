using System.Globalization;
using System.Text;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Replays;

namespace Flickfist.Lab;

/// <summary>One piece of the lab's work: a single match on a made-up account, or a career from a new one.</summary>
/// <param name="Shop">What the player buys on the menu (<see cref="ShopStrategy.Name"/>); the cheapest card by default.</param>
public readonly record struct LabJob(bool Career, int Seed, string Skill, int League, int Strength, int Accuracy, int Earnings, int CareerId, int CareerMatches,
    string Shop = "cheapest")
{
    public string Encode() => string.Create(CultureInfo.InvariantCulture,
        $"{(Career ? "career" : "match")} {Seed} {Skill} {League} {Strength} {Accuracy} {Earnings} {CareerId} {CareerMatches} {Shop}");

    public static LabJob Decode(string line)
    {
        var p = line.Split(' ');
        int I(int i) => int.Parse(p[i], CultureInfo.InvariantCulture);
        return new LabJob(p[0] == "career", I(1), p[2], I(3), I(4), I(5), I(6), I(7), I(8), p[9]);
    }
}

/// <summary>
/// Plays the lab's jobs in this process, each in a world of its own with a fresh account and its own seed,
/// so a job's rows are the same whichever process or thread plays it and whatever it played before.
/// </summary>
public static class LabRunner
{
    public const string Header =
        "mode,seed,skill,league,career,match,strength,accuracy,earnings,bot_strength,bot_accuracy,bot_wins," +
        "result,hits_by_player,hits_by_bot,game_seconds,rallies,exchanges_lost,returns,perfect_flicks,currency_earned,trophies_earned," +
        "league_after,trophies_after,currency_after,total_game_seconds";

    /// <summary>Game seconds a match may run, screens included, before the lab calls it stuck.</summary>
    internal const double StuckAfterSeconds = 400;

    public static readonly string[] Skills = ["beginner", "average", "expert", "perfect"];

    public static int LeagueCount => GameScene.LeagueTable().Length;

    public static int TrophiesNeeded(int league) => GameScene.LeagueTable()[league].Needed;

    /// <summary>Plays one job and hands each match's row to <paramref name="row"/>.</summary>
    /// <param name="makePlayer">Makes the player from the job's seed; the job's skill by default.</param>
    /// <param name="recordTo">A replay file to record the job to, kept for its last match, or null.</param>
    /// <param name="stopRequested">Asked between frames; true gives the job up (<see cref="LabCommand.LabJobStopped"/>).</param>
    /// <param name="rules">The rules the job plays by; the game's own by default.</param>
    public static void Play(LabJob job, Action<string> row, Func<int, Action>? makePlayer = null, string? recordTo = null,
        Func<bool>? stopRequested = null, GameRules? rules = null)
    {
        rules ??= GameRules.Default;
        // Disposed at the end, which unbinds it and closes its files: nothing of the job outlives it.
        var world = EngineWorld.Begin();
        GameRules.Use(rules);
        var folder = Reset(job.Seed);
        try
        {
            PlayInWorld(job, row, makePlayer, recordTo, stopRequested);
        }
        finally
        {
            world.Dispose();
            DeleteFolder(folder);
            RemoveScratchIfEmpty();
        }
    }

    // The process's scratch folder goes with the last job in play, whoever called Play (a run that is
    // stopped, a test): left behind, one a process piled up in the memory file system. A job starting
    // meanwhile makes it again; one still in play keeps it, as it is not empty.
    private static void RemoveScratchIfEmpty()
    {
        try
        {
            Directory.Delete(Scratch, recursive: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not empty, or already gone.
        }
    }

    private static void PlayInWorld(LabJob job, Action<string> row, Func<int, Action>? makePlayer, string? recordTo, Func<bool>? stopRequested)
    {
        AccountMgr.Load();
        if (!job.Career)
        {
            // A player in the middle of the league, with the upgrades one has there and nothing to spend:
            // the rules draw the opponent from those.
            var a = AccountMgr.AccountData;
            a.Rank = job.League;
            a.Trophy = Math.Max(1, TrophiesNeeded(job.League) / 2);
            a.Games = 10 + job.League * 20;
            a.Currency = 0;
            a.Upgrades[UpgradeType.Strength] = job.Strength;
            a.Upgrades[UpgradeType.Accuracy] = job.Accuracy;
            a.Upgrades[UpgradeType.Earnings] = job.Earnings;
            a.Leaderboard.Clear();
            AccountMgr.Save();
        }
        // The tutorial is behind every account the lab plays: careers begin at the first menu.
        TutorialMgr.ActivateTutorial = false;
        GameRandom.InitState(job.Seed);

        var host = new HeadlessHost();
        var model = makePlayer?.Invoke(job.Seed) ?? MakePlayer(job.Skill, job.Seed, ShopStrategy.ByName(job.Shop) ?? throw new ArgumentException("unknown shop " + job.Shop));
        // From the save as it now stands and the seed just set: what a fresh game process starts a replay from.
        var recorder = recordTo == null ? null : ReplayRecorder.Start(job.Seed, recordTo, store: null);
        Input.Tap = recorder;
        try
        {
            PlayMatches(job, row, host, model, stopRequested);
        }
        finally
        {
            recorder?.Finish(job.Career ? job.CareerMatches : 0);
            Input.Tap = null;
        }
    }

    private static void PlayMatches(LabJob job, Action<string> row, HeadlessHost host, Action model, Func<bool>? stopRequested)
    {
        void Frame()
        {
            if (stopRequested?.Invoke() == true) throw new LabCommand.LabJobStopped();
            model();
            host.RunFrame();
        }

        GameScene.Register();
        SceneManager.LoadScene(GameScene.Name);
        var matches = job.Career ? job.CareerMatches : 1;
        var watch = new MatchWatch();
        GameMgr? previous = null;
        for (var m = 1; m <= matches; m++)
        {
            var leagueBefore = AccountMgr.AccountData.Rank;
            var startFrame = host.Frames;
            var stuck = false;
            // The bot as it played, read while the match was on: the league rise its end brings rebuilds
            // the leaderboard, which draws the bot's stats again for the next opponent.
            int botStrength = 0, botAccuracy = 0, botWins = 0;
            // Screens and the match until it is decided.
            while (true)
            {
                // The last match's scene lingers until continue reloads it; only a new one counts.
                var gm = SceneManager.LoadPending ? null : GameMgr.Instance;
                if (gm != null && gm.MatchEnded && !ReferenceEquals(gm, previous)) break;
                if (gm is { MatchEnded: false, Enemy: Enemy playing }) (botStrength, botAccuracy, botWins) = (playing.Strength, playing.Accuracy, playing.Wins);
                if ((host.Frames - startFrame) * FrameLoop.FrameSeconds > StuckAfterSeconds)
                {
                    stuck = true;
                    break;
                }
                Frame();
                watch.Observe();
            }
            var g = GameMgr.Instance!;
            previous = g;
            var player = (Player)g.Player;
            var bot = (Enemy)g.Enemy;
            var won = MatchStats.Wins > watch.WinsBefore;
            var currency = stuck ? 0 : g.GetEarnings(won);
            var trophies = stuck ? 0 : g.GetTrophy(won);
            var line = new StringBuilder(160);
            var inv = CultureInfo.InvariantCulture;
            var acc = AccountMgr.AccountData;
            if (job.Career && !stuck)
            {
                // The result screen pays out, the leaderboard may raise the league, continue reloads.
                var paid = MatchStats.PaidOut;
                var limit = host.Frames + 60 * FrameLoop.FramesPerSecond;
                while (MatchStats.PaidOut == paid && host.Frames < limit) Frame();
                stuck = MatchStats.PaidOut == paid;
                acc = AccountMgr.AccountData;
            }
            line.Append(inv, $"{(job.Career ? "career" : "match")},{job.Seed},{job.Skill},{(job.Career ? leagueBefore : job.League)},{job.CareerId},{m},");
            line.Append(inv, $"{Level(acc, UpgradeType.Strength, job.Strength, job.Career)},{Level(acc, UpgradeType.Accuracy, job.Accuracy, job.Career)},{Level(acc, UpgradeType.Earnings, job.Earnings, job.Career)},");
            line.Append(inv, $"{botStrength},{botAccuracy},{botWins},");
            line.Append(stuck ? "stuck" : won ? "win" : "loss");
            line.Append(inv, $",{bot.Hits},{player.Hits},{watch.MatchSeconds:0.00},{watch.Rallies},{watch.Lost},{player.Flicks + player.PerfectFlicks},{player.PerfectFlicks},{currency},{trophies},");
            line.Append(inv, $"{acc.Rank},{acc.Trophy},{acc.Currency},{Time.GameTime:0.0}");
            row(line.ToString());
            if (stuck || !job.Career) break;
            watch.NextMatch();
        }
    }

    private static int Level(AccountData a, UpgradeType t, int fallback, bool career) =>
        career ? (a.Upgrades.TryGetValue(t, out var v) ? v : 0) : fallback;

    internal static Action MakePlayer(string skill, int seed, ShopStrategy? shop = null)
    {
        if (skill == "perfect") return new Autoplayer(shop).BeforeFrame;
        return MakePlayer(HumanSkill.ByName(skill) ?? throw new ArgumentException("unknown skill " + skill), seed, shop);
    }

    internal static Action MakePlayer(HumanSkill skill, int seed, ShopStrategy? shop = null) => HumanPlayer.ForGameSeed(skill, seed, shop).BeforeFrame;

    // The process's scratch folder; each job plays in a folder of its own below it, so jobs played side by
    // side (on threads, or by tests) never read or delete each other's saves.
    private static readonly string Scratch = Path.Combine(ScratchRoot(), "flickfist-lab-" + Environment.ProcessId);

    // A job's save is written, flushed to disk and renamed as the game does it, twice a single match, and
    // thrown away with the job: on a disk each flush held its thread for a while (12 % of the workers'
    // time). Where the system keeps a file system in memory the flushes cost nothing and nothing of
    // the game's saving changes; elsewhere the temp folder serves.
    private static string ScratchRoot()
    {
        const string memory = "/dev/shm";
        if (!OperatingSystem.IsLinux() || !Directory.Exists(memory)) return Path.GetTempPath();
        try
        {
            var probe = Path.Combine(memory, "flickfist-lab-probe-" + Environment.ProcessId);
            Directory.CreateDirectory(probe);
            Directory.Delete(probe);
            return memory;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Path.GetTempPath();
        }
    }

    internal static string Reset(int seed)
    {
        var folder = Path.Combine(Scratch, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        GameRandom.InitState(seed);
        return folder;
    }

    /// <summary>Removes this process's scratch folder.</summary>
    public static void CleanUp() => DeleteFolder(Scratch);

    internal static void DeleteFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temp folder; harmless.
        }
    }

    /// <summary>What the lab counts by watching the match from outside, frame by frame.</summary>
    private sealed class MatchWatch
    {
        private States _last = States.Menu;
        private double _startedAt = -1;
        private GameMgr? _gm;

        public int Rallies;
        public int Lost;
        public double MatchSeconds;
        public int WinsBefore;

        public void NextMatch()
        {
            _last = States.Menu;
            _startedAt = -1;
            Rallies = 0;
            Lost = 0;
            MatchSeconds = 0;
            WinsBefore = MatchStats.Wins;
            _gm = null;
        }

        public void Observe()
        {
            var gm = GameMgr.Instance;
            if (gm == null) return;
            if (!ReferenceEquals(gm, _gm))
            {
                _gm = gm;
                _last = gm.CurrentStage;
            }
            var s = gm.CurrentStage;
            if (s != _last)
            {
                if (s == States.CoinFlip && _startedAt < 0) _startedAt = Time.GameTime;
                // An exchange ends when a side has to put its fist down.
                if (s is States.PlayerDrop or States.EnemyDrop) Rallies++;
                if (s == States.PlayerDrop) Lost++;
                _last = s;
            }
            if (_startedAt >= 0 && !gm.MatchEnded) MatchSeconds = Time.GameTime - _startedAt;
        }
    }
}
