using Flickfist.Engine;

namespace Flickfist;

/// <summary>
/// Where the window opens: the remembered size, place and fullscreen, unless the command line asks for
/// a size or fullscreen, which then holds for this run only (the remembered ones are not overwritten).
/// </summary>
public readonly record struct WindowPlacement(int Width, int Height, int? X, int? Y, bool Fullscreen, bool Remember)
{
    public static WindowPlacement Resolve(CommandLine opts, UserSettings saved)
    {
        if (opts.WindowSizeGiven || opts.Fullscreen)
        {
            var w = opts.WindowSizeGiven ? opts.WindowWidth : saved.WindowWidth;
            var h = opts.WindowSizeGiven ? opts.WindowHeight : saved.WindowHeight;
            return new WindowPlacement(w, h, null, null, opts.Fullscreen, false);
        }
        return new WindowPlacement(saved.WindowWidth, saved.WindowHeight, saved.WindowX, saved.WindowY, saved.Fullscreen, true);
    }
}
