/*
 * Samples a few points of the icon that WindowIcon.Paint returns as RGBA bytes, at three sizes,
 * and checks colour ranges instead of exact values.
 */
using Flickfist.Rendering;
using Xunit;

namespace Flickfist.Tests.Window;

public class WindowIconTests
{
    [Theory]
    [InlineData(16)]
    [InlineData(64)]
    [InlineData(256)]
    public void The_icon_is_a_gold_coin_struck_with_ink_on_a_navy_tile_with_clear_corners(int size)
    {
        var px = WindowIcon.Paint(size);
        Assert.Equal(size * size * 4, px.Length);
        (byte R, byte G, byte B, byte A) At(float fx, float fy)
        {
            var i = ((int)(fy * size) * size + (int)(fx * size)) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }
        Assert.Equal(0, At(0f, 0f).A);
        Assert.Equal(0, At(0.99f, 0.99f).A);
        var tile = At(0.1f, 0.5f);
        Assert.True(tile.A == 255 && tile.B > tile.R, $"no navy tile at the edge: {tile}");
        var coin = At(0.72f, 0.5f);
        Assert.True(coin.R > 200 && coin.G > 150 && coin.B < 100, $"no gold coin: {coin}");
        var stem = At(0.43f, 0.5f);
        Assert.True(stem.R < 120 && stem.G < 90, $"no ink letter: {stem}");
        // Soft edges: some pixels lie between clear and solid.
        Assert.Contains(Enumerable.Range(0, size * size), i => px[i * 4 + 3] is > 0 and < 255);
    }
}
