using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The match's one press and one steer, from whichever device the player uses: the pointer's press, Space
/// or the Up arrow, the pad's A button hold and release alike; the Left/Right arrows, A/D, the left stick
/// and the D-pad steer as a drag does, at a full drag's speed at most.
/// <para>
/// With charging by toggle (Settings), a press of any of them stands for holding it and the next press
/// for letting go, so the press is "held" from the one press to the next; a change of the match's phase,
/// or of the game, lets go without a release, as a hold carried into another phase does nothing either.
/// </para>
/// </summary>
public static class PlayControls
{
    private static readonly ControlBinding Every = new(
        pointer: true, holdKeys: [Key.Space, Key.Up], leftKeys: [Key.Left, Key.A], rightKeys: [Key.Right, Key.D], pad: 0);

    private static readonly WorldLocal<ChargeLatch> Toggle = new(static () => new ChargeLatch());

    public static bool Held => UserSettings.Current.ToggleCharge ? Toggle.Value.Now(Every) : Every.RawHeld;

    private static bool WasHeld => UserSettings.Current.ToggleCharge ? Toggle.Value.Before(Every) : Every.RawWasHeld;

    public static bool Pressed => Held && !WasHeld;

    public static bool Released => !Held && WasHeld;

    /// <summary>
    /// The steering heading from keys and pad, length at most 1 like a drag's; zero when none of them
    /// is pushed, and the drag's own heading then stands.
    /// </summary>
    public static Vector3 Steer => Every.Steer;
}
