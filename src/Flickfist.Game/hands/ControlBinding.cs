using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Which devices press and steer one set of controls: the pointer's button or not, the keys that charge,
/// the keys that steer each way, and a pad (its A button, its D-pad and left stick) or none.
/// </summary>
internal sealed class ControlBinding(bool pointer, Key[] holdKeys, Key[] leftKeys, Key[] rightKeys, int pad)
{
    /// <summary>No pad: the binding reads none.</summary>
    public const int NoPad = -1;

    public bool RawHeld => Holding(lastFrame: false);

    public bool RawWasHeld => Holding(lastFrame: true);

    private bool Holding(bool lastFrame)
    {
        if (pointer && (lastFrame ? Input.WasMouseButtonHeld(0) : Input.GetMouseButton(0))) return true;
        foreach (var k in holdKeys)
            if (lastFrame ? Input.WasKeyHeld(k) : Input.GetKey(k)) return true;
        return pad != NoPad && (lastFrame ? Input.WasPadButtonHeld(pad, PadButton.A) : Input.GetPadButton(pad, PadButton.A));
    }

    /// <summary>The keys' and the pad's heading, x right and y up the screen, length at most 1 like a drag's.</summary>
    public Vector3 Steer
    {
        get
        {
            var x = 0f;
            if (AnyHeld(leftKeys) || (pad != NoPad && Input.GetPadButton(pad, PadButton.DPadLeft))) x -= 1f;
            if (AnyHeld(rightKeys) || (pad != NoPad && Input.GetPadButton(pad, PadButton.DPadRight))) x += 1f;
            var stick = pad != NoPad ? Input.GetPadStick(pad) : Vector2.Zero;
            var d = new Vector3(x + stick.X, stick.Y, 0f);
            var len = d.Length();
            return len > 1f ? d / len : d;
        }
    }

    private static bool AnyHeld(Key[] keys)
    {
        foreach (var k in keys)
            if (Input.GetKey(k)) return true;
        return false;
    }
}
