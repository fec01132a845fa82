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
    private static readonly bool[] KeysDown = new bool[32];
    private static readonly List<Key> PendingKeys = new(8);
    private static readonly StringBuilder Typed = new(16);
    private static readonly StringBuilder PendingTyped = new(16);

    public static Vector2 MousePosition => _pointer;

    /// <summary>The primary button (mouse or touch) is held.</summary>
    public static bool GetMouseButton(int button) => button == 0 && _down;
    public static bool GetMouseButtonDown(int button) => button == 0 && _down && !_wasDown;
    public static bool GetMouseButtonUp(int button) => button == 0 && !_down && _wasDown;

    public static bool GetKeyDown(Key key) => KeysDown[(int)key];
    public static bool GetKey(Key key) => Keys[(int)key];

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

    public static void SetKeyHeld(Key key, bool held)
    {
        if (Tap != null && !Tap.Feed(new InputEvent(InputEventKind.KeyHeld, flag: held, key: key))) return;
        Keys[(int)key] = held;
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
        Array.Clear(KeysDown);
        for (var i = 0; i < PendingKeys.Count; i++) KeysDown[(int)PendingKeys[i]] = true;
        PendingKeys.Clear();
        if (PendingTyped.Length > 0 || Typed.Length > 0)
        {
            Typed.Clear();
            Typed.Append(PendingTyped);
            PendingTyped.Clear();
            TypedText = Typed.Length == 0 ? "" : Typed.ToString();
        }
    }

    internal static void Reset()
    {
        _pointer = default;
        _down = _wasDown = _pendingDown = false;
        Array.Clear(Keys);
        Array.Clear(KeysDown);
        PendingKeys.Clear();
        Typed.Clear();
        PendingTyped.Clear();
        TypedText = "";
    }
}

/// <summary>The drawable area in pixels, as the host reports it.</summary>
public static class Screen
{
    public static int Width { get; set; } = 540;
    public static int Height { get; set; } = 960;
    public static float Aspect => Height == 0 ? 1 : (float)Width / Height;
}
