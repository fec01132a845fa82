/*
 * Checks the texture baker by undoing its work and by measuring what it produced. Reconstruct runs
 * a transformed texel back through the lookup table and the colour frame, and the result is
 * compared with the input texel. Several tests read the same static TableSurfaceTexture.Albedo and
 * leave it unchanged; the test that alters settings bakes a small asset of its own.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Services;

public class ProceduralTextureBakerTests
{
    /// <summary>
    /// Texels are four bytes each, so texel i starts at byte i * 4. The fourth byte is left out and
    /// the others are scaled to 0..1.
    /// </summary>
    private static Vector3 Pixel(Texture2D t, int i) => new(t.Pixels[i * 4] / 255f, t.Pixels[i * 4 + 1] / 255f, t.Pixels[i * 4 + 2] / 255f);

    /// <summary>What the surface shader does for one texel at the finest level: look the Gaussian up, then leave the frame.</summary>
    private static Vector3 Reconstruct(ProceduralTexture2D a, int i, int row = 0)
    {
        var g = Pixel(a.Tinput!, i);
        var lut = a.invT!;
        float Look(float v, int channel)
        {
            // A value of 1 would give an index equal to the width, one past the end, so it is
            // clamped to the last entry. With a width of 256, 0.5 reads entry 128.
            var x = Math.Clamp((int)(v * lut.Width), 0, lut.Width - 1);
            return lut.Pixels[(row * lut.Width + x) * 4 + channel] / 255f;
        }
        var q = new Vector3(Look(g.X, 0), Look(g.Y, 1), Look(g.Z, 2));
        // The three looked-up values are distances along the frame's axes, so adding the scaled
        // axes to the origin leads back to RGB.
        return a.colorSpaceOrigin + q.X * a.colorSpaceVector1 + q.Y * a.colorSpaceVector2 + q.Z * a.colorSpaceVector3;
    }

    [Fact]
    public void The_baked_wood_comes_back_through_the_lookup_table_and_the_colour_frame()
    {
        var a = TableSurfaceTexture.Albedo;
        var n = a.input!.Width * a.input.Height;
        double err = 0, worst = 0;
        for (var i = 0; i < n; i++)
        {
            var d = (Reconstruct(a, i) - Pixel(a.input, i)).Length();
            err += d;
            worst = Math.Max(worst, d);
        }
        // Distances are in 0..1 colour units: 0.02 is about 5 byte steps on average, and 0.12
        // about 31 for the worst single texel.
        Assert.InRange(err / n, 0, 0.02);
        Assert.InRange(worst, 0, 0.12);
    }

    [Fact]
    public void Every_transformed_channel_is_gaussian_around_one_half_with_deviation_one_sixth()
    {
        var a = TableSurfaceTexture.Albedo;
        var t = a.Tinput!;
        var n = t.Width * t.Height;
        for (var c = 0; c < 3; c++)
        {
            double sum = 0, sq = 0;
            var within = 0;
            for (var i = 0; i < n; i++)
            {
                var v = t.Pixels[i * 4 + c] / 255.0;
                sum += v;
                sq += v * v;
                if (Math.Abs(v - 0.5) <= 1 / 6.0) within++;
            }
            var mean = sum / n;
            // Variance as the mean of the squares minus the square of the mean. With a deviation
            // of 1/6, the ends 0 and 1 lie three deviations from the middle, so nearly the whole
            // bell fits into a byte.
            var sd = Math.Sqrt(sq / n - mean * mean);
            Assert.InRange(mean, 0.49, 0.51);
            Assert.InRange(sd, 0.155, 0.175);
            Assert.InRange(within / (double)n, 0.66, 0.70); // one deviation holds 68 %
        }
    }

    [Fact]
    public void The_colour_frame_is_orthogonal_and_ordered_by_spread()
    {
        var a = TableSurfaceTexture.Albedo;
        var v = new[] { a.colorSpaceVector1, a.colorSpaceVector2, a.colorSpaceVector3 };
        // Visits the pairs (0, 1), (0, 2) and (1, 2). Normalising first keeps the tolerance
        // independent of how long the axes are.
        for (var i = 0; i < 3; i++)
            for (var j = i + 1; j < 3; j++)
                Assert.InRange(Vector3.Dot(Vector3.Normalize(v[i]), Vector3.Normalize(v[j])), -1e-3f, 1e-3f);
        Assert.True(v[0].Length() >= v[1].Length());
        Assert.True(v[1].Length() >= v[2].Length());
    }

    [Fact]
    public void Coarser_lookup_rows_pull_toward_the_mean_as_the_averaging_hides_detail()
    {
        var lut = TableSurfaceTexture.Albedo.invT!;
        Assert.Equal(ProceduralTextureBaker.LutWidth, lut.Width);
        Assert.False(lut.Repeat);
        float Entry(int row, int x) => lut.Pixels[(row * lut.Width + x) * 4] / 255f;
        var span0 = Entry(0, lut.Width - 1) - Entry(0, 0);
        var spanLast = Entry(lut.Height - 1, lut.Width - 1) - Entry(lut.Height - 1, 0);
        Assert.True(spanLast < span0, $"coarsest span {spanLast} not below finest {span0}");
        // Entries may repeat, since they are rounded to bytes, but must never fall: a larger
        // Gaussian value may not map to a smaller colour value.
        for (var row = 0; row < lut.Height; row++)
            for (var x = 1; x < lut.Width; x++) Assert.True(Entry(row, x) >= Entry(row, x - 1), $"row {row} falls at {x}");
    }

    [Fact]
    public void Baking_records_the_settings_it_used_and_a_change_makes_the_data_stale()
    {
        var a = new ProceduralTexture2D { input = TableSurfaceTexture.MakeWoodPatch(16) };
        Assert.True(a.IsStale);
        ProceduralTextureBaker.Bake(a);
        Assert.False(a.IsStale);
        Assert.Same(a.input, a.currentInput);
        Assert.Equal(ProceduralTexture2D.CompressionLevel.HighQuality, a.currentCompressionQuality);
        Assert.Equal(FilterMode.Trilinear, a.currentFilterMode);
        // Five mip levels from 16x16 down to 1x1 at four bytes a texel make 1364 bytes. The lookup
        // table adds 256 entries for each of five levels, 5120 bytes, for 6484 in all.
        Assert.Equal(16 * 16 * 4 + 8 * 8 * 4 + 4 * 4 * 4 + 2 * 2 * 4 + 4 + 256 * 5 * 4, a.memoryUsageBytes);
        a.type = ProceduralTexture2D.TextureType.Normal;
        Assert.True(a.IsStale);
    }

    [Fact]
    public void Principal_axes_diagonalise_a_known_covariance()
    {
        // Eigenvalues 3, 1 and 0.5 along (1, 1, 0)/√2, (1, -1, 0)/√2 and z.
        var m = new double[,] { { 2, 1, 0 }, { 1, 2, 0 }, { 0, 0, 0.5 } };
        var axes = ProceduralTextureBaker.PrincipalAxes(m);
        var s = MathF.Sqrt(0.5f);
        // An axis may point either way, so only the size of the dot product counts. The axes are
        // expected in order of falling eigenvalue.
        Assert.InRange(MathF.Abs(Vector3.Dot(axes[0], new Vector3(s, s, 0))), 0.9999f, 1.0001f);
        Assert.InRange(MathF.Abs(Vector3.Dot(axes[1], new Vector3(s, -s, 0))), 0.9999f, 1.0001f);
        Assert.InRange(MathF.Abs(axes[2].Z), 0.9999f, 1.0001f);
    }
}
