using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The match's one press and one steer, from whichever device the player uses: the pointer's press, Space
/// or the Up arrow, the pad's A button hold and release alike; the Left/Right arrows, A/D, the left stick
/// and the D-pad steer as a drag does, at a full drag's speed at most.
/// </summary>
public static class PlayControls
{
    public static bool Held => Input.GetMouseButton(0) || KeyHeld || Input.GetPadButton(PadButton.A);

    private static bool KeyHeld => Input.GetKey(Key.Space) || Input.GetKey(Key.Up);

    private static bool WasHeld =>
        Input.WasMouseButtonHeld(0) || Input.WasKeyHeld(Key.Space) || Input.WasKeyHeld(Key.Up) || Input.WasPadButtonHeld(PadButton.A);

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
