using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.TestSupport;

/// <summary>The one way a test waits for the game: frames until a condition holds, or the test fails.</summary>
public static class Frames
{
    /// <summary>
    /// Runs frames with <paramref name="step"/> until <paramref name="condition"/> holds, checking it before
    /// each frame; fails the test, naming <paramref name="what"/> it waited for (and the <paramref name="state"/>
    /// the scene was left in, when given), if it does not hold within <paramref name="maxFrames"/> frames.
    /// Returns the frames it took (0 when it already held).
    /// </summary>
    public static int Until(Func<bool> condition, int maxFrames, string what, Action step, Func<string>? state = null)
    {
        var frames = 0;
        while (!condition())
        {
            if (frames >= maxFrames)
                Assert.Fail($"waited {maxFrames} frames for {what}" + (state == null ? "" : $" ({state()})"));
            step();
            frames++;
        }
        return frames;
    }

    /// <summary><see cref="Until(Func{bool}, int, string, Action, Func{string}?)"/> with the host's plain frames.</summary>
    public static int Until(this HeadlessHost host, Func<bool> condition, int maxFrames, string what, Func<string>? state = null) =>
        Until(condition, maxFrames, what, () => host.RunFrame(), state);
}
