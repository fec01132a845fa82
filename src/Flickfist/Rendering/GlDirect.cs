using System.Runtime.InteropServices;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// The few OpenGL calls raylib does not wrap the way the window needs, taken from raylib's own GL loader:
/// it keeps every entry point in an exported pointer, so they are read from there rather than bound a
/// second time. Where raylib is linked so that the pointers are not exported, <see cref="Available"/> is
/// false and the callers draw the way raylib can.
/// </summary>
internal static unsafe class GlDirect
{
    public const int ColorBufferBit = 0x4000;
    public const int Linear = 0x2601;
    public const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;

    private static bool _looked;
    private static delegate* unmanaged<void> _finish;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blit;
    private static delegate* unmanaged<int, uint, void> _bindFramebuffer;

    /// <summary>Whether the calls below reach the driver (looked up once, after the window has opened).</summary>
    public static bool Available
    {
        get
        {
            if (!_looked) Look();
            return _finish != null && _blit != null && _bindFramebuffer != null;
        }
    }

    private static void Look()
    {
        _looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        _finish = (delegate* unmanaged<void>)Entry(lib, "glad_glFinish");
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)Entry(lib, "glad_glBlitFramebuffer");
        _bindFramebuffer = (delegate* unmanaged<int, uint, void>)Entry(lib, "glad_glBindFramebuffer");
    }

    private static nint Entry(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) ? *(nint*)slot : 0;

    /// <summary>Waits until the driver has finished everything asked of it.</summary>
    public static void Finish() => _finish();

    /// <summary>Copies <paramref name="source"/>'s colour into the window, filtered, stretched to its size.</summary>
    public static void BlitToWindow(uint source, int srcW, int srcH, int dstW, int dstH)
    {
        _bindFramebuffer(ReadFramebuffer, source);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blit(0, 0, srcW, srcH, 0, 0, dstW, dstH, ColorBufferBit, Linear);
        _bindFramebuffer(ReadFramebuffer, 0);
    }
}
