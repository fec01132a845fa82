using System.Text;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Everything the game scene starts from, written down: the account as the game holds it (a save file's
/// bytes), the engine's carried values (<see cref="EngineCarry"/>: the generators, the clock and its
/// remainder, the held input, the screen), the run's match counts, and the run flags a load keeps (the
/// tutorial, the rank-up, the blood switch and where the settings came from). The scene takes one as
/// it is built; a world given one before the load plays the scene exactly as the run it came from,
/// which is how a kept replay holds one match and no more.
/// </summary>
public sealed class SceneStart
{
    public EngineCarry Engine = new();

    /// <summary>The save file's bytes at the load; empty when there was none.</summary>
    public byte[] Save = [];

    public int Results, Wins, Losses, PaidOut;
    public bool Tutorial, RankUp, Blood;
    public RemoteConfigStatus RemoteStatus;

    /// <summary>The duel the scene plays or chooses; null for the one-player game.</summary>
    public DuelSetup? Duel;

    /// <summary>
    /// Charging by toggle (Settings): a press that a hold would let go of keeps charging instead, so the
    /// same input plays another game under the other setting. A preference of the machine's, not the
    /// account's: the save does not hold it.
    /// </summary>
    public bool ToggleCharge;

    private sealed class Taken
    {
        internal SceneStart? Last;
        internal int Count;
    }

    private static readonly WorldLocal<Taken> Run = new(static () => new Taken());

    /// <summary>The start the last game scene was built from, or null before the first.</summary>
    public static SceneStart? Last => Run.Value.Last;

    /// <summary>Game scenes begun in this world: a recorder tells a new one by it.</summary>
    public static int Count => Run.Value.Count;

    /// <summary>The calling thread's world as it stands at a load, the old scene gone and the new not yet built.</summary>
    public static SceneStart Take()
    {
        return new SceneStart
        {
            Engine = EngineCarry.Take(),
            Save = SaveAtLoad(),
            Results = MatchStats.Results,
            Wins = MatchStats.Wins,
            Losses = MatchStats.Losses,
            PaidOut = MatchStats.PaidOut,
            Tutorial = TutorialMgr.ActivateTutorial,
            RankUp = RankMgr.ShowRankUp,
            Blood = SdkMgr.BloodEnabled,
            RemoteStatus = SdkMgr.RemoteStatus,
            Duel = DuelSetup.Current.Stage == DuelStage.None ? null : DuelSetup.Current.Copy(),
            ToggleCharge = UserSettings.Current.ToggleCharge,
        };
    }

    /// <summary>The account the scene's match controller will wake with, as a save file's bytes.</summary>
    private static byte[] SaveAtLoad()
    {
        // A save that failed is written again from memory as the scene wakes, so memory is what it plays.
        if (AccountMgr.SaveIsBehind)
        {
            using var ms = new MemoryStream();
            SaveFileWriter.Write(ms, AccountMgr.AccountData);
            return ms.ToArray();
        }
        // Said once when it was found; the scene plays on an account in memory that no file holds.
        if (AccountMgr.SaveIsUnreadable) return [];
        // Otherwise the match controller loads the save as it wakes: read as that load reads it, retries and all.
        var outcome = AccountMgr.ReadSaveBytes(out var save, out var reason);
        if (outcome is not (ReadOutcome.Read or ReadOutcome.Missing))
            Log.Warning("Scene start: the save could not be read (" + reason + "); a replay of this match starts from a new game");
        return save;
    }

    /// <summary>Notes the start a game scene is being built from.</summary>
    internal static void Begin(SceneStart start)
    {
        var run = Run.Value;
        run.Last = start;
        run.Count++;
    }

    /// <summary>
    /// Puts this start into the calling thread's world, which should be fresh: the account goes where the
    /// scene's load reads it (<paramref name="savePath"/>), the rest into the world and the run's values.
    /// </summary>
    public void Restore(string savePath)
    {
        if (Save.Length > 0) File.WriteAllBytes(savePath, Save);
        Engine.Restore();
        MatchStats.Restore(Results, Wins, Losses, PaidOut);
        TutorialMgr.ActivateTutorial = Tutorial;
        RankMgr.ShowRankUp = RankUp;
        SdkMgr.BloodEnabled = Blood;
        SdkMgr.RemoteStatus = RemoteStatus;
        DuelSetup.Restore(Duel ?? new DuelSetup());
        // Into this world's settings only: whoever watches keeps their own file as it was.
        UserSettings.Current.ToggleCharge = ToggleCharge;
    }

    public void Write(BinaryWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        Engine.Write(w);
        w.Write7BitEncodedInt(Results);
        w.Write7BitEncodedInt(Wins);
        w.Write7BitEncodedInt(Losses);
        w.Write7BitEncodedInt(PaidOut);
        // The duel's bit and record only where there is one: a one-player start is written as it always was.
        w.Write((byte)((Tutorial ? 1 : 0) | (RankUp ? 2 : 0) | (Blood ? 4 : 0) | (Duel != null ? 8 : 0) | (ToggleCharge ? 16 : 0)));
        w.Write((byte)RemoteStatus);
        Duel?.Write(w);
        w.Write7BitEncodedInt(Save.Length);
        w.Write(Save);
    }

    /// <summary>Reads what <see cref="Write"/> wrote; a value no run could hold throws <see cref="FormatException"/>.</summary>
    public static SceneStart Read(BinaryReader r, int maxScreenSide)
    {
        ArgumentNullException.ThrowIfNull(r);
        var s = new SceneStart
        {
            Engine = EngineCarry.Read(r, maxScreenSide),
            Results = r.Read7BitEncodedInt(),
            Wins = r.Read7BitEncodedInt(),
            Losses = r.Read7BitEncodedInt(),
            PaidOut = r.Read7BitEncodedInt(),
        };
        var flags = r.ReadByte();
        var status = r.ReadByte();
        if (flags > 31 || !Enum.IsDefined((RemoteConfigStatus)status)) throw new FormatException();
        if ((flags & 8) != 0)
        {
            s.Duel = DuelSetup.Read(r);
            if (s.Duel.Stage == DuelStage.None) throw new FormatException();
        }
        if (s.Wins + (long)s.Losses != s.Results || s.PaidOut > s.Results) throw new FormatException();
        s.Tutorial = (flags & 1) != 0;
        s.RankUp = (flags & 2) != 0;
        s.Blood = (flags & 4) != 0;
        s.ToggleCharge = (flags & 16) != 0;
        s.RemoteStatus = (RemoteConfigStatus)status;
        var n = r.Read7BitEncodedInt();
        if (n < 0 || n > SaveFileReader.MaxFileBytes) throw new FormatException();
        s.Save = r.ReadBytes(n);
        if (s.Save.Length != n) throw new EndOfStreamException();
        return s;
    }

    /// <summary>What differs between this start and <paramref name="other"/>, named; null when nothing does.</summary>
    public string? Difference(SceneStart other)
    {
        ArgumentNullException.ThrowIfNull(other);
        if (!Save.AsSpan().SequenceEqual(other.Save)) return "the save";
        if ((Results, Wins, Losses, PaidOut) != (other.Results, other.Wins, other.Losses, other.PaidOut)) return "the match counts";
        // The remote settings' status is left out: it is the outside service's report, delivered on the first
        // frame after a worker's fetch completes, so when it turns from its start value depends on the machine's
        // timing, not on the game; no rule reads it.
        if ((Tutorial, RankUp, Blood) != (other.Tutorial, other.RankUp, other.Blood)) return "the run's flags";
        if (ToggleCharge != other.ToggleCharge) return "the charging setting (hold or toggle)";
        if ((Duel == null) != (other.Duel == null) || Duel != null && !Duel.SameAs(other.Duel!)) return "the duel";
        return Engine.Difference(other.Engine);
    }

    /// <summary>The start as bytes, for comparing two starts.</summary>
    public byte[] ToBytes()
    {
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true)) Write(w);
        return ms.ToArray();
    }
}
