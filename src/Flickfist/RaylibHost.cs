using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist;

/// <summary>The window: samples input, runs the frame loop and draws the scene graph with raylib.</summary>
public sealed class RaylibHost : IHost, IDisposable
{
    private bool _open;

    private RaylibHost() { }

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
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(opts.WindowWidth, opts.WindowHeight, "Flickfist");
        if (!Raylib.IsWindowReady())
        {
            why = "the window system refused to open a window";
            return null;
        }
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        var host = new RaylibHost { _open = true };
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        return host;
    }

    public bool RunFrame()
    {
        if (Raylib.WindowShouldClose()) return false;
        Screen.Width = Raylib.GetScreenWidth();
        Screen.Height = Raylib.GetScreenHeight();
        var m = Raylib.GetMousePosition();
        Input.SetPointer(new Vector2(m.X, Screen.Height - m.Y), Raylib.IsMouseButtonDown(MouseButton.Left));
        FrameLoop.Tick(Math.Min(Raylib.GetFrameTime(), 0.25f));
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(20, 16, 18, 255));
        Raylib.EndDrawing();
        Frames++;
        return !Application.QuitRequested;
    }

    public void SaveScreenshot(string path)
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, Path.GetFullPath(path));
        Raylib.UnloadImage(img);
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
