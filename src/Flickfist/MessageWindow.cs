using System.Numerics;
using Flickfist.Rendering;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// A window that only says why the game cannot start, for a player who started it from a desktop
/// icon and would never see stderr. Closed by the window's close button, a key or a click; --frames
/// and --screenshot work as they do for the game, so it can be looked at and tested.
/// </summary>
internal static class MessageWindow
{
    /// <summary>Shows the lines until the player dismisses them; false when no window could be opened.</summary>
    public static bool Show(CommandLine opts, string title, string detail)
    {
        if (DisplayCheck.Problem() != null) return false;
        try
        {
            RaylibLog.Install();
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.InitWindow(Math.Min(opts.WindowWidth, 720), Math.Min(opts.WindowHeight, 360), "Flickfist");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
        if (!Raylib.IsWindowReady()) return false;
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);
        using (var fonts = new FontSet())
        {
            var frames = 0L;
            while (!Raylib.WindowShouldClose())
            {
                frames++;
                var last = opts.Frames is { } f && frames >= f;
                Raylib.BeginDrawing();
                Draw(fonts, title, detail);
                if (last && opts.Screenshot != null) SaveScreenshot(opts.Screenshot);
                Raylib.EndDrawing();
                if (last) break;
                // A key or click only counts once the window is up, so the one that started the game does not close it.
                if (frames > 10 && (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left))) break;
            }
        }
        Raylib.CloseWindow();
        return true;
    }

    private static void Draw(FontSet fonts, string title, string detail)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        Raylib.ClearBackground(new RlColor(28, 30, 38, 255));
        var margin = 28f;
        var y = margin;
        foreach (var line in Wrap(fonts, title, 30, true, w - 2 * margin))
        {
            fonts.Draw(line, new Vector2(margin, y), 30, true, RlColor.White);
            y += 38;
        }
        y += 12;
        foreach (var line in Wrap(fonts, detail, 22, false, w - 2 * margin))
        {
            fonts.Draw(line, new Vector2(margin, y), 22, false, new RlColor(205, 210, 220, 255));
            y += 30;
        }
        fonts.Draw("Press any key to close.", new Vector2(margin, h - margin - 22), 22, false, new RlColor(150, 156, 170, 255));
    }

    /// <summary>Breaks a text at spaces (and inside a word too long for a line, such as a folder's path).</summary>
    private static List<string> Wrap(FontSet fonts, string text, float size, bool bold, float width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            if (fonts.Measure(candidate, size, bold) <= width)
            {
                line = candidate;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && fonts.Measure(line, size, bold) > width)
            {
                var cut = line.Length - 1;
                while (cut > 1 && fonts.Measure(line[..cut], size, bold) > width) cut--;
                lines.Add(line[..cut]);
                line = line[cut..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    private static void SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, full);
        Raylib.UnloadImage(img);
    }
}
