using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine.Rendering;

/// <summary>
/// A texture with a painter is filled at the first look at its pixels or its version, once, whichever
/// thread looks first: the window paints the scene's textures on another thread while it opens and a
/// headless run never paints them.
/// </summary>
public class TexturePainterTests
{
    private static int _paints;

    // Rows in parallel through SetPixel, as the scene's textures are painted; it reads its own pixels too.
    private static void Stripes(Texture2D t)
    {
        Interlocked.Increment(ref _paints);
        Assert.Equal(0, t.Pixels[0]); // the painter looking at its own work neither waits nor paints again
        Parallel.For(0, t.Height, y =>
        {
            Thread.Sleep(1);
            for (var x = 0; x < t.Width; x++) t.SetPixel(x, y, new Color(x / (float)t.Width, y / (float)t.Height, 0.5f));
        });
        t.MarkChanged();
    }

    private static void AssertPainted(Texture2D t)
    {
        for (var y = 0; y < t.Height; y++)
            for (var x = 0; x < t.Width; x++)
                Assert.Equal(128, t.Pixels[(y * t.Width + x) * 4 + 2]);
    }

    [Fact]
    public void Nothing_is_painted_until_the_pixels_are_looked_at_and_then_once()
    {
        var before = _paints;
        var t = new Texture2D(16, 32, Stripes);
        Assert.Equal((16, 32), (t.Width, t.Height));
        Assert.Equal(before, _paints);

        Assert.Equal(1, t.Version); // the version counts the painter's own change
        AssertPainted(t);
        t.Paint();
        _ = t.Pixels;
        Assert.Equal(before + 1, _paints);
    }

    [Fact]
    public async Task Threads_that_look_while_another_paints_wait_for_the_whole_picture()
    {
        var before = _paints;
        var t = new Texture2D(8, 64, Stripes);
        var painting = Task.Run(t.Paint);
        var lookers = Enumerable.Range(0, 6).Select(_ => Task.Run(() => AssertPainted(t))).ToArray();
        await Task.WhenAll([painting, .. lookers]).WaitAsync(TimeSpan.FromSeconds(20)); // a deadlock times out here
        Assert.Equal(before + 1, _paints);
    }
}
