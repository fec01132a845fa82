using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist;

/// <summary>
/// raylib's own messages go to the game's log, not to stdout, where they would come before the JSON line
/// a script reads.
/// </summary>
internal static class RaylibLog
{
    private static bool _installed;

    /// <summary>Hooks raylib's trace log; safe to call more than once, and before the native library is loaded.</summary>
    public static unsafe void Install()
    {
        if (_installed) return;
        Raylib.SetTraceLogCallback(&OnMessage);
        _installed = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            var ours = level switch
            {
                >= (int)TraceLogLevel.Error => LogLevel.Error,
                // A glyph taller than the size asked for is clipped a pixel at most; a note for the log file,
                // not a dozen lines on the terminal at every start.
                (int)TraceLogLevel.Warning when message.StartsWith("FONT: Character", StringComparison.Ordinal) => LogLevel.Detail,
                (int)TraceLogLevel.Warning => LogLevel.Warning,
                _ => LogLevel.Info,
            };
            Log.Write(ours, "raylib: " + message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // An exception must not cross back into native code; a lost message is the lesser harm.
        }
    }
}
