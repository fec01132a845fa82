using Flickfist.Rendering;
using Xunit;

namespace Flickfist.Tests.Window;

/// <summary>
/// The mip chains made off the main thread are uploaded as raylib reads an image's levels: level 0, then
/// each half-size level down to 1 × 1, one after another. A wrong count or size shifts every level after it.
/// </summary>
public class MipChainTests
{
    [Theory]
    [InlineData(512, 1024, 11)]
    [InlineData(256, 384, 9)] // 384 halves through 192, 96, 48, 24, 12, 6, 3 and 1
    [InlineData(1, 1, 1)]
    [InlineData(8, 1, 4)]
    public void The_chain_holds_every_level_down_to_one_texel(int w, int h, int levels)
    {
        var data = GpuCache.MipChain(new byte[w * h * 4], w, h, out var count);
        Assert.Equal(levels, count);
        var expected = 0;
        for (int cw = w, ch = h, l = 0; l < levels; l++, cw = Math.Max(1, cw / 2), ch = Math.Max(1, ch / 2)) expected += cw * ch * 4;
        Assert.Equal(expected, data.Length);
    }

    [Fact]
    public void Each_texel_is_the_mean_of_the_four_below_it_and_an_odd_edge_repeats()
    {
        // 3 × 2: the next level is 1 × 1 and averages the first two columns (the third is dropped, as a
        // box filter halving 3 to 1 does); then 1 × 1 stays.
        byte[] level0 =
        [
            10, 0, 0, 255, 30, 0, 0, 255, 200, 0, 0, 255,
            50, 100, 0, 255, 70, 100, 0, 255, 200, 0, 0, 255,
        ];
        var data = GpuCache.MipChain(level0, 3, 2, out var levels);
        Assert.Equal(2, levels);
        Assert.Equal(level0, data[..24]);
        Assert.Equal(new byte[] { 40, 50, 0, 255 }, data[24..28]);

        // 1 × 3: the odd row count halves to 1, from rows 0 and 1.
        var column = GpuCache.MipChain([0, 0, 0, 0, 100, 100, 100, 100, 7, 7, 7, 7], 1, 3, out levels);
        Assert.Equal(2, levels);
        Assert.Equal(new byte[] { 50, 50, 50, 50 }, column[12..16]);
    }
}
