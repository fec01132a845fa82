using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The table top's wood: a 128 × 128 patch of grain drawn in code and baked once per run into the
/// procedural-texture asset that the table's surface shader blends without visible tiling. The noise is
/// its own hash, not the game's shared generator, so the look never shifts a match's random draws.
/// </summary>
public static class TableSurfaceTexture
{
    public const int Size = 128;

    private static ProceduralTexture2D? _albedo;

    /// <summary>The baked albedo asset, made on first use and shared by every load of the scene.</summary>
    public static ProceduralTexture2D Albedo
    {
        get
        {
            if (_albedo != null) return _albedo;
            var asset = new ProceduralTexture2D { input = MakeWoodPatch(Size), type = ProceduralTexture2D.TextureType.Color };
            ProceduralTextureBaker.Bake(asset);
            return _albedo = asset;
        }
    }

    /// <summary>Planks of grain running along the patch's x axis: growth rings bent by noise, with fine pores.</summary>
    public static Texture2D MakeWoodPatch(int size)
    {
        var tex = new Texture2D(size, size) { Repeat = true, FilterMode = FilterMode.Trilinear, MipMaps = true };
        var light = new Color(0.66f, 0.44f, 0.25f);
        var dark = new Color(0.41f, 0.24f, 0.12f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                float u = (float)x / size, v = (float)y / size;
                // Rings: stripes across v, wandering slowly along the grain and a little across it.
                var warp = 0.55f * Fbm(u * 2f, v * 3f, 2, 3, 11) + 0.12f * Fbm(u * 8f, v * 2f, 8, 2, 23);
                var ring = Frac(v * 6f + warp);
                var band = MathF.Pow(MathF.Sin(ring * MathF.PI), 6f);
                // Pores: short streaks stretched along the grain.
                var pores = Fbm(u * 4f, v * 48f, 4, 48, 37);
                var shade = 0.86f + 0.2f * pores - 0.08f * band;
                var c = Color.Lerp(light, dark, 0.25f + 0.6f * band);
                tex.SetPixel(x, y, new Color(c.R * shade, c.G * shade, c.B * shade, 1f));
            }
        tex.MarkChanged();
        return tex;
    }

    private static float Frac(float x) => x - MathF.Floor(x);

    // Value noise that repeats every (periodX, periodY) lattice cells, so the patch itself tiles.
    private static float Fbm(float x, float y, int periodX, int periodY, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (var octave = 0; octave < 4; octave++)
        {
            sum += amp * Noise(x, y, periodX, periodY, seed + octave * 101);
            norm += amp;
            x *= 2;
            y *= 2;
            periodX *= 2;
            periodY *= 2;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float Noise(float x, float y, int px, int py, int seed)
    {
        var ix = (int)MathF.Floor(x);
        var iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        var a = Hash(ix, iy, px, py, seed);
        var b = Hash(ix + 1, iy, px, py, seed);
        var c = Hash(ix, iy + 1, px, py, seed);
        var d = Hash(ix + 1, iy + 1, px, py, seed);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y, int px, int py, int seed)
    {
        x = ((x % px) + px) % px;
        y = ((y % py) + py) % py;
        var h = (uint)(x * 374761393 + y * 668265263 + seed * 2147483647);
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}
