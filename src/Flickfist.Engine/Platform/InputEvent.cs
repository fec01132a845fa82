using System.Numerics;

namespace Flickfist.Engine;

public enum InputEventKind : byte
{
    Pointer = 1,
    PointerPosition = 2,
    QueueKey = 3,
    KeyHeld = 4,
    Char = 5,
    Focus = 6,
    /// <summary>Not fed through <see cref="Input"/>: hosts set <see cref="Screen"/>, and a recorder notes its changes.</summary>
    ScreenSize = 7,
    /// <summary>Pad <see cref="InputEvent.Pad"/>'s left stick (<see cref="InputEvent.Position"/>) and whether it is connected (<see cref="InputEvent.Flag"/>).</summary>
    PadStick = 8,
    /// <summary>A button (<see cref="InputEvent.Button"/>) of pad <see cref="InputEvent.Pad"/> held or not (<see cref="InputEvent.Flag"/>).</summary>
    PadButton = 9,
}

/// <summary>One thing a host fed the engine: what a replay records and plays back.</summary>
public readonly struct InputEvent(InputEventKind kind, Vector2 position = default, bool flag = false, Key key = Key.None, char ch = '\0', PadButton button = PadButton.A, byte pad = 0)
{
    public readonly InputEventKind Kind = kind;
    public readonly Vector2 Position = position;
    /// <summary>The primary button for a pointer, held for a key, focused for the focus.</summary>
    public readonly bool Flag = flag;
    public readonly Key Key = key;
    public readonly char Char = ch;
    public readonly PadButton Button = button;
    /// <summary>Which gamepad a stick or button event came from: 0, the first, or 1.</summary>
    public readonly byte Pad = pad;
}

/// <summary>
/// Sees every event a host feeds before it takes effect, and each frame's start and end. A recorder lets
/// everything through; a replay drops the host's own events (false) and feeds the recorded ones.
/// </summary>
public interface IInputTap
{
    bool Feed(in InputEvent e);

    /// <summary>The frame's clock as the host measured it; the answer is what the frame runs with.</summary>
    float BeginFrame(float realDeltaSeconds);

    void EndFrame();
}
