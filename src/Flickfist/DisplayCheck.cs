using System.Runtime.InteropServices;

namespace Flickfist;

/// <summary>
/// Whether a window can be asked for here at all. On Linux raylib's GLFW needs an X display: with none
/// set it cannot start, and with one set that has no server behind it (a stale DISPLAY, a closed Xvfb)
/// raylib goes on past GLFW's failure into GL calls and the process dies in native code. Both are told
/// apart before raylib is called, so the player gets a message and a status instead of a crash.
/// </summary>
internal static partial class DisplayCheck
{
    private static string? _problem;
    private static bool _checked;

    /// <summary>Why no window can open (null when one may); the server is asked once per process.</summary>
    public static string? Problem()
    {
        if (_checked) return _problem;
        _checked = true;
        return _problem = Find();
    }

    private static string? Find()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(display)) return wayland ? null : "no display (DISPLAY is not set)";
        // A Wayland session may open the window without X; only a plain X session is asked.
        if (wayland) return null;
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0) return $"the X display '{display}' cannot be reached (no X server there, or it refused the connection)";
            // Left open for the process's life, never closed. An X server resets when its last client leaves,
            // and while it does it refuses connections: on a bare server (Xvfb, a kiosk) closing this one made
            // the window's own connection, a moment later, fail at random, and raylib then died in GL calls.
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) could not be loaded: " + e.Message;
        }
    }

    // Null asks for the display DISPLAY names, as GLFW does.
    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);
}
