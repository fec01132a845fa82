using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// The window's devices read into <see cref="Input"/> once a frame: the keys the game knows, typed
/// characters, the mouse, and two gamepads: their buttons and left sticks as they are (the game steers
/// and moves the focus with them), and the first one's right stick as a drawn pointer of its own for
/// anything the focus cannot reach, which its button A then presses.
/// </summary>
internal sealed class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key, bool Repeats)[] KeyMap =
    [
        (KeyboardKey.Enter, Key.Enter, false), (KeyboardKey.KpEnter, Key.Enter, false),
        (KeyboardKey.Backspace, Key.Backspace, true), (KeyboardKey.Escape, Key.Escape, false),
        (KeyboardKey.Space, Key.Space, false), (KeyboardKey.Tab, Key.Tab, false),
        (KeyboardKey.Left, Key.Left, true), (KeyboardKey.Right, Key.Right, true),
        (KeyboardKey.Up, Key.Up, true), (KeyboardKey.Down, Key.Down, true),
        (KeyboardKey.Delete, Key.Delete, true), (KeyboardKey.Home, Key.Home, false), (KeyboardKey.End, Key.End, false),
        (KeyboardKey.F1, Key.F1, false), (KeyboardKey.F11, Key.F11, false),
        (KeyboardKey.S, Key.S, false), (KeyboardKey.P, Key.P, false),
        (KeyboardKey.A, Key.A, false), (KeyboardKey.D, Key.D, false),
        (KeyboardKey.W, Key.W, false),
        (KeyboardKey.LeftShift, Key.LeftShift, false), (KeyboardKey.RightShift, Key.RightShift, false),
        (KeyboardKey.RightControl, Key.RightControl, false),
    ];

    private static readonly (GamepadButton Raylib, PadButton Button)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.A), (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X), (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.MiddleRight, PadButton.Start), (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp), (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft), (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    /// <summary>How far the stick must lean (0 to 1) before the pad pointer moves.</summary>
    private const float StickDeadZone = 0.18f;

    // raylib's key codes to the game's keys, for the presses raylib queues in the order they came.
    private static readonly Key[] FromRaylib = KeyMap.Aggregate(new Key[(int)KeyboardKey.RightSuper + 1], (map, k) =>
    {
        map[(int)k.Raylib] = k.Key;
        return map;
    });

    private readonly bool[] _held = new bool[64];
    private readonly bool[] _pressed = new bool[64];
    // Whether each key was last reported held, so a press of a key reported held says it was let go first.
    private readonly bool[] _told = new bool[64];
    private readonly bool _pointerFromDevices;
    private Vector2 _padPointer;

    /// <param name="pointerFromDevices">
    /// False when the autoplay feeds the hands' devices before each frame (the pointer, and in a duel a
    /// controller for the other hand): neither the mouse nor a controller may overwrite what it fed.
    /// </param>
    public RaylibInput(bool pointerFromDevices)
    {
        _pointerFromDevices = pointerFromDevices;
        _padPointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        if (!pointerFromDevices) return;
        if (ButtonEvents.Install() is { } why) Log.Info("A click shorter than a frame may be missed: " + why);
    }

    /// <summary>True while the gamepad, not the mouse, moves the pointer; the host then draws it.</summary>
    public bool UsingPad { get; private set; }

    /// <summary>The pad pointer in the engine's screen pixels (origin at the bottom left).</summary>
    public Vector2 PadPointer => _padPointer;

    /// <summary>Set by <see cref="Sample"/> when F11 or Alt+Enter asked the window to change between windowed and fullscreen.</summary>
    public bool FullscreenToggled { get; private set; }

    /// <summary>Reads this frame's keys, characters, mouse and gamepad; <paramref name="dt"/> (seconds) paces the pad pointer.</summary>
    public void Sample(float dt)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        FullscreenToggled = false;
        Array.Clear(_pressed);
        // Every press, in order, however soon it was let go: raylib's key state alone would show a key
        // pressed and released within a frame as never pressed.
        int code;
        while ((code = Raylib.GetKeyPressed()) != 0)
        {
            var enter = code is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter;
            if (code == (int)KeyboardKey.F11 || (alt && enter)) FullscreenToggled = true;
            var key = (uint)code < (uint)FromRaylib.Length ? FromRaylib[code] : Key.None;
            // Alt+Enter belongs to the window, not to the game.
            if (key == Key.None || (alt && enter)) continue;
            if (_told[(int)key]) Input.SetKeyHeld(key, false);
            Input.QueueKey(key);
            Input.SetKeyHeld(key, true);
            _told[(int)key] = true;
            _pressed[(int)key] = true;
        }

        Array.Clear(_held);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (rk, key, repeats) = KeyMap[i];
            if (alt && key == Key.Enter) continue;
            if (repeats && !_pressed[(int)key] && Raylib.IsKeyPressedRepeat(rk)) Input.QueueKey(key);
            if (Raylib.IsKeyDown(rk)) _held[(int)key] = true;
        }
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var key = (int)KeyMap[i].Key;
            if (_told[key] == _held[key]) continue;
            Input.SetKeyHeld(KeyMap[i].Key, _held[key]);
            _told[key] = _held[key];
        }

        SampleCharacters();
        if (_pointerFromDevices) SamplePointer(dt);
        ButtonEvents.Clear();
    }

    private static void SampleCharacters()
    {
        int ch;
        while ((ch = Raylib.GetCharPressed()) != 0)
        {
            if (ch < 0x20 || ch == 0x7f) continue;
            if (ch < 0x10000) Input.QueueChar((char)ch);
            else
            {
                var s = char.ConvertFromUtf32(ch);
                Input.QueueChar(s[0]);
                Input.QueueChar(s[1]);
            }
        }
    }

    private void SamplePointer(float dt)
    {
        var mouse = Raylib.GetMousePosition();
        var mousePos = new Vector2(mouse.X, Screen.Height - mouse.Y);
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var delta = Raylib.GetMouseDelta();
        if (mouseDown || ButtonEvents.Count > 0 || delta.LengthSquared() > 0.25f || !Input.PadPointerAllowed) UsingPad = false;

        var padDown = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY));
            var len = stick.Length();
            if (len > StickDeadZone && Input.PadPointerAllowed)
            {
                // Past the dead zone the speed ramps up smoothly; a full push crosses the screen's height in a second.
                var k = (len - StickDeadZone) / (1f - StickDeadZone);
                if (!UsingPad) _padPointer = mousePos;
                _padPointer += stick / len * (k * k * Screen.Height * dt);
                _padPointer = Vector2.Clamp(_padPointer, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
                UsingPad = true;
            }
            // A presses the drawn pointer only while the right stick has it out; otherwise it is the game's.
            padDown = UsingPad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
        }
        SamplePad(pointerMode: UsingPad);
        if (UsingPad)
        {
            Input.SetPointer(_padPointer, padDown || mouseDown);
            return;
        }
        // The presses and releases of the frame in the order they came, each where it was made; then
        // the state the frame ended in.
        for (var i = 0; i < ButtonEvents.Count; i++)
        {
            var (down, at) = ButtonEvents.Get(i);
            Input.SetPointer(new Vector2(at.X, Screen.Height - at.Y), down || padDown);
        }
        Input.SetPointer(mousePos, mouseDown || padDown);
    }

    // The left sticks and the buttons; the first pad's left stick also takes it out of pointer mode.
    private void SamplePad(bool pointerMode)
    {
        for (var pad = 0; pad < Input.PadCount; pad++)
        {
            if (!Raylib.IsGamepadAvailable(pad))
            {
                Input.SetPad(pad, false, Vector2.Zero);
                continue;
            }
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
            if (pad == 0 && stick.Length() > Input.StickDeadZone) UsingPad = false;
            Input.SetPad(pad, true, stick);
            for (var i = 0; i < PadMap.Length; i++)
            {
                var held = Raylib.IsGamepadButtonDown(pad, PadMap[i].Raylib);
                if (pad == 0 && pointerMode && PadMap[i].Button == PadButton.A) held = false;
                Input.SetPadButton(pad, PadMap[i].Button, held);
            }
        }
    }
}
