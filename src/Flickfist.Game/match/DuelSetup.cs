using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Where a run stands with a duel: none, its screen choosing the devices, or one being played.</summary>
public enum DuelStage : byte
{
    None,
    Choosing,
    Playing,
}

/// <summary>Who flicks first in a duel: the coin toss decides the first, the loser of the last opens a rematch.</summary>
public enum DuelOpener : byte
{
    Toss,
    Near,
    Far,
}

/// <summary>
/// A duel of two people at one machine: player 1 plays the near hand, player 2 the far one (the bot's end),
/// each with a device of their own. It is the run's, not the account's: it survives the scene loads between
/// duels, is written down with every load (<see cref="SceneStart"/>), and is never saved.
/// </summary>
public sealed class DuelSetup
{
    public DuelStage Stage;
    public HandDevice NearDevice = HandDevice.Pointer;
    public HandDevice FarDevice = HandDevice.LeftKeys;
    public DuelOpener Opener;

    /// <summary>A new account's tutorial, held back while the duel plays and given back on the way to the menu.</summary>
    public bool TutorialWaits;

    private static readonly WorldLocal<DuelSetup> Run = new(static () => new DuelSetup());

    /// <summary>The calling thread's world's duel.</summary>
    public static DuelSetup Current => Run.Value;

    public bool Playing => Stage == DuelStage.Playing;

    public DuelSetup Copy() => (DuelSetup)MemberwiseClone();

    /// <summary>Puts <paramref name="from"/> into this world's duel.</summary>
    public static void Restore(DuelSetup from)
    {
        ArgumentNullException.ThrowIfNull(from);
        var d = Current;
        (d.Stage, d.NearDevice, d.FarDevice, d.Opener, d.TutorialWaits) = (from.Stage, from.NearDevice, from.FarDevice, from.Opener, from.TutorialWaits);
    }

    public void Write(BinaryWriter w)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.Write((byte)Stage);
        w.Write((byte)NearDevice);
        w.Write((byte)FarDevice);
        w.Write((byte)Opener);
        w.Write(TutorialWaits);
    }

    /// <summary>Reads what <see cref="Write"/> wrote; a value no run could hold throws <see cref="FormatException"/>.</summary>
    public static DuelSetup Read(BinaryReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var d = new DuelSetup
        {
            Stage = (DuelStage)r.ReadByte(),
            NearDevice = (HandDevice)r.ReadByte(),
            FarDevice = (HandDevice)r.ReadByte(),
            Opener = (DuelOpener)r.ReadByte(),
        };
        var waits = r.ReadByte();
        if (!Enum.IsDefined(d.Stage) || !Enum.IsDefined(d.NearDevice) || !Enum.IsDefined(d.FarDevice) || !Enum.IsDefined(d.Opener) || waits > 1)
            throw new FormatException();
        if (d.NearDevice == d.FarDevice) throw new FormatException();
        d.TutorialWaits = waits == 1;
        return d;
    }

    public bool SameAs(DuelSetup other) =>
        (Stage, NearDevice, FarDevice, Opener, TutorialWaits) == (other.Stage, other.NearDevice, other.FarDevice, other.Opener, other.TutorialWaits);
}
