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
    /// <summary>Either Shift key until the right one was told apart; a replay's key numbers keep this one's.</summary>
    LeftShift,
    W,
    RightShift,
    RightControl,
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
    /// <summary>One world's input: this frame's, and what the hosts fed for the frames to come.</summary>
    internal sealed class State
    {
        internal Vector2 Pointer;
        internal bool Down, WasDown;
        internal readonly bool[] Keys = new bool[32];
        internal readonly bool[] KeysWere = new bool[32];
        internal readonly bool[] KeysDown = new bool[32];
        // Each pad's buttons at its own sixteen places: pad n's button b is at n * 16 + b.
        internal readonly bool[] Pad = new bool[PadSlots];
        internal readonly bool[] PadWas = new bool[PadSlots];
        internal Vector2 Stick, PendingStick;
        internal Vector2 Stick2, PendingStick2;
        internal Vector2 LastPointer;
        internal readonly Pending[] Queue = new Pending[QueueCapacity];
        internal int Queued;
        internal bool QueuedDown;
        internal readonly bool[] QueuedKeys = new bool[32];
        internal readonly bool[] QueuedPad = new bool[PadSlots];
        internal bool PointerChanged;
        internal readonly bool[] KeyChanged = new bool[32];
        internal readonly bool[] PadChanged = new bool[PadSlots];
        internal readonly StringBuilder Typed = new(16);
        internal readonly StringBuilder PendingTyped = new(16);
        internal bool PadConnected, PadConnected2;
        internal InputDevice LastDevice = InputDevice.Pointer;
        internal string TypedText = "";
        internal IInputTap? Tap;
        internal bool PadPointerAllowed = true;
    }

    private static State S => EngineWorld.Current.InputState;

    private static ref Vector2 _pointer => ref S.Pointer;
    private static ref bool _down => ref S.Down;
    private static ref bool _wasDown => ref S.WasDown;
    private static ref Vector2 _stick => ref S.Stick;
    private static ref Vector2 _pendingStick => ref S.PendingStick;
    private static ref Vector2 _lastPointer => ref S.LastPointer;
    private static ref int _queued => ref S.Queued;
    private static ref bool _queuedDown => ref S.QueuedDown;
    private static ref bool _pointerChanged => ref S.PointerChanged;
    private static bool[] Keys => S.Keys;
    private static bool[] KeysWere => S.KeysWere;
    private static bool[] KeysDown => S.KeysDown;
    private static bool[] Pad => S.Pad;
    private static bool[] PadWas => S.PadWas;
    private static Pending[] Queue => S.Queue;
    private static bool[] QueuedKeys => S.QueuedKeys;
    private static bool[] QueuedPad => S.QueuedPad;
    private static bool[] KeyChanged => S.KeyChanged;
    private static bool[] PadChanged => S.PadChanged;
    private static StringBuilder Typed => S.Typed;
    private static StringBuilder PendingTyped => S.PendingTyped;

    /// <summary>How many gamepads the game reads: two players at one machine may hold one each.</summary>
    public const int PadCount = 2;

    /// <summary>The places a pad's buttons take in the held state; the second pad's follow the first's.</summary>
    internal const int PadStride = 16;

    internal const int PadSlots = PadCount * PadStride;

    /// <summary>How far the stick must lean (0 to 1) before it counts as pushed.</summary>
    public const float StickDeadZone = 0.25f;

    // What the hosts fed, in the order it happened, waiting for the frames that take it. A press and its
    // release may both arrive between two frames (a tap on a touchpad, a quick click, a mod-tap key): kept
    // as a state at the frame's start, the press would never be seen. A frame takes changes in order until
    // one would change again something it has already changed (the pointer's button, a key, a pad button,
    // or a second press of one key); that one and all after it wait for the next frame. So every press is
    // seen for a frame at least and its release after it, and nothing overtakes what came before it.
    internal enum Change : byte
    {
        Pointer,
        Position,
        KeyPress,
        KeyHeld,
        PadButton,
    }

    internal struct Pending
    {
        public Change Kind;
        public bool Flag;
        public byte Index;
        public Vector2 Position;
    }

    internal const int QueueCapacity = 256;

    // The state each thing will be in once everything queued has been taken: a report that changes
    // nothing against it is dropped rather than queued, so a host that reports every key every frame
    // queues only what moved.

    // What this frame has already changed.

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

    /// <summary>The first gamepad is connected.</summary>
    public static bool PadConnected => S.PadConnected;

    /// <summary>Gamepad <paramref name="pad"/> (0 or 1) is connected.</summary>
    public static bool IsPadConnected(int pad) => CheckedPad(pad) == 0 ? S.PadConnected : S.PadConnected2;

    // The first pad's, as every single-player reader has always asked.
    public static bool GetPadButton(PadButton b) => Pad[(int)b];
    public static bool GetPadButtonDown(PadButton b) => Pad[(int)b] && !PadWas[(int)b];
    public static bool GetPadButtonUp(PadButton b) => !Pad[(int)b] && PadWas[(int)b];
    public static bool WasPadButtonHeld(PadButton b) => PadWas[(int)b];

    public static bool GetPadButton(int pad, PadButton b) => Pad[Slot(pad, b)];
    public static bool GetPadButtonDown(int pad, PadButton b) => Pad[Slot(pad, b)] && !PadWas[Slot(pad, b)];
    public static bool GetPadButtonUp(int pad, PadButton b) => !Pad[Slot(pad, b)] && PadWas[Slot(pad, b)];
    public static bool WasPadButtonHeld(int pad, PadButton b) => PadWas[Slot(pad, b)];

    /// <summary>The button went down this frame on either pad: the menus answer whoever holds one.</summary>
    public static bool GetAnyPadButtonDown(PadButton b) => GetPadButtonDown(0, b) || GetPadButtonDown(1, b);

    /// <summary>The first pad's left stick, x right and y up, each -1..1; zero inside the dead zone.</summary>
    public static Vector2 PadStick => _stick;

    /// <summary>Gamepad <paramref name="pad"/>'s left stick, x right and y up, each -1..1; zero inside the dead zone.</summary>
    public static Vector2 GetPadStick(int pad) => CheckedPad(pad) == 0 ? S.Stick : S.Stick2;

    private static int CheckedPad(int pad)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pad);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pad, PadCount);
        return pad;
    }

    private static int Slot(int pad, PadButton b) => CheckedPad(pad) * PadStride + (int)b;

    /// <summary>
    /// Whether a host may turn the first pad's right stick into a pointer of its own, whose A then presses
    /// the pointer. A game in which a controller plays a hand while another player may hold the mouse turns
    /// it off: that pad's A must stay its own hand's, never become the other hand's press.
    /// </summary>
    public static bool PadPointerAllowed
    {
        get => S.PadPointerAllowed;
        set => S.PadPointerAllowed = value;
    }

    /// <summary>The device the player touched last: a pointer press or move, a key, a pad button or stick.</summary>
    public static InputDevice LastDevice
    {
        get => S.LastDevice;
        private set => S.LastDevice = value;
    }

    /// <summary>Characters typed during the last frame, in order.</summary>
    public static string TypedText
    {
        get => S.TypedText;
        private set => S.TypedText = value;
    }

    // ----- fed by hosts -----

    /// <summary>Sees what hosts feed: the replay recorder, or a replay feeding its own events instead.</summary>
    public static IInputTap? Tap
    {
        get => S.Tap;
        set => S.Tap = value;
    }

    /// <summary>
    /// The pointer at a position with its primary button held or not. A host may report it more than once
    /// before a frame, once for each press and release that happened in between, in order.
    /// </summary>
    public static void SetPointer(Vector2 position, bool primaryDown)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.Pointer, position, primaryDown))) return;
        if (primaryDown == _queuedDown)
        {
            // The window says where the pointer is every frame. Said again where it already is, it changes
            // nothing, yet queued behind a click it would hold the next change back a frame; and a recording
            // keeps no repeat, so its replay would not hold it back.
            if (position == LastFedPointer()) return;
            Enqueue(Change.Position, false, 0, position);
            return;
        }
        _queuedDown = primaryDown;
        Enqueue(Change.Pointer, primaryDown, 0, position);
    }

    public static void SetPointerPosition(Vector2 position)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.PointerPosition, position))) return;
        if (position == LastFedPointer()) return;
        Enqueue(Change.Position, false, 0, position);
    }

    /// <summary>Where the pointer was last said to be: its last queued change, or where it is.</summary>
    private static Vector2 LastFedPointer()
    {
        for (var i = _queued - 1; i >= 0; i--)
            if (Queue[i].Kind is Change.Pointer or Change.Position) return Queue[i].Position;
        return _pointer;
    }

    /// <summary>A key went down (or repeated, for the keys that repeat); each one is seen in a frame of its own.</summary>
    public static void QueueKey(Key key)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.QueueKey, key: key))) return;
        Enqueue(Change.KeyPress, false, (byte)key, default);
    }

    /// <summary>Whether a key is held, after whatever was reported before.</summary>
    public static void SetKeyHeld(Key key, bool held)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.KeyHeld, flag: held, key: key))) return;
        if (QueuedKeys[(int)key] == held) return;
        QueuedKeys[(int)key] = held;
        Enqueue(Change.KeyHeld, held, (byte)key, default);
    }

    /// <summary>The first gamepad's state for the next frame: connected, its left stick (x right, y up).</summary>
    public static void SetPad(bool connected, Vector2 leftStick) => SetPad(0, connected, leftStick);

    /// <summary>Gamepad <paramref name="pad"/>'s state for the next frame: connected, its left stick (x right, y up).</summary>
    public static void SetPad(int pad, bool connected, Vector2 leftStick)
    {
        CheckedPad(pad);
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.PadStick, leftStick, connected, pad: (byte)pad))) return;
        var s = S;
        if (pad == 0)
        {
            s.PadConnected = connected;
            s.PendingStick = connected ? leftStick : Vector2.Zero;
        }
        else
        {
            s.PadConnected2 = connected;
            s.PendingStick2 = connected ? leftStick : Vector2.Zero;
        }
        if (connected) return;
        // A pad pulled out lets go of whatever it held.
        for (var i = pad * PadStride; i < (pad + 1) * PadStride; i++)
        {
            if (!QueuedPad[i]) continue;
            QueuedPad[i] = false;
            Enqueue(Change.PadButton, false, (byte)i, default);
        }
    }

    public static void SetPadButton(PadButton button, bool held) => SetPadButton(0, button, held);

    public static void SetPadButton(int pad, PadButton button, bool held)
    {
        var slot = Slot(pad, button);
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.PadButton, flag: held, button: button, pad: (byte)pad))) return;
        if (QueuedPad[slot] == held) return;
        QueuedPad[slot] = held;
        Enqueue(Change.PadButton, held, (byte)slot, default);
    }

    private static void Enqueue(Change kind, bool flag, byte index, Vector2 position)
    {
        if (kind == Change.Position && _queued > 0 && Queue[_queued - 1].Kind == Change.Position)
        {
            // A move after a move only moves it further; a press keeps the place it was made at.
            Queue[_queued - 1].Position = position;
            return;
        }
        // Hundreds of changes no frame has taken: the frames have stopped coming. What is held now is
        // kept; the presses in between are dropped rather than memory spent on them.
        if (_queued == QueueCapacity) TakeAll();
        Queue[_queued++] = new Pending { Kind = kind, Flag = flag, Index = index, Position = position };
    }

    public static void QueueChar(char c)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.Char, ch: c))) return;
        PendingTyped.Append(c);
    }

    internal static void BeginFrame()
    {
        var s = S;
        var keys = s.Keys;
        var keysWere = s.KeysWere;
        var keysDown = s.KeysDown;
        var pad = s.Pad;
        var padWas = s.PadWas;
        var keyChanged = s.KeyChanged;
        var padChanged = s.PadChanged;
        _wasDown = _down;
        Array.Copy(keys, keysWere, keys.Length);
        Array.Copy(pad, padWas, pad.Length);
        _stick = _pendingStick.Length() < StickDeadZone ? Vector2.Zero : _pendingStick;
        s.Stick2 = s.PendingStick2.Length() < StickDeadZone ? Vector2.Zero : s.PendingStick2;
        Array.Clear(keysDown);
        _pointerChanged = false;
        Array.Clear(keyChanged);
        Array.Clear(padChanged);
        var taken = 0;
        while (taken < _queued && Take(in Queue[taken])) taken++;
        if (taken > 0)
        {
            Array.Copy(Queue, taken, Queue, 0, _queued - taken);
            _queued -= taken;
        }

        for (var i = 0; i < keysDown.Length; i++)
            if (keysDown[i] || (keys[i] && !keysWere[i])) LastDevice = InputDevice.Keyboard;
        for (var i = 0; i < pad.Length; i++)
            if (pad[i] && !padWas[i]) LastDevice = InputDevice.Gamepad;
        if (_stick != Vector2.Zero || s.Stick2 != Vector2.Zero) LastDevice = InputDevice.Gamepad;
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

    // Applies one queued change to this frame, unless this frame has already changed what it changes.
    private static bool Take(in Pending p)
    {
        switch (p.Kind)
        {
            case Change.Position:
            case Change.Pointer when p.Flag == _down:
                // A frame's press or release is where it was made; a move after it is the next frame's.
                if (_pointerChanged) return false;
                _pointer = p.Position;
                return true;
            case Change.Pointer:
                if (_pointerChanged) return false;
                _pointerChanged = true;
                _down = p.Flag;
                _pointer = p.Position;
                return true;
            case Change.KeyPress:
                // A second press, or a press after this frame's release: the next frame's.
                if (KeysDown[p.Index] || (KeyChanged[p.Index] && !Keys[p.Index])) return false;
                KeysDown[p.Index] = true;
                return true;
            case Change.KeyHeld:
                if (Keys[p.Index] == p.Flag) return true;
                if (KeyChanged[p.Index]) return false;
                KeyChanged[p.Index] = true;
                Keys[p.Index] = p.Flag;
                return true;
            default:
                if (Pad[p.Index] == p.Flag) return true;
                if (PadChanged[p.Index]) return false;
                PadChanged[p.Index] = true;
                Pad[p.Index] = p.Flag;
                return true;
        }
    }

    // Takes everything queued at once, each thing left as it was reported last.
    private static void TakeAll()
    {
        for (var i = 0; i < _queued; i++)
        {
            ref readonly var p = ref Queue[i];
            switch (p.Kind)
            {
                case Change.Position: _pointer = p.Position; break;
                case Change.Pointer: (_down, _pointer) = (p.Flag, p.Position); break;
                case Change.KeyPress: KeysDown[p.Index] = true; break;
                case Change.KeyHeld: Keys[p.Index] = p.Flag; break;
                default: Pad[p.Index] = p.Flag; break;
            }
        }
        _queued = 0;
    }

}
