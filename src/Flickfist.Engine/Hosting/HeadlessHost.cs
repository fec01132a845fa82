namespace Flickfist.Engine;

/// <summary>
/// No window, no GPU: frames of exactly 1/60 s, as fast as the CPU allows. Input comes from whatever the
/// caller feeds <see cref="Input"/> (a test script or the autoplayer) through <see cref="BeforeFrame"/>.
/// </summary>
public sealed class HeadlessHost : IHost
{
    public HeadlessHost(int width = 540, int height = 960)
    {
        Screen.Width = width;
        Screen.Height = height;
    }

    public long Frames { get; private set; }

    /// <summary>Called before each frame to feed input.</summary>
    public Action? BeforeFrame { get; set; }

    public bool RunFrame()
    {
        BeforeFrame?.Invoke();
        FrameLoop.Tick(FrameLoop.FrameSeconds);
        Frames++;
        return !Application.QuitRequested;
    }

    /// <summary>Runs frames until the condition holds or the limit is reached; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            RunFrame();
        }
        return condition();
    }

    public void Run(int frames)
    {
        for (var i = 0; i < frames; i++) RunFrame();
    }
}
