using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Window;

/// <summary>How the window's clock answers frames that run long: the picture's scale first, its edge smoothing last.</summary>
// Run alone (ProcessWide): one test sets the variable that pins the picture's scale.
[Collection(ProcessWide.Name)]
public class FrameTimingTests
{
    /// <summary>Frames of at least this much work each, as a slow machine's; a sleep is never shorter than asked.</summary>
    private static void LongFrames(FrameTiming timing, int frames, int workMs, Action<FrameTiming>? each = null)
    {
        for (var i = 0; i < frames; i++)
        {
            timing.BeginFrame();
            Thread.Sleep(workMs);
            timing.EndFrame();
            each?.Invoke(timing);
        }
    }

    [Fact]
    public void Long_frames_lower_the_pictures_scale_before_its_edges_lose_their_smoothing()
    {
        var timing = new FrameTiming(null, null);
        LongFrames(timing, 200, 15, t =>
            Assert.True(t.SmoothSmallPictures || t.RenderScale <= 0.5f, $"the smoothing given up with the picture still at {t.RenderScale:0.00}"));
        Assert.Equal(0.5f, timing.RenderScale, 0.001f);
        Assert.False(timing.SmoothSmallPictures, "frames over budget with the picture at its floor keep the smoothing");
    }

    [Fact]
    public void A_pinned_scale_keeps_its_edges_smooth_however_long_the_frames()
    {
        Environment.SetEnvironmentVariable(FrameTiming.PinnedScaleVariable, "0.5");
        try
        {
            var timing = new FrameTiming(null, null);
            LongFrames(timing, 60, 15);
            Assert.Equal(0.5f, timing.RenderScale, 0.001f);
            Assert.True(timing.SmoothSmallPictures);
        }
        finally
        {
            Environment.SetEnvironmentVariable(FrameTiming.PinnedScaleVariable, null);
        }
    }
}
