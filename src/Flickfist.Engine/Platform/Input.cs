using System.Numerics;
using System.Text;

namespace Flickfist.Engine;

public enum Key
{
    None,
    Enter,
    Backspace,
    Escape,
    Space,
    Tab,
    Left,
    Right,
    Up,
    Down,
    Delete,
    Home,
    End,
    F1,
    F11,
    S,
    P,
    A,
    D,
    LeftShift,
}

/// <summary>The buttons of a standard (Xbox-layout) gamepad the game reads.</summary>
public enum PadButton
{
    A,
    B,
    X,
    Y,
    Start,
    Back,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>What the player last used, so prompts and the focus ring can follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}

/// <summary>
/// Pointer and keyboard state of the current frame. Hosts feed it before each frame; the game reads it.
/// Pointer positions are pixels with the origin at the bottom-left and y up.
/// </summary>
public static class Input
{
    private static Vector2 _pointer;
    private static bool _down, _wasDown;
    private static bool _pendingDown;
    private static readonly bool[] Keys = new bool[32];
    private static readonly bool[] KeysWere = new bool[32];
    private static readonly bool[] PendingKeysHeld = new bool[32];
    private static readonly bool[] KeysDown = new bool[32];
    private static readonly bool[] Pad = new bool[16];
    private static readonly bool[] PadWas = new bool[16];
    private static readonly bool[] PendingPad = new bool[16];
    private static Vector2 _stick, _pendingStick;
    private static Vector2 _lastPointer;

    /// <summary>How far the stick must lean (0 to 1) before it counts as pushed.</summary>
    public const float StickDeadZone = 0.25f;
    private static readonly List<Key> PendingKeys = new(8);
    private static readonly StringBuilder Typed = new(16);
    private static readonly StringBuilder PendingTyped = new(16);

    // Space flicks the coin and is a typed character too: a frame's one ASCII character is shared, not
    // made afresh at every press of a key in play.
    private static readonly string[] OneCharacter = Enumerable.Range(0, 128).Select(c => ((char)c).ToString()).ToArray();

    public static Vector2 MousePosition => _pointer;

    /// <summary>The primary button (mouse or touch) is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && _down;
    public static bool GetMouseButtonDown(int button) => button == 0 && _down && !_wasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_down && _wasDown;

    /// <summary>The key went down this frame (or repeated, for the keys that repeat).</summary>
    public static bool GetKeyDown(Key key) => KeysDown[(int)key];

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(Key key) => Keys[(int)key];

    /// <summary>The key was held last frame and is not now.</summary>
    public static bool GetKeyUp(Key key) => !Keys[(int)key] && KeysWere[(int)key];

    /// <summary>The key was held last frame.</summary>
    public static bool WasKeyHeld(Key key) => KeysWere[(int)key];

    public static bool WasMouseButtonHeld(int button) => button == 0 && _wasDown;

    /// <summary>A gamepad is connected.</summary>
    public static bool PadConnected { get; private set; }

    public static bool GetPadButton(PadButton b) => Pad[(int)b];
    public static bool GetPadButtonDown(PadButton b) => Pad[(int)b] && !PadWas[(int)b];
    public static bool GetPadButtonUp(PadButton b) => !Pad[(int)b] && PadWas[(int)b];
    public static bool WasPadButtonHeld(PadButton b) => PadWas[(int)b];

    /// <summary>The left stick, x right and y up, each -1..1; zero inside the dead zone.</summary>
    public static Vector2 PadStick => _stick;

    /// <summary>The device the player touched last: a pointer press or move, a key, a pad button or stick.</summary>
    public static InputDevice LastDevice { get; private set; } = InputDevice.Pointer;

    /// <summary>Characters typed during the last frame, in order.</summary>
    public static string TypedText { get; private set; } = "";

    // ----- fed by hosts -----

    /// <summary>Sees what hosts feed: the replay recorder, or a replay feeding its own events instead.</summary>
    public static IInputTap? Tap { get; set; }

    public static void SetPointer(Vector2 position, bool primaryDown)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.Pointer, position, primaryDown))) return;
        _pointer = position;
        _pendingDown = primaryDown;
    }

    public static void SetPointerPosition(Vector2 position)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.PointerPosition, position))) return;
        _pointer = position;
    }

    public static void QueueKey(Key key)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.QueueKey, key: key))) return;
        PendingKeys.Add(key);
    }

    /// <summary>Whether a key is held, as of the next frame.</summary>
    public static void SetKeyHeld(Key key, bool held)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.KeyHeld, flag: held, key: key))) return;
        PendingKeysHeld[(int)key] = held;
    }

    /// <summary>The gamepad's state for the next frame: connected, its left stick (x right, y up).</summary>
    public static void SetPad(bool connected, Vector2 leftStick)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.PadStick, leftStick, connected))) return;
        PadConnected = connected;
        _pendingStick = connected ? leftStick : Vector2.Zero;
        if (!connected) Array.Clear(PendingPad);
    }

    public static void SetPadButton(PadButton button, bool held)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.PadButton, flag: held, button: button))) return;
        PendingPad[(int)button] = held;
    }

    public static void QueueChar(char c)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.Char, ch: c))) return;
        PendingTyped.Append(c);
    }

    internal static void BeginFrame()
    {
        _wasDown = _down;
        _down = _pendingDown;
        Array.Copy(Keys, KeysWere, Keys.Length);
        Array.Copy(PendingKeysHeld, Keys, Keys.Length);
        Array.Copy(Pad, PadWas, Pad.Length);
        Array.Copy(PendingPad, Pad, Pad.Length);
        _stick = _pendingStick.Length() < StickDeadZone ? Vector2.Zero : _pendingStick;
        Array.Clear(KeysDown);
        for (var i = 0; i < PendingKeys.Count; i++) KeysDown[(int)PendingKeys[i]] = true;
        if (PendingKeys.Count > 0) LastDevice = InputDevice.Keyboard;
        for (var i = 0; i < Keys.Length; i++)
            if (Keys[i] && !KeysWere[i]) LastDevice = InputDevice.Keyboard;
        PendingKeys.Clear();
        for (var i = 0; i < Pad.Length; i++)
            if (Pad[i] && !PadWas[i]) LastDevice = InputDevice.Gamepad;
        if (_stick != Vector2.Zero) LastDevice = InputDevice.Gamepad;
        // A still pointer says nothing: only a press or a real move hands the prompts back to it.
        if ((_down && !_wasDown) || Vector2.DistanceSquared(_pointer, _lastPointer) > 4f) LastDevice = InputDevice.Pointer;
        _lastPointer = _pointer;
        if (PendingTyped.Length > 0 || Typed.Length > 0)
        {
            Typed.Clear();
            Typed.Append(PendingTyped);
            PendingTyped.Clear();
            TypedText = Typed.Length switch
            {
                0 => "",
                1 when Typed[0] < OneCharacter.Length => OneCharacter[Typed[0]],
                _ => Typed.ToString(),
            };
        }
    }

    internal static void Reset()
    {
        _pointer = default;
        _down = _wasDown = _pendingDown = false;
        Array.Clear(Keys);
        Array.Clear(KeysWere);
        Array.Clear(PendingKeysHeld);
        Array.Clear(KeysDown);
        Array.Clear(Pad);
        Array.Clear(PadWas);
        Array.Clear(PendingPad);
        _stick = _pendingStick = _lastPointer = Vector2.Zero;
        PadConnected = false;
        LastDevice = InputDevice.Pointer;
        PendingKeys.Clear();
        Typed.Clear();
        PendingTyped.Clear();
        TypedText = "";
    }
}
