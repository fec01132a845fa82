using System.Runtime.CompilerServices;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The scene's textures, drawn in code once per process and shared by every load of the scene (the
/// window uploads each once; the headless host never looks at them).
/// </summary>
public static class SceneTextures
{
    private static Texture2D? _wood, _coin, _rug;

    /// <summary>Table wood: 1 m across (u) by 2 m along the grain (v), planks 0.2 m wide, tiling both ways.</summary>
    public static Texture2D Wood => _wood ??= new Texture2D(512, 1024, PaintWood) { Repeat = true, FilterMode = FilterMode.Trilinear, MipMaps = true };

    /// <summary>The coin's two faces side by side: heads (a star) on the left half, tails (three bars) on the right.</summary>
    public static Texture2D CoinFaces => _coin ??= new Texture2D(512, 256, PaintCoinFaces) { Repeat = false, FilterMode = FilterMode.Trilinear, MipMaps = true };

    /// <summary>The rug under the table: a deep field with a patterned border, 1 texture across the whole rug.</summary>
    public static Texture2D Rug => _rug ??= new Texture2D(256, 384, PaintRug) { Repeat = false, FilterMode = FilterMode.Trilinear, MipMaps = true };

    /// <summary>
    /// The three, for a window that paints them on another thread while it opens; a headless run, which
    /// never uploads them, never paints them.
    /// </summary>
    public static Texture2D[] All => [Wood, CoinFaces, Rug];

    // ----- noise -----

    // The noise runs millions of times before the first frame, long before tiered compilation would
    // optimise it; it is compiled optimised from the start instead.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static uint Hash(int x, int y, int seed)
    {
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
        h = (h ^ (h >> 13)) * 1274126177u;
        return h ^ (h >> 16);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Hash01(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / 16777215f;

    /// <summary>Smooth value noise on a lattice that wraps every <paramref name="px"/> × <paramref name="py"/> cells.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Noise(float x, float y, int px, int py, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wx(int v) => ((v % px) + px) % px;
        int Wy(int v) => ((v % py) + py) % py;
        var a = Hash01(Wx(x0), Wy(y0), seed);
        var b = Hash01(Wx(x0 + 1), Wy(y0), seed);
        var c = Hash01(Wx(x0), Wy(y0 + 1), seed);
        var d = Hash01(Wx(x0 + 1), Wy(y0 + 1), seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Fbm(float u, float v, int cellsU, int cellsV, int seed, int octaves = 4)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var o = 0; o < octaves; o++)
        {
            var k = 1 << o;
            sum += amp * Noise(u * cellsU * k, v * cellsV * k, cellsU * k, cellsV * k, seed + o * 31);
            norm += amp;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    // ----- wood -----

    private static void PaintWood(Texture2D tex)
    {
        int w = tex.Width, h = tex.Height;
        const int planks = 5;
        var light = new Color(0.80f, 0.57f, 0.33f);
        var dark = new Color(0.57f, 0.35f, 0.18f);
        // Rows on every core: half a million pixels of noise would hold up the first frame by a fifth of a second.
        Parallel.For(0, h, [MethodImpl(MethodImplOptions.AggressiveOptimization)] (y) =>
        {
            var v = (float)y / h;
            for (var x = 0; x < w; x++)
            {
                var u = (float)x / w;
                // Plank edges at ±0.1 m and ±0.3 m on the table, so the coin's centre line runs down a plank.
                var pu = (u + 0.1f) * planks;
                var plank = (int)MathF.Floor(pu);
                var pxl = pu - plank;
                plank = ((plank % planks) + planks) % planks;
                var tone = 0.86f + 0.2f * Hash01(plank, 7, 3);
                var centre = 0.3f + 0.4f * Hash01(plank, 11, 5);
                var tightness = 5f + 5f * Hash01(plank, 13, 9);

                // Flat-sawn grain: growth rings bent by low-frequency noise, arching along the plank.
                var warp = Fbm(u, v, 5, 3, 17 + plank) - 0.5f;
                var arch = MathF.Abs(pxl - centre) * 2.2f + 0.3f * MathF.Sin(v * MathF.Tau * 1f + plank * 1.7f)
                           + 0.12f * MathF.Sin(v * MathF.Tau * 3f + plank * 0.9f);
                var ring = (arch + warp * 1.3f) * tightness;
                ring -= MathF.Floor(ring);
                var late = Smooth(0.55f, 0.85f, ring) * (1f - Smooth(0.9f, 1f, ring));
                // Fine fibres: stretched along the grain.
                var fibre = Noise(u * 220f, v * 14f, 220, 14, 41);
                var pores = Noise(u * 500f, v * 60f, 500, 60, 43);
                var mottle = Fbm(u, v, 3, 6, 59 + plank, 3);

                var t = 0.62f - late * 0.34f + (fibre - 0.5f) * 0.22f + (mottle - 0.5f) * 0.35f - (pores > 0.8f ? 0.08f : 0f);
                var c = Color.Lerp(dark, light, t) * tone;
                // The joint between planks: a dark gap with a lighter chamfer beside it.
                var edge = MathF.Min(pxl, 1f - pxl) * 0.2f; // metres
                if (edge < 0.0012f) c *= 0.35f;
                else if (edge < 0.0030f) c *= 0.82f;
                tex.SetPixel(x, y, c.WithAlpha(1f));
            }
        });
        tex.MarkChanged();
    }

    // ----- coin faces -----

    private static void PaintCoinFaces(Texture2D tex)
    {
        var size = tex.Height;
        var height = new float[size * size];
        for (var face = 0; face < 2; face++)
        {
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var u = (x + 0.5f) / size * 2f - 1f;
                    var v = (y + 0.5f) / size * 2f - 1f;
                    height[y * size + x] = face == 0 ? StarHeight(u, v) : BarsHeight(u, v);
                }
            for (var y = 0; y < size; y++)
                for (var x = 0; x < size; x++)
                {
                    var u = (x + 0.5f) / size * 2f - 1f;
                    var v = (y + 0.5f) / size * 2f - 1f;
                    var r = MathF.Sqrt(u * u + v * v);
                    float H(int xx, int yy) => height[Math.Clamp(yy, 0, size - 1) * size + Math.Clamp(xx, 0, size - 1)];
                    // Relief lit from the upper left, so the emblem reads raised even before the coin's own lighting.
                    var dx = H(x + 1, y) - H(x - 1, y);
                    var dy = H(x, y + 1) - H(x, y - 1);
                    var shade = 0.86f + (-dx - dy) * 1.6f + height[y * size + x] * 0.1f;
                    // Fine machined rings in the field.
                    var lathe = 0.97f + 0.03f * MathF.Sin(r * 140f);
                    var c = new Color(1f, 1f, 1f) * (shade * lathe);
                    tex.SetPixel(face * size + x, y, c.WithAlpha(1f));
                }
        }
        tex.MarkChanged();
    }

    private static float StarHeight(float u, float v)
    {
        // A five-pointed star, one point up, with softened edges.
        var r = MathF.Sqrt(u * u + v * v);
        var a = MathF.Atan2(u, -v);
        var sector = MathF.Tau / 5f;
        var k = a / sector;
        k -= MathF.Floor(k);
        var t = MathF.Abs(k - 0.5f) * 2f; // 1 at a point, 0 between points
        var edge = 0.22f + 0.28f * t * t;
        var star = 1f - Smooth(edge - 0.03f, edge + 0.01f, r);
        // A beaded ring round it.
        var ringR = MathF.Abs(r - 0.66f);
        var beadAngle = a / MathF.Tau * 36f;
        var bead = MathF.Abs(beadAngle - MathF.Round(beadAngle));
        var beads = (1f - Smooth(0.025f, 0.045f, ringR)) * (1f - Smooth(0.18f, 0.32f, bead));
        return MathF.Max(star, beads * 0.8f);
    }

    private static float BarsHeight(float u, float v)
    {
        var r = MathF.Sqrt(u * u + v * v);
        var inside = 1f - Smooth(0.5f, 0.53f, r);
        float Bar(float cy, float half) => (1f - Smooth(half - 0.02f, half + 0.01f, MathF.Abs(v - cy))) * (1f - Smooth(0.36f, 0.39f, MathF.Abs(u)));
        var bars = MathF.Max(Bar(-0.22f, 0.06f), MathF.Max(Bar(0f, 0.06f), Bar(0.22f, 0.06f)));
        // A notch on one side so the turning reads even though the bars are symmetric.
        var notch = (1f - Smooth(0.05f, 0.08f, MathF.Sqrt((u - 0.5f) * (u - 0.5f) + v * v)));
        var ring = 1f - Smooth(0.02f, 0.035f, MathF.Abs(r - 0.68f));
        return MathF.Max(MathF.Max(bars * inside, notch), ring * 0.8f);
    }

    // ----- rug -----

    private static void PaintRug(Texture2D tex)
    {
        int w = tex.Width, h = tex.Height;
        var field = new Color(0.16f, 0.19f, 0.30f);
        var border = new Color(0.36f, 0.13f, 0.12f);
        var trim = new Color(0.55f, 0.45f, 0.30f);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                var u = (float)x / (w - 1);
                var v = (float)y / (h - 1);
                var d = MathF.Min(MathF.Min(u, 1 - u) * w, MathF.Min(v, 1 - v) * h) / MathF.Min(w, h); // distance to the edge
                Color c;
                if (d < 0.035f) c = border;
                else if (d < 0.05f) c = trim;
                else if (d < 0.12f)
                {
                    // Diamonds along the border band.
                    var along = (MathF.Min(u, 1 - u) < MathF.Min(v, 1 - v) ? v * h : u * w) / 18f;
                    var across = (d - 0.085f) / 0.035f;
                    var diamond = MathF.Abs(along - MathF.Round(along)) * 2f + MathF.Abs(across);
                    c = diamond < 0.7f ? trim * 0.85f : border;
                }
                else if (d < 0.135f) c = trim;
                else c = field;
                var weave = 0.92f + 0.08f * Noise(x * 0.9f, y * 0.9f, (int)(w * 0.9f) + 1, (int)(h * 0.9f) + 1, 71);
                tex.SetPixel(x, y, (c * weave).WithAlpha(1f));
            }
        tex.MarkChanged();
    }
}
