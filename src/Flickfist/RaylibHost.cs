using System.Diagnostics;
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Rendering;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// The window: samples mouse, keyboard and gamepad into <see cref="Input"/>, runs the frame loop with the
/// real frame time, and draws the scene graph (shadowed lit meshes, particles, the picture pass, the UI).
/// Frames are paced to 60 per second here rather than inside raylib, so the work of each frame can be timed.
/// </summary>
public sealed class RaylibHost : IHost, IDisposable
{
    private const double FrameSeconds = 1.0 / 60.0;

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
    ];

    private readonly bool[] _held = new bool[64];
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double[] _workMs = new double[4096];
    private string? _frameTimesFile;
    private readonly Action<HapticKind> _rumble;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private bool _open;
    private double _frameStart = -1;
    private double _workAverage;
    private float _renderScale = 1f;
    private int _windowedW, _windowedH;

    // Gamepad: the left stick moves a pointer of its own, button A presses it.
    private Vector2 _padPointer;
    private bool _usingPad;
    private bool _pointerFromDevices = true;
    private const long AllocationWarmup = 120;
    private long _allocatedAtWarmup = -1;

    private RaylibHost() => _rumble = PlayRumble;

    public long Frames { get; private set; }

    public static RaylibHost? TryCreate(CommandLine opts, out string? why)
    {
        why = null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            why = "no display (DISPLAY is not set)";
            return null;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // No multisampling: the 3D picture is smoothed in the picture pass and the UI's shapes by their
            // own shader, which a software rasteriser pays far less for. No vsync either: frames are paced
            // here, and the time a frame takes must be its work, not a wait for the screen.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(opts.WindowWidth, opts.WindowHeight, "Flickfist");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = "the native raylib library could not be loaded: " + e.Message;
            return null;
        }
        if (!Raylib.IsWindowReady())
        {
            why = "the window system refused to open a window (no usable OpenGL 3.3 display?)";
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Pacing is ours (see RunFrame); raylib must not wait on top of it.
        Raylib.SetTargetFPS(0);

        // The autoplayer feeds the pointer before each frame; the mouse must not overwrite it.
        var host = new RaylibHost { _open = true, _pointerFromDevices = !opts.Autoplay };
        // The render benchmark asks for every frame's work, written out when the window closes.
        host._frameTimesFile = Environment.GetEnvironmentVariable("FLICKFIST_FRAME_TIMES");
        if (!string.IsNullOrEmpty(host._frameTimesFile))
            host._workMs = new double[(int)Math.Clamp(opts.Frames ?? 36_000, 1, 1_000_000)];
        host.FitToMonitor(opts.WindowWidth, opts.WindowHeight, opts.WindowSizeGiven);
        if (opts.Fullscreen) host.ToggleFullscreen();
        host._renderer = new SceneRenderer();
        host._ui = new UiRenderer(host._renderer.Cache);
        Haptics.Player = host._rumble;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        host._padPointer = new Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        Log.Info($"Window: {Screen.Width}x{Screen.Height}, OpenGL {Rlgl.GetVersion()}");
        return host;
    }

    // The default size shrinks to fit a smaller monitor with room for the title bar and a panel; a size
    // asked for on the command line is kept unless the monitor cannot hold it at all.
    private void FitToMonitor(int w, int h, bool asked)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        var roomW = asked ? mw : mw * 0.95f;
        var roomH = asked ? mh : mh * 0.9f;
        if (w <= roomW && h <= roomH) return;
        var k = MathF.Min(roomW / w, roomH / h);
        var nw = Math.Max(64, (int)(w * k));
        var nh = Math.Max(64, (int)(h * k));
        Raylib.SetWindowSize(nw, nh);
        Raylib.SetWindowPosition(Math.Max(0, (mw - nw) / 2), Math.Max(0, (mh - nh) / 2));
        Log.Info($"Window: {w}x{h} does not fit the {mw}x{mh} monitor; opened at {nw}x{nh}");
    }

    private void ToggleFullscreen()
    {
        if (!Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            if (_windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        }
    }

    public bool RunFrame()
    {
        if (!_open || Raylib.WindowShouldClose()) return false;
        var now = _clock.Elapsed.TotalSeconds;
        var dt = _frameStart < 0 ? (float)FrameSeconds : (float)(now - _frameStart);
        _frameStart = now;

        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        // Reported every frame: the engine passes on only changes (the SDK manager pauses on a loss) and
        // ignores a loss of a focus never had. Without a window manager (CI) nothing takes it away.
        Application.SetFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        SampleInput(dt);
        FrameLoop.Tick(dt);

        DrawFrame();

        if (Frames == AllocationWarmup) _allocatedAtWarmup = GC.GetAllocatedBytesForCurrentThread();
        var work = _clock.Elapsed.TotalSeconds - now;
        _workMs[Frames % _workMs.Length] = work * 1000.0;
        Frames++;
        AdaptRenderScale(work * 1000.0);
        if (work < FrameSeconds) Raylib.WaitTime(FrameSeconds - work);
        return !Application.QuitRequested;
    }

    // When frames take too long (a software renderer, a big window), the 3D picture is drawn at a lower
    // resolution and scaled up by the picture pass; the UI stays sharp. It climbs back when there is room.
    private void AdaptRenderScale(double workMs)
    {
        _workAverage = Frames <= 1 ? workMs : _workAverage * 0.9 + workMs * 0.1;
        if (Frames < 20 || Frames % 20 != 0) return;
        var scale = _renderScale;
        // The average is held near 10 ms, not near the 16.7 ms a frame may take: the slow frames of a
        // software renderer on a busy machine come half as long again as its usual ones.
        if (_workAverage > 11.0) scale = MathF.Max(MinRenderScale, scale * 0.88f);
        else if (_workAverage < 7.5) scale = MathF.Min(1f, scale * 1.08f);
        if (MathF.Abs(scale - _renderScale) > 0.01f || (scale == 1f && _renderScale != 1f)) _renderScale = scale;
        // Smoothing a small picture's edges is the first thing to give up when frames run long, and it
        // comes back only once they are well short again, so it does not flick on and off.
        if (_workAverage > 10.5) _renderer!.SmoothSmallPictures = false;
        else if (_workAverage < 8.5) _renderer!.SmoothSmallPictures = true;
    }

    private const float MinRenderScale = 0.4f;

    private void DrawFrame()
    {
        var rw = Math.Max(1, (int)(Raylib.GetRenderWidth() * _renderScale));
        var rh = Math.Max(1, (int)(Raylib.GetRenderHeight() * _renderScale));
        _renderer!.Render(rw, rh);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.DrawPicture(Screen.Width, Screen.Height);
        _ui!.Draw(Screen.Width, Screen.Height);
        if (_usingPad) DrawPadPointer();
        Raylib.EndDrawing();
    }

    private void DrawPadPointer()
    {
        var p = new Vector2(_padPointer.X, Screen.Height - _padPointer.Y);
        var r = MathF.Max(8f, Screen.Height * 0.012f);
        Raylib.DrawCircleV(p, r + 2f, new Raylib_cs.Color(0, 0, 0, 140));
        Raylib.DrawCircleV(p, r, new Raylib_cs.Color(255, 255, 255, Input.GetMouseButton(0) ? 255 : 200));
    }

    private void SampleInput(float dt)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter))))
            ToggleFullscreen();

        Array.Clear(_held);
        for (var i = 0; i < KeyMap.Length; i++)
        {
            var (rk, key, repeats) = KeyMap[i];
            // Alt+Enter belongs to the window, not to the game.
            if (alt && key == Key.Enter) continue;
            if (Raylib.IsKeyPressed(rk) || (repeats && Raylib.IsKeyPressedRepeat(rk))) Input.QueueKey(key);
            if (Raylib.IsKeyDown(rk)) _held[(int)key] = true;
        }
        for (var i = 0; i < KeyMap.Length; i++) Input.SetKeyHeld(KeyMap[i].Key, _held[(int)KeyMap[i].Key]);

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

        if (!_pointerFromDevices) return;
        var mouse = Raylib.GetMousePosition();
        var mousePos = new Vector2(mouse.X, Screen.Height - mouse.Y);
        var mouseDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        var delta = Raylib.GetMouseDelta();
        if (mouseDown || delta.LengthSquared() > 0.25f) _usingPad = false;

        var padDown = false;
        if (Raylib.IsGamepadAvailable(0))
        {
            var stick = new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
            var len = stick.Length();
            if (len > 0.18f)
            {
                // Past the dead zone the speed ramps up smoothly; a full push crosses the screen's height in a second.
                var k = (len - 0.18f) / 0.82f;
                if (!_usingPad) _padPointer = mousePos;
                _padPointer += stick / len * (k * k * Screen.Height * dt);
                _padPointer = Vector2.Clamp(_padPointer, Vector2.Zero, new Vector2(Screen.Width, Screen.Height));
                _usingPad = true;
            }
            padDown = Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown);
            if (padDown && !_usingPad)
            {
                _padPointer = mousePos;
                _usingPad = true;
            }
        }
        if (_usingPad) Input.SetPointer(_padPointer, padDown || mouseDown);
        else Input.SetPointer(mousePos, mouseDown || padDown);
    }

    private void PlayRumble(HapticKind kind)
    {
        if (!_open || !Raylib.IsGamepadAvailable(0)) return;
        var (strength, seconds) = Haptics.Pattern(kind);
        // raylib's desktop build answers with a warning where the platform layer has no rumble; keep the
        // log free of one per tap.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetGamepadVibration(0, strength, strength, seconds);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    }

    /// <summary>Draws the last frame's state once more and writes it, UI included, as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        if (!_open) return;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Read back the frame before it is shown: after the swap the back buffer's contents are undefined.
        // A screenshot is always drawn at the window's full resolution, whatever the frame rate needed.
        var rw = Raylib.GetRenderWidth();
        var rh = Raylib.GetRenderHeight();
        _renderer!.Render(rw, rh);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        _renderer.DrawPicture(Screen.Width, Screen.Height);
        _ui!.Draw(Screen.Width, Screen.Height);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        if (ok) Log.Info("Screenshot written to " + full);
        else Log.Error("Screenshot could not be written to " + full);
    }

    public void Dispose()
    {
        if (!_open) return;
        LogFrameTimes();
        if (_renderScale < 1f) Log.Info($"Window: the 3D picture ended at {_renderScale:0.00} of the window's resolution to keep 60 frames per second");
        if (Haptics.Player == _rumble) Haptics.Player = null;
        _ui?.Dispose();
        _renderer?.Dispose();
        _open = false;
        Raylib.CloseWindow();
    }

    private void LogFrameTimes()
    {
        if (!string.IsNullOrEmpty(_frameTimesFile))
        {
            try
            {
                var count = (int)Math.Min(Frames, _workMs.Length);
                var lines = new string[count];
                for (var i = 0; i < count; i++) lines[i] = _workMs[i].ToString("0.###", System.Globalization.CultureInfo.InvariantCulture);
                File.WriteAllLines(_frameTimesFile, lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Window: could not write the frame times to " + _frameTimesFile + ": " + e.Message);
            }
        }
        var n = (int)Math.Min(Frames, _workMs.Length);
        // The first frames compile shaders and upload meshes; they say nothing about the steady state.
        var skip = Math.Min(n / 4, 10);
        if (n - skip < 1) return;
        var sample = new double[n - skip];
        Array.Copy(_workMs, skip, sample, 0, sample.Length);
        Array.Sort(sample);
        var mean = 0.0;
        foreach (var v in sample) mean += v;
        mean /= sample.Length;
        var p95 = sample[(int)Math.Min(sample.Length - 1, Math.Round(sample.Length * 0.95))];
        var alloc = "";
        if (_allocatedAtWarmup >= 0 && Frames > AllocationWarmup)
            alloc = $"; {(GC.GetAllocatedBytesForCurrentThread() - _allocatedAtWarmup) / (double)(Frames - AllocationWarmup):0} bytes allocated per frame after the first {AllocationWarmup}";
        Log.Info($"Window: {Frames} frames at {Screen.Width}x{Screen.Height}; work per frame {mean:0.0} ms mean, {p95:0.0} ms at the 95th percentile{alloc}");
    }
}
