using System.Numerics;
using System.Runtime.CompilerServices;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Fills a <see cref="ProceduralTexture2D"/> from its source texture for tiling and blending: the colours
/// are turned into a decorrelated frame (principal axes, so each channel can be treated alone), every
/// channel's histogram is remapped to a Gaussian of mean 1/2 and deviation 1/6 (<c>Tinput</c>), and a
/// lookup table maps Gaussian values back to the channel's values (<c>invT</c>). Blending Gaussian
/// patches keeps their statistics, so the shader can blend randomly placed patches and look the table up
/// afterwards without the blend washing the texture out.
/// </summary>
public static class ProceduralTextureBaker
{
    /// <summary>Entries per row of the lookup table.</summary>
    public const int LutWidth = 256;

    public const float GaussianAverage = 0.5f;
    public const float GaussianStd = 1f / 6f;

    public static void Bake(ProceduralTexture2D asset)
    {
        var source = asset.input;
        if (source == null || source.Width == 0 || source.Height == 0)
        {
            Log.Error("A procedural texture without an input cannot be generated.");
            return;
        }
        int w = source.Width, h = source.Height, n = w * h;
        var channels = new float[4][];
        for (var c = 0; c < 4; c++) channels[c] = new float[n];
        var px = source.Pixels;
        for (var i = 0; i < n; i++)
            for (var c = 0; c < 4; c++) channels[c][i] = px[i * 4 + c] / 255f;

        if (asset.type == ProceduralTexture2D.TextureType.Color) Decorrelate(asset, channels, n);
        else
        {
            asset.colorSpaceOrigin = Vector3.Zero;
            asset.colorSpaceVector1 = Vector3.UnitX;
            asset.colorSpaceVector2 = Vector3.UnitY;
            asset.colorSpaceVector3 = Vector3.UnitZ;
        }

        var levels = asset.generateMipMaps ? MipCount(w, h) : 1;
        var tinput = new Texture2D(w, h) { Repeat = true, FilterMode = asset.filterMode, MipMaps = asset.generateMipMaps };
        var lut = new Texture2D(LutWidth, levels) { Repeat = false, FilterMode = FilterMode.Bilinear, MipMaps = false };
        var transformed = asset.includeAlpha ? 4 : 3;
        var order = new int[n];
        var sorted = new float[n];
        for (var c = 0; c < 4; c++)
        {
            if (c >= transformed)
            {
                for (var i = 0; i < n; i++) tinput.Pixels[i * 4 + c] = 255;
                for (var i = 0; i < LutWidth * levels; i++) lut.Pixels[i * 4 + c] = 255;
                continue;
            }
            Gaussianise(channels[c], order, sorted, tinput.Pixels, c);
            FillLookupTable(sorted, lut.Pixels, c, levels);
        }
        tinput.MarkChanged();
        lut.MarkChanged();

        asset.Tinput = tinput;
        asset.invT = lut;
        // The textures are kept as plain RGBA8, so nothing was squeezed into a smaller range to undo.
        asset.compressionScalers = Vector4.One;
        asset.memoryUsageBytes = TextureBytes(w, h, levels) + (long)LutWidth * levels * 4;

        asset.currentInput = asset.input;
        asset.currentType = asset.type;
        asset.currentIncludeAlpha = asset.includeAlpha;
        asset.currentGenerateMipMaps = asset.generateMipMaps;
        asset.currentFilterMode = asset.filterMode;
        asset.currentAnisoLevel = asset.anisoLevel;
        asset.currentCompressionQuality = asset.compressionQuality;
    }

    public static int MipCount(int w, int h)
    {
        var levels = 1;
        for (var s = Math.Max(w, h); s > 1; s >>= 1) levels++;
        return levels;
    }

    private static long TextureBytes(int w, int h, int levels)
    {
        long total = 0;
        for (var l = 0; l < levels; l++) total += (long)Math.Max(1, w >> l) * Math.Max(1, h >> l) * 4;
        return total;
    }

    // Principal axes of the RGB cloud; each axis scaled to the cloud's extent along it, so that the
    // decorrelated values fill [0, 1] and colour = origin + x * v1 + y * v2 + z * v3.
    private static void Decorrelate(ProceduralTexture2D asset, float[][] ch, int n)
    {
        var mean = Vector3.Zero;
        for (var i = 0; i < n; i++) mean += new Vector3(ch[0][i], ch[1][i], ch[2][i]);
        mean /= n;
        var cov = new double[3, 3];
        for (var i = 0; i < n; i++)
        {
            var d = new Vector3(ch[0][i], ch[1][i], ch[2][i]) - mean;
            for (var a = 0; a < 3; a++)
                for (var b = 0; b < 3; b++) cov[a, b] += d[a] * d[b];
        }
        for (var a = 0; a < 3; a++)
            for (var b = 0; b < 3; b++) cov[a, b] /= n;
        var axes = PrincipalAxes(cov);

        var origin = mean;
        var vectors = new Vector3[3];
        var projected = new float[3][];
        for (var k = 0; k < 3; k++)
        {
            var e = axes[k];
            var p = projected[k] = new float[n];
            float min = float.MaxValue, max = float.MinValue;
            for (var i = 0; i < n; i++)
            {
                p[i] = Vector3.Dot(new Vector3(ch[0][i], ch[1][i], ch[2][i]) - mean, e);
                min = MathF.Min(min, p[i]);
                max = MathF.Max(max, p[i]);
            }
            var range = max - min;
            origin += min * e;
            if (range < 1e-6f)
            {
                vectors[k] = Vector3.Zero;
                Array.Fill(p, 0.5f);
                continue;
            }
            vectors[k] = range * e;
            for (var i = 0; i < n; i++) p[i] = (p[i] - min) / range;
        }
        for (var k = 0; k < 3; k++) ch[k] = projected[k];
        asset.colorSpaceOrigin = origin;
        asset.colorSpaceVector1 = vectors[0];
        asset.colorSpaceVector2 = vectors[1];
        asset.colorSpaceVector3 = vectors[2];
    }

    /// <summary>Unit eigenvectors of a symmetric 3 × 3 matrix, largest eigenvalue first (cyclic Jacobi).</summary>
    internal static Vector3[] PrincipalAxes(double[,] m)
    {
        var a = (double[,])m.Clone();
        var v = new double[3, 3] { { 1, 0, 0 }, { 0, 1, 0 }, { 0, 0, 1 } };
        for (var sweep = 0; sweep < 50; sweep++)
        {
            var off = Math.Abs(a[0, 1]) + Math.Abs(a[0, 2]) + Math.Abs(a[1, 2]);
            if (off < 1e-15) break;
            for (var p = 0; p < 2; p++)
                for (var q = p + 1; q < 3; q++)
                {
                    if (Math.Abs(a[p, q]) < 1e-18) continue;
                    var theta = (a[q, q] - a[p, p]) / (2 * a[p, q]);
                    var t = Math.Sign(theta) / (Math.Abs(theta) + Math.Sqrt(theta * theta + 1));
                    if (theta == 0) t = 1;
                    var c = 1 / Math.Sqrt(t * t + 1);
                    var s = t * c;
                    for (var k = 0; k < 3; k++)
                    {
                        var akp = a[k, p];
                        var akq = a[k, q];
                        a[k, p] = c * akp - s * akq;
                        a[k, q] = s * akp + c * akq;
                    }
                    for (var k = 0; k < 3; k++)
                    {
                        var apk = a[p, k];
                        var aqk = a[q, k];
                        a[p, k] = c * apk - s * aqk;
                        a[q, k] = s * apk + c * aqk;
                    }
                    for (var k = 0; k < 3; k++)
                    {
                        var vkp = v[k, p];
                        var vkq = v[k, q];
                        v[k, p] = c * vkp - s * vkq;
                        v[k, q] = s * vkp + c * vkq;
                    }
                }
        }
        var idx = new[] { 0, 1, 2 };
        Array.Sort(idx, (x, y) => a[y, y].CompareTo(a[x, x]));
        var result = new Vector3[3];
        for (var k = 0; k < 3; k++)
        {
            var col = idx[k];
            result[k] = Vector3.Normalize(new Vector3((float)v[0, col], (float)v[1, col], (float)v[2, col]));
        }
        return result;
    }

    // Rank i of n becomes the Gaussian quantile of (i + 1/2) / n, so the histogram is exactly Gaussian.
    private static void Gaussianise(float[] values, int[] order, float[] sorted, byte[] into, int channel)
    {
        var n = values.Length;
        for (var i = 0; i < n; i++) order[i] = i;
        Array.Copy(values, sorted, n);
        Array.Sort(sorted, order);
        for (var i = 0; i < n; i++)
        {
            var g = GaussianAverage + GaussianStd * (float)InverseNormalCdf((i + 0.5) / n);
            into[order[i] * 4 + channel] = ToByte(g);
        }
    }

    // Row 0 is the exact inverse. A coarser mip level averages 4^level texels, which narrows the Gaussian;
    // the value wanted there is the mean of the inverse over what the average hides: the inverse smoothed
    // by a Gaussian of deviation sigma * sqrt(1 - 4^-level).
    private static void FillLookupTable(float[] sorted, byte[] into, int channel, int levels)
    {
        const int gridSize = 2048;
        const double gridMin = -0.5, gridMax = 1.5;
        var grid = new double[gridSize];
        for (var j = 0; j < gridSize; j++) grid[j] = Inverse(sorted, gridMin + (j + 0.5) * (gridMax - gridMin) / gridSize);
        // One row per mip level, each on a core of its own and compiled optimised from the start: a few
        // million exponentials, all before the first frame.
        Parallel.For(0, levels, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (row) =>
        {
            var sigma = GaussianStd * Math.Sqrt(1 - Math.Pow(4, -row));
            for (var x = 0; x < LutWidth; x++)
            {
                var u = (x + 0.5) / LutWidth;
                double value;
                if (sigma < 1e-6) value = Inverse(sorted, u);
                else
                {
                    double sum = 0, weights = 0;
                    for (var j = 0; j < gridSize; j++)
                    {
                        var uj = gridMin + (j + 0.5) * (gridMax - gridMin) / gridSize;
                        var z = (uj - u) / sigma;
                        if (z < -4 || z > 4) continue;
                        var wgt = Math.Exp(-0.5 * z * z);
                        sum += wgt * grid[j];
                        weights += wgt;
                    }
                    value = sum / weights;
                }
                into[(row * LutWidth + x) * 4 + channel] = ToByte((float)value);
            }
        });
    }

    /// <summary>The channel value whose rank matches Gaussian value u.</summary>
    private static double Inverse(float[] sorted, double u)
    {
        var cdf = NormalCdf((u - GaussianAverage) / GaussianStd);
        var i = (int)Math.Floor(cdf * sorted.Length);
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    private static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    internal static double NormalCdf(double x) => 0.5 * Erfc(-x / Math.Sqrt(2));

    // Complementary error function, fractional error below 1.2e-7 everywhere.
    private static double Erfc(double x)
    {
        var z = Math.Abs(x);
        var t = 1 / (1 + 0.5 * z);
        var r = t * Math.Exp(-z * z - 1.26551223 + t * (1.00002368 + t * (0.37409196 + t * (0.09678418 + t * (-0.18628806 +
                t * (0.27886807 + t * (-1.13520398 + t * (1.48851587 + t * (-0.82215223 + t * 0.17087277)))))))));
        return x >= 0 ? r : 2 - r;
    }

    /// <summary>Quantile of the standard normal distribution (rational approximation, relative error ~1e-9).</summary>
    // Made once: the baker asks for an inverse for every pixel of every channel.
    private static readonly double[] A = { -3.969683028665376e+01, 2.209460984245205e+02, -2.759285104469687e+02, 1.383577518672690e+02, -3.066479806614716e+01, 2.506628277459239e+00 };
    private static readonly double[] B = { -5.447609879822406e+01, 1.615858368580409e+02, -1.556989798598866e+02, 6.680131188771972e+01, -1.328068155288572e+01 };
    private static readonly double[] C = { -7.784894002430293e-03, -3.223964580411365e-01, -2.400758277161838e+00, -2.549732539343734e+00, 4.374664141464968e+00, 2.938163982698783e+00 };
    private static readonly double[] D = { 7.784695709041462e-03, 3.224671290700398e-01, 2.445134137142996e+00, 3.754408661907416e+00 };

    internal static double InverseNormalCdf(double p)
    {
        const double low = 0.02425, high = 1 - low;
        if (p <= 0) return double.NegativeInfinity;
        if (p >= 1) return double.PositiveInfinity;
        if (p < low)
        {
            var q = Math.Sqrt(-2 * Math.Log(p));
            return (((((C[0] * q + C[1]) * q + C[2]) * q + C[3]) * q + C[4]) * q + C[5]) / ((((D[0] * q + D[1]) * q + D[2]) * q + D[3]) * q + 1);
        }
        if (p > high)
        {
            var q = Math.Sqrt(-2 * Math.Log(1 - p));
            return -(((((C[0] * q + C[1]) * q + C[2]) * q + C[3]) * q + C[4]) * q + C[5]) / ((((D[0] * q + D[1]) * q + D[2]) * q + D[3]) * q + 1);
        }
        {
            var q = p - 0.5;
            var r = q * q;
            return (((((A[0] * r + A[1]) * r + A[2]) * r + A[3]) * r + A[4]) * r + A[5]) * q / (((((B[0] * r + B[1]) * r + B[2]) * r + B[3]) * r + B[4]) * r + 1);
        }
    }
}
