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
    private static readonly Lock Baking = new();

    /// <summary>
    /// The baked albedo asset, made on first use and shared by every load of the scene. The window bakes it
    /// on another core while it opens (<see cref="BakeInBackground"/>); a first use meanwhile waits for that
    /// bake rather than making a second one.
    /// </summary>
    public static ProceduralTexture2D Albedo
    {
        get
        {
            lock (Baking)
            {
                if (_albedo != null) return _albedo;
                var asset = new ProceduralTexture2D { input = MakeWoodPatch(Size), type = ProceduralTexture2D.TextureType.Color };
                ProceduralTextureBaker.Bake(asset);
                return _albedo = asset;
            }
        }
    }

    /// <summary>Bakes the albedo on a worker; for a host that will draw the table and can start early.</summary>
    public static Task BakeInBackground() => Task.Run(() => Albedo);

    /// <summary>Growth rings across one patch; an integer, so the patch tiles.</summary>
    public const int Rings = 12;

    /// <summary>
    /// Straight-grained wood, the grain along the patch's y axis (the table's long axis): growth rings
    /// that bunch and spread, each with its own dark latewood, wandering a little along the grain, over
    /// fibres, pores and a slow mottle. No arches and no joints: the surface shader slides the patch along
    /// the grain and draws the planks itself, so nothing here may break the rings' line along y.
    /// </summary>
    public static Texture2D MakeWoodPatch(int size)
    {
        var tex = new Texture2D(size, size) { Repeat = true, FilterMode = FilterMode.Trilinear, MipMaps = true };
        var light = new Color(0.80f, 0.57f, 0.33f);
        var dark = new Color(0.55f, 0.33f, 0.17f);
        var lateWood = new Color(0.48f, 0.25f, 0.12f);
        var honey = new Color(0.86f, 0.66f, 0.38f);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // u runs along the grain, v across it.
                float u = (float)y / size, v = (float)x / size;
                // The growth rate changes from year to year: the rings' phase across v is stretched unevenly.
                var growth = 1.6f * (Fbm(v * 3f, 0f, 3, 1, 5) - 0.5f);
                // Neighbouring rings wave together along the grain, with a little ripple of their own; the waves
                // are long because the table is seen at a grazing angle, which squeezes anything short along it.
                var wander = 0.5f * (Noise(u * 2f, v * 2f, 2, 2, 11) - 0.5f) + 0.2f * (Noise(u * 2f, v * 5f, 2, 5, 13) - 0.5f)
                             + 0.08f * (Fbm(u * 6f, v * 6f, 6, 6, 23) - 0.5f);
                var phase = v * Rings + growth + wander;
                var year = (int)MathF.Floor(phase);
                var ring = phase - year;
                year = ((year % Rings) + Rings) % Rings;
                // Latewood: darker and redder towards the end of a year, ending sharply where the next begins.
                var late = Smooth(0.4f, 0.88f, ring) * (1f - Smooth(0.93f, 1f, ring));
                var strength = 0.35f + 0.65f * Hash(year, 0, Rings, 1, 71);
                // Fibres: fine streaks along the grain; pores: a few short dark dashes among them.
                var fibre = Fbm(u * 3f, v * 40f, 3, 40, 37);
                var pore = Noise(u * 12f, v * 56f, 12, 56, 43);
                var mottle = Fbm(u * 2f, v * 2f, 2, 2, 59);
                // Sap streaks: broad bands of a paler, yellower wood.
                var sap = Smooth(0.45f, 0.75f, Fbm(u * 2f, v * 3f, 2, 3, 61));
                var t = 0.72f + 0.35f * (fibre - 0.5f) + 0.45f * (mottle - 0.5f) - (pore > 0.78f ? 0.1f : 0f);
                var c = Color.Lerp(dark, light, Math.Clamp(t, 0f, 1f));
                c = Color.Lerp(c, honey, 0.35f * sap);
                c = Color.Lerp(c, lateWood, 0.6f * late * strength);
                tex.SetPixel(x, y, c.WithAlpha(1f));
            }
        tex.MarkChanged();
        return tex;
    }

    private static float Smooth(float a, float b, float x)
    {
        var t = Math.Clamp((x - a) / (b - a), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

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
