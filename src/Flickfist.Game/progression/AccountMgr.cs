using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Holds the one live account of the run and keeps it in the save file. Every change to the account is
/// followed by <see cref="Save"/>, so the file always equals the live record.
/// </summary>
public static partial class AccountMgr
{
    /// <summary>One run's account, what it knows of its save file, and the hooks tests put in the way.</summary>
    private sealed class Live
    {
        internal AccountData Account = new();
        internal Func<DateTime> UtcNow = static () => DateTime.UtcNow;
        internal Action<string>? BeforeReplace;
        internal Func<Stream, Stream>? WrapTemporary;
        internal TimeSpan ReadRetryFor = TimeSpan.FromSeconds(3);
        internal string? UnsavedPath;
        internal string? UnreadablePath;
        internal string? SaveProblem;
        internal Func<bool>? MakeRoom;
        internal bool SaveProblemIsWrite;
        internal string? HeldPath;
        internal int RemakesWhenHeld;
    }

    private static readonly WorldLocal<Live> Run = new(static () => new Live());

    /// <summary>The live account, shared by every part of the game.</summary>
    public static AccountData AccountData
    {
        get => Run.Value.Account;
        set => Run.Value.Account = value;
    }

    /// <summary>Appended directly to the persistent data folder to give the save file's path.</summary>
    public static readonly string SavePath = "/SaveData_Marblefen.qor";

    /// <summary>The save file's full path.</summary>
    public static string FullPath => Application.PersistentDataPath + SavePath;

    /// <summary>The clock that names a set-aside file; tests pin it.</summary>
    internal static Func<DateTime> UtcNow
    {
        get => Run.Value.UtcNow;
        set => Run.Value.UtcNow = value;
    }

    /// <summary>
    /// Runs with the temporary file's path after it is written and flushed, before it replaces the
    /// save; tests throw from here to stand in for a crash or a failing disk at the worst moment.
    /// </summary>
    internal static Action<string>? BeforeReplace
    {
        get => Run.Value.BeforeReplace;
        set => Run.Value.BeforeReplace = value;
    }

    /// <summary>
    /// Wraps the temporary file's stream while the account is written into it; tests hand back a stream
    /// that gives out part-way through, as a disk that fills up does.
    /// </summary>
    internal static Func<Stream, Stream>? WrapTemporary
    {
        get => Run.Value.WrapTemporary;
        set => Run.Value.WrapTemporary = value;
    }

    /// <summary>How long a save that cannot be opened is tried again: a lock held for a second or two must not matter.</summary>
    internal static TimeSpan ReadRetryFor
    {
        get => Run.Value.ReadRetryFor;
        set => Run.Value.ReadRetryFor = value;
    }

    private static readonly TimeSpan ReadRetryPause = TimeSpan.FromMilliseconds(200);

    /// <summary>The save path whose last save failed, so the file there is older than the live account.</summary>
    private static string? _unsavedPath
    {
        get => Run.Value.UnsavedPath;
        set => Run.Value.UnsavedPath = value;
    }

    /// <summary>The save path that could not be read this run: nothing is ever written over it.</summary>
    private static string? _unreadablePath
    {
        get => Run.Value.UnreadablePath;
        set => Run.Value.UnreadablePath = value;
    }

    /// <summary>
    /// Why progress is not being saved in this run ("the save file could not be read: …; progress is not
    /// being saved"), for the menu to show; null while saving works.
    /// </summary>
    public static string? SaveProblem
    {
        get => Run.Value.SaveProblem;
        private set => Run.Value.SaveProblem = value;
    }

    /// <summary>
    /// Frees room on a full disk for the save, the least needed of the game's own files first (the oldest
    /// kept replay); false when there is nothing left to drop. The executable, which keeps the replays, sets it.
    /// </summary>
    public static Func<bool>? MakeRoom
    {
        get => Run.Value.MakeRoom;
        set => Run.Value.MakeRoom = value;
    }

    /// <summary>The save could not be read this run: the account plays on in memory and the file is left alone.</summary>
    internal static bool SaveIsUnreadable => _unreadablePath == FullPath;

    /// <summary>The last save failed: the file is older than the account, and nothing else should take the disk before it.</summary>
    public static bool SaveIsBehind => _unsavedPath == FullPath;

    /// <summary>The end of the names of our temporary files: the save's name, a unique part, ".tmp".</summary>
    private const string TemporarySuffix = ".tmp";

    /// <summary>
    /// Fills <see cref="AccountData"/> from the save file, or starts a new game when there is none (or it
    /// was read whole and is not an account: then it is moved aside first, never deleted). A file that
    /// cannot be read at all is left exactly as it is, and this run plays on without saving.
    /// </summary>
    public static void Load()
    {
        var path = FullPath;
        if (_unreadablePath == path) return; // said once already; the in-memory account plays on
        if (_unsavedPath == path)
        {
            // The file holds an older account than the one in memory; reading it back would throw
            // away what the failed save was meant to keep.
            Log.Warning($"The last save to {path} failed; keeping the account in memory and saving it again.");
            Save();
            return;
        }

        RemoveLeftovers(path);
        switch (ReadWithRetries(path, out var account, out var reason, out var nameWasNull))
        {
            case SaveFileReader.Outcome.Loaded:
                AccountData = account!;
                Hold(path);
                Log.Info("<color=green>Save File Loaded</color>");
                BringIntoRange(account!, nameWasNull);
                return;
            case SaveFileReader.Outcome.Missing when WentWithItsFolder(path):
                // The account in memory is the one that was saved there: a folder deleted under the game
                // (a cleaner, a careless user) is no reason to start over.
                Log.Warning($"The save file {path} went with its folder while the game ran; the account in memory is written into the folder made again.");
                Save();
                return;
            case SaveFileReader.Outcome.Unreadable:
                KeepOffTheFile(path, reason);
                return;
            case SaveFileReader.Outcome.NotAnAccount:
                SetAside(path, reason);
                break;
        }
        StartNewGame();
    }

    /// <summary>The live account is the one at <paramref name="path"/>: loaded from it or saved to it this run.</summary>
    private static void Hold(string path)
    {
        Run.Value.HeldPath = path;
        Run.Value.RemakesWhenHeld = DataFolderWatch.Remakes;
    }

    /// <summary>
    /// The save this run held is missing because its whole folder was deleted (gone now, or made again
    /// since), not because the file alone was removed, which a player does to start over.
    /// </summary>
    private static bool WentWithItsFolder(string path)
    {
        if (Run.Value.HeldPath != path) return false;
        var folder = Path.GetDirectoryName(path);
        return string.IsNullOrEmpty(folder) || !Directory.Exists(folder) || DataFolderWatch.Remakes != Run.Value.RemakesWhenHeld;
    }

    /// <summary>A file that cannot be opened is tried again for a moment: another program may hold it for a second.</summary>
    private static SaveFileReader.Outcome ReadWithRetries(string path, out AccountData? account, out string reason, out bool nameWasNull)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var outcome = SaveFileReader.ReadFile(path, out account, out reason, out nameWasNull);
            // Only an open or a read that failed can succeed later; a FIFO or a folder stays what it is.
            if (outcome != SaveFileReader.Outcome.Unreadable || !IsRegularFile(path) || clock.Elapsed >= ReadRetryFor) return outcome;
            Thread.Sleep(ReadRetryPause);
        }
    }

    /// <summary>
    /// The save's bytes as they stand, read as <see cref="Load"/> reads them: a lock held for a second or two
    /// is waited out, so whoever records the starting save sees the one the game then plays from.
    /// </summary>
    internal static ReadOutcome ReadSaveBytes(out byte[] bytes, out string reason)
    {
        var path = FullPath;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (true)
        {
            var outcome = FileRead.ReadAll(path, SaveFileReader.MaxFileBytes, out bytes, out reason);
            if (outcome != ReadOutcome.Failed || clock.Elapsed >= ReadRetryFor) return outcome;
            Thread.Sleep(ReadRetryPause);
        }
    }

    /// <summary>
    /// The save exists but cannot be read: the account in it may be whole, so this run never writes over it
    /// and plays on an account kept in memory only; the log and the menu say why.
    /// </summary>
    private static void KeepOffTheFile(string path, string reason)
    {
        _unreadablePath = path;
        SaveProblem = $"the save file could not be read: {reason.TrimEnd('.')}; progress is not being saved";
        Log.Error($"{path}: {SaveProblem}.");
        // Not a new player, so no tutorial: only this run's progress is at stake.
        AccountData = NewAccount();
        RankMgr.ShowRankUp = false;
    }

    /// <summary>
    /// Values an edited save can hold that the game cannot play with: levels past the last payable price
    /// (Strength at a million makes the physics NaN), negative levels (every upgrade free), negative totals,
    /// and a null name. Normal play never reaches any of them, so a real account passes through unchanged.
    /// </summary>
    private static void BringIntoRange(AccountData account, bool nameWasNull)
    {
        var changes = new List<string>();
        if (nameWasNull)
        {
            account.Name = NewName();
            changes.Add("a missing name became " + account.Name);
        }
        account.Currency = AtLeastZero(account.Currency, "Currency", changes);
        account.Trophy = AtLeastZero(account.Trophy, "Trophy", changes);
        account.Games = AtLeastZero(account.Games, "Games", changes);
        foreach (var kind in Enum.GetValues<UpgradeType>())
        {
            if (!account.Upgrades.TryGetValue(kind, out var level)) continue;
            // The shipped rules' bound, whatever this run plays by: a run with dearer prices must not cut the save's levels.
            var max = GameRules.Default.MaxLevel(kind);
            var kept = Math.Clamp(level, 0, max);
            if (kept == level) continue;
            account.Upgrades[kind] = kept;
            changes.Add($"{kind} level {level} became {kept} (0 to {max})");
        }
        if (changes.Count == 0) return;
        Log.Warning("The save file holds values the game cannot play with; " + string.Join(", ", changes) + ".");
        Save();
    }

    private static int AtLeastZero(int value, string field, List<string> changes)
    {
        if (value >= 0) return value;
        changes.Add($"{field} {value} became 0");
        return 0;
    }

    /// <summary>
    /// Writes the live account over the save file. The new file is written and flushed beside the old
    /// one and then renamed over it, so a crash or a full disk leaves the previous save whole. A save
    /// that is a link is written through: the new file goes beside the link's target and replaces it.
    /// </summary>
    public static void Save()
    {
        var path = FullPath;
        if (_unreadablePath == path) return;
        while (true)
        {
            var error = TryWrite(path, out var diskFull);
            var live = Run.Value;
            if (error == null)
            {
                _unsavedPath = null;
                if (live.SaveProblemIsWrite) SaveProblem = null;
                live.SaveProblemIsWrite = false;
                Hold(path);
                return;
            }
            // The save comes first: the room a kept replay takes is given back to it.
            if (diskFull && MakeRoom?.Invoke() == true) continue;
            _unsavedPath = path;
            SaveProblem = $"the save file could not be written: {error.TrimEnd('.')}; progress is not being saved";
            live.SaveProblemIsWrite = true;
            Log.Error($"Cannot save the account to {path} ({error}); the game goes on and saves again at the next change.");
            return;
        }
    }

    /// <summary>
    /// Reads the save file without changing anything on disk or in memory, for tools that show it.
    /// False, with a message for the user, when there is no file or it is not an account.
    /// </summary>
    public static bool TryReadSave([NotNullWhen(true)] out AccountData? account, out string error)
    {
        var path = FullPath;
        switch (SaveFileReader.ReadFile(path, out account, out var reason, out _))
        {
            case SaveFileReader.Outcome.Loaded when account != null:
                error = "";
                return true;
            case SaveFileReader.Outcome.Missing:
                error = $"There is no save file at {path}.";
                return false;
            case SaveFileReader.Outcome.Unreadable:
                error = $"The save file {path} could not be read: {reason}.";
                return false;
            default:
                error = $"The save file {path} cannot be read as an account: {reason}.";
                return false;
        }
    }

    /// <summary>The name a damaged save is moved to: stamped with the time, never over another file.</summary>
    internal static string CorruptPath(string path)
    {
        var stamp = UtcNow().ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var candidate = $"{path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(candidate) || Directory.Exists(candidate); n++)
            candidate = $"{path}.corrupt-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        return candidate;
    }

    private static void StartNewGame()
    {
        // A fresh record rather than the live one: after a damaged file (or a save deleted while the
        // game runs) the live record is a whole account, and adding the upgrades again would clash.
        AccountData = NewAccount();
        TutorialMgr.ActivateTutorial = true;
        // A league rise of the account this one replaces may still wait for its panel, which would come up
        // over the tutorial and congratulate the new player on a league it never reached.
        RankMgr.ShowRankUp = false;
        Save();
        Log.Info("<color=green>New Game Started</color>");
    }

    private static AccountData NewAccount()
    {
        var account = new AccountData
        {
            Name = NewName(),
            Currency = 0,
            Trophy = 0,
            Games = 0,
            Rank = 0,
            Vibrate = true,
            Sound = true,
        };
        account.Upgrades.Add(UpgradeType.Strength, 0);
        account.Upgrades.Add(UpgradeType.Accuracy, 0);
        account.Upgrades.Add(UpgradeType.Earnings, 0);
        return account;
    }

    private static string NewName() => "Dorvels#" + GameRandom.Range(1000, 10000).ToString(CultureInfo.InvariantCulture);

    private static void SetAside(string path, string reason)
    {
        var aside = CorruptPath(path);
        try
        {
            File.Move(path, aside);
            Log.Error($"The save file {path} cannot be read as an account ({reason}); it was moved to {aside} and a new game starts.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The save file {path} cannot be read as an account ({reason}) and could not be moved to {aside} ({e.Message}); a new game starts.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The stray temporary file is overwritten by the next save; nothing is lost by leaving it.
        }
    }
}
