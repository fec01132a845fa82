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
    public static bool Held => UserSettings.Current.ToggleCharge ? Latched().Now : RawHeld;

    private static bool RawHeld => Input.GetMouseButton(0) || KeyHeld || Input.GetPadButton(PadButton.A);

    private static bool KeyHeld => Input.GetKey(Key.Space) || Input.GetKey(Key.Up);

    private static bool RawWasHeld =>
        Input.WasMouseButtonHeld(0) || Input.WasKeyHeld(Key.Space) || Input.WasKeyHeld(Key.Up) || Input.WasPadButtonHeld(PadButton.A);

    private static bool WasHeld => UserSettings.Current.ToggleCharge ? Latched().Before : RawWasHeld;

    private sealed class Latch
    {
        internal long Frame = -1;
        internal bool Now, Before;
        internal States Stage = (States)(-1);
        internal GameMgr? Game;
    }

    private static readonly WorldLocal<Latch> Toggle = new(static () => new Latch());

    // Brought up to date on the frame's first look, whoever looks: the hand, the cues or a test.
    private static Latch Latched()
    {
        var l = Toggle.Value;
        if (l.Frame == Time.FrameCount) return l;
        l.Frame = Time.FrameCount;
        var gm = GameMgr.Instance;
        var stage = gm != null ? gm.CurrentStage : (States)(-1);
        if (stage != l.Stage || !ReferenceEquals(gm, l.Game))
        {
            l.Stage = stage;
            l.Game = gm;
            l.Now = false;
        }
        l.Before = l.Now;
        // A paused game's presses are the pause menu's: they neither start nor end a charge.
        if (!Time.Stopped && RawHeld && !RawWasHeld) l.Now = !l.Now;
        return l;
    }

    public static bool Pressed => Held && !WasHeld;

    public static bool Released => !Held && WasHeld;

    /// <summary>
    /// The steering heading from keys and pad, length at most 1 like a drag's; zero when none of them
    /// is pushed, and the drag's own heading then stands.
    /// </summary>
    public static Vector3 Steer
    {
        get
        {
            var x = 0f;
            if (Input.GetKey(Key.Left) || Input.GetKey(Key.A) || Input.GetPadButton(PadButton.DPadLeft)) x -= 1f;
            if (Input.GetKey(Key.Right) || Input.GetKey(Key.D) || Input.GetPadButton(PadButton.DPadRight)) x += 1f;
            var stick = Input.PadStick;
            var d = new Vector3(x + stick.X, stick.Y, 0f);
            var len = d.Length();
            return len > 1f ? d / len : d;
        }
    }
}
