using System.Numerics;
using Flickfist.Engine;
using Flickfist.Rendering;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// The window, in raylib's outline: start-up (<see cref="TryCreate"/>), the loop (<see cref="RunFrame"/>),
/// the draw, and the unload (<see cref="Dispose"/>). The devices are read by <see cref="RaylibInput"/>
/// and the frames timed and paced by <see cref="FrameTiming"/>; frames are paced to 60 per second here
/// rather than inside raylib, so the work of each frame can be timed.
/// </summary>
public sealed class RaylibHost : IHost, IDisposable
{
    private readonly FrameTiming _timing;
    private RaylibInput _input = null!;
    private SceneRenderer? _renderer;
    private UiRenderer? _ui;
    private bool _open;
    private int _windowedW, _windowedH;
    private WindowPlacement _placement;
    private bool _padWasAvailable;
    private RaylibAudio? _audio;
    private PassTimes? _passes;

    private RaylibHost(FrameTiming timing) => _timing = timing;

    public long Frames => _timing.Frames;

    /// <summary>
    /// Before anything is started for the window: why it cannot open here (null when it may), and the
    /// engine's screen set to the size it opens at, the size the replay's header records and the scene,
    /// built while the window opens, is laid out for. The first frame takes the size the window turned out.
    /// </summary>
    public static string? PrepareToOpen(CommandLine opts)
    {
        if (DisplayCheck.Problem() is { } problem) return problem;
        var placement = WindowPlacement.Resolve(opts, UserSettings.Current);
        Screen.Width = placement.Width;
        Screen.Height = placement.Height;
        return null;
    }

    /// <param name="buildMeanwhile">
    /// The scene's build, run on another core while the window opens and its first shaders compile: it is
    /// managed work that needs no window, and the engine is left to it until it is joined, before anything
    /// here touches the engine (the UI's text measure, the screen, the input, the sound). Its failure is
    /// thrown from here, as it would have been from the main thread.
    /// </param>
    public static RaylibHost? TryCreate(CommandLine opts, out string? why, Action? buildMeanwhile = null)
    {
        why = PrepareToOpen(opts);
        if (why != null) return null;
        var placement = WindowPlacement.Resolve(opts, UserSettings.Current);
        // The scene's textures are painted, with their mip maps, and the table's wood baked, on other cores
        // while the window opens and its shaders compile; the first frame waits for whatever is not done by then.
        GpuCache.PrepareInBackground(Flickfist.Game.SceneTextures.All);
        Flickfist.Game.TableSurfaceTexture.BakeInBackground();
        Task<FontSet.Prepared>? fonts = null;
        // A thread of its own (the pool's are painting the textures and the fonts), in this run's world.
        var world = EngineWorld.Current;
        var build = buildMeanwhile == null ? null
            : Task.Factory.StartNew(() => world.Run(buildMeanwhile), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        try
        {
            RaylibLog.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            // The fonts are found and rasterised meanwhile too; only their upload waits for the window.
            fonts = FontSet.PrepareAsync();
            // No multisampling: the 3D picture is smoothed in the picture pass and the UI's shapes by their
            // own shader, which a software rasteriser pays far less for. No vsync either: frames are paced
            // here, and the time a frame takes must be its work, not a wait for the screen.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
            Raylib.InitWindow(placement.Width, placement.Height, "Flickfist");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            why = "the native raylib library could not be loaded: " + e.Message;
            AfterFailure(build);
            return null;
        }
        if (!Raylib.IsWindowReady())
        {
            why = "the window system refused to open a window (no usable OpenGL 3.3 display?)";
            AfterFailure(build);
            return null;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        WindowIcon.Apply();
        // Pacing is ours (see RunFrame); raylib must not wait on top of it.
        Raylib.SetTargetFPS(0);

        // The render benchmark asks for every frame's work, written out when the window closes.
        var timing = new FrameTiming(Environment.GetEnvironmentVariable("FLICKFIST_FRAME_TIMES"), opts.Frames);
        var host = new RaylibHost(timing) { _open = true, _placement = placement };
        // Below this some screen would lose a part: the settings card and the result's rows are the tightest.
        Raylib.SetWindowMinSize(UserSettings.MinWindowWidth, UserSettings.MinWindowHeight);
        host.FitToMonitor(placement.Width, placement.Height, opts.WindowSizeGiven, placement.X, placement.Y);
        if (placement.Fullscreen) host.ToggleFullscreen();
        host._renderer = new SceneRenderer();
        build?.GetAwaiter().GetResult();
        host._ui = new UiRenderer(host._renderer.Cache, fonts);
        host._passes = PassTimes.FromEnvironment();
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        // The autoplay feeds the pointer (and a duel's controller) before each frame; the devices must not overwrite them.
        host._input = new RaylibInput(pointerFromDevices: !opts.Autoplay);
        Log.Info($"Window: {Screen.Width}x{Screen.Height}, OpenGL {Rlgl.GetVersion()}");
        Haptics.Backend = RumbleBackends.Open();
        host._padWasAvailable = Raylib.IsGamepadAvailable(0);
        host._audio = RaylibAudio.TryOpen();
        if (host._audio != null) Audio.Backend = host._audio;
        return host;
    }

    // The window is not coming, but the build was started: it is waited for, so that nothing of it runs
    // on while the game exits, and a failure of its own is logged beside the window's.
    private static void AfterFailure(Task? build)
    {
        if (build == null) return;
        try
        {
            build.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error("The scene failed to build: " + e);
        }
    }

    // The default size shrinks to fit a smaller monitor with room for the title bar and a panel; a size
    // asked for on the command line is kept unless the monitor cannot hold it at all. A remembered place
    // is used only if the window would still be on the monitor there (it may have been unplugged).
    private void FitToMonitor(int w, int h, bool asked, int? x, int? y)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        if (x is { } px && y is { } py && px > -w / 2 && py >= 0 && px < mw - 64 && py < mh - 64 && w <= mw && h <= mh)
            Raylib.SetWindowPosition(px, py);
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

    public bool RunFrame() => RunFrame(1, null, double.PositiveInfinity);

    /// <summary>Drawn on top of every frame (and the screenshot), in window pixels with y down: the replay's mark.</summary>
    internal Action<FontSet>? Overlay { get; set; }

    /// <summary>
    /// One drawn frame that runs up to <paramref name="ticks"/> game frames (none: the picture of a paused
    /// game, still drawn and still reading the devices). The game frames stop early once
    /// <paramref name="stop"/> says so or their work has passed <paramref name="budgetSeconds"/>; they are
    /// timed with the drawing, so the frame is paced to 60 a second whatever it ran.
    /// </summary>
    public bool RunFrame(int ticks, Func<bool>? stop, double budgetSeconds)
    {
        if (!_open || Raylib.WindowShouldClose()) return false;
        var dt = _timing.BeginFrame();
        _passes?.Begin();

        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        // Reported every frame: the engine passes on only changes (the SDK manager pauses on a loss) and
        // ignores a loss of a focus never had. Without a window manager (CI) nothing takes it away.
        Application.SetFocus(Raylib.IsWindowFocused() && !Raylib.IsWindowMinimized());
        _input.Sample(dt);
        WatchForPad();
        if (_input.FullscreenToggled) ToggleFullscreen();
        for (var i = 0; i < ticks; i++)
        {
            if (stop != null && stop()) break;
            if (i > 0 && _timing.WorkSoFar >= budgetSeconds) break;
            FrameLoop.Tick(dt);
        }
        _passes?.End(PassTimes.Pass.Loop);

        DrawFrame(_timing.RenderScale, _input.UsingPad, _passes);
        Raylib.EndDrawing();
        _passes?.End(PassTimes.Pass.Swap);

        var work = _timing.EndFrame();
        _renderer!.SmoothSmallPictures = _timing.SmoothSmallPictures;
        if (work < FrameLoop.FrameSeconds) Raylib.WaitTime(FrameLoop.FrameSeconds - work);
        return !Application.QuitRequested;
    }

    // A pad plugged in after start-up gets its rumble then; the reason it had none is said only once.
    private void WatchForPad()
    {
        var available = Raylib.IsGamepadAvailable(0);
        if (available && !_padWasAvailable && Haptics.Backend == null) Haptics.Backend = RumbleBackends.Open();
        _padWasAvailable = available;
    }

    // What the player left the window as is what the next start opens with, unless this run's size or
    // fullscreen came from the command line.
    private void RememberPlacement()
    {
        if (!_placement.Remember) return;
        var saved = UserSettings.Current;
        var before = saved.ToJson();
        var fullscreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        saved.Fullscreen = fullscreen;
        if (!fullscreen && !Raylib.IsWindowMinimized())
        {
            saved.WindowWidth = Math.Max(UserSettings.MinWindowWidth, Raylib.GetScreenWidth());
            saved.WindowHeight = Math.Max(UserSettings.MinWindowHeight, Raylib.GetScreenHeight());
            var pos = Raylib.GetWindowPosition();
            saved.WindowX = (int)pos.X;
            saved.WindowY = (int)pos.Y;
        }
        else if (_windowedW > 0)
        {
            saved.WindowWidth = Math.Max(UserSettings.MinWindowWidth, _windowedW);
            saved.WindowHeight = Math.Max(UserSettings.MinWindowHeight, _windowedH);
        }
        if (saved.ToJson() != before) saved.Save();
    }

    // The one draw sequence, for the frame and the screenshot alike: the 3D picture at its scale of the
    // window's resolution, the picture pass, the UI, and the pad's pointer when it is in use. It leaves
    // the frame open (no EndDrawing) so a screenshot can read it back before it is shown.
    private void DrawFrame(float renderScale, bool padPointer, PassTimes? passes = null)
    {
        var rw = Math.Max(1, (int)(Raylib.GetRenderWidth() * renderScale));
        var rh = Math.Max(1, (int)(Raylib.GetRenderHeight() * renderScale));
        _renderer!.Render(rw, rh);
        passes?.End(PassTimes.Pass.Scene);
        var layer = _ui!.UpdateLayer(Screen.Width, Screen.Height);
        passes?.End(PassTimes.Pass.Ui);
        Raylib.BeginDrawing();
        // No clear: the picture covers the whole window. Clearing it cleared its depth too, which a
        // software renderer does by rewriting every pixel around the stencil bits (about 9 ms of its
        // threads' time a frame at 1080 × 1920), for a buffer nothing in the window reads.
        _renderer.DrawPicture(Screen.Width, Screen.Height, layer);
        if (layer == null) _ui.DrawDirect(Screen.Height);
        Overlay?.Invoke(_ui.Fonts);
        if (padPointer) DrawPadPointer();
        passes?.End(PassTimes.Pass.Picture);
    }

    private void DrawPadPointer()
    {
        var p = new Vector2(_input.PadPointer.X, Screen.Height - _input.PadPointer.Y);
        var r = MathF.Max(8f, Screen.Height * 0.012f);
        Raylib.DrawCircleV(p, r + 2f, new RlColor(0, 0, 0, 140));
        Raylib.DrawCircleV(p, r, new RlColor(255, 255, 255, Input.GetMouseButton(0) ? 255 : 200));
    }

    /// <summary>Draws the last frame's state once more and writes it, UI included, as a PNG.</summary>
    public void SaveScreenshot(string path)
    {
        if (!_open) return;
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // Read back the frame before it is shown: after the swap the back buffer's contents are undefined.
        // A screenshot is drawn at the window's full resolution, whatever the frame rate needed, unless the
        // picture's scale is pinned to show what a slow machine draws.
        DrawFrame(_timing.PinnedScale ?? 1f, padPointer: false);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
        Raylib.EndDrawing();
        // Says which picture it holds, so a screenshot is not taken for what a slow machine shows.
        if (ok) Log.Info($"Screenshot written to {full} (the 3D picture at {_timing.PinnedScale ?? 1f:0.##} of the window's resolution)");
        else Log.Error("Screenshot could not be written to " + full);
    }

    public void Dispose()
    {
        if (!_open) return;
        _timing.Report();
        _passes?.Write();
        RememberPlacement();
        Haptics.Backend = null;
        if (_audio != null && Audio.Backend == _audio) Audio.Backend = null;
        _audio?.Dispose();
        _ui?.Dispose();
        _renderer?.Dispose();
        _open = false;
        Raylib.CloseWindow();
    }
}
