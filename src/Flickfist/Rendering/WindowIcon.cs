using System.Numerics;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// The window's icon, painted here rather than loaded: a gold coin with an "F" struck in it, on the menu's
/// navy tile, with soft edges at every size.
/// </summary>
public static class WindowIcon
{
    private static readonly Vector4 Navy = new(0.10f, 0.14f, 0.30f, 1f);
    private static readonly Vector4 Gold = new(1.00f, 0.80f, 0.20f, 1f);
    private static readonly Vector4 Rim = new(0.80f, 0.55f, 0.08f, 1f);
    private static readonly Vector4 Ink = new(0.25f, 0.15f, 0.02f, 1f);

    /// <summary>RGBA pixels, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        var px = new byte[size * size * 4];
        var c = size * 0.5f;
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
            {
                // Samples at the pixel's centre; coverage from the distance to each edge, one pixel wide.
                var p = new Vector2(x + 0.5f, y + 0.5f);
                var u = (p - new Vector2(c)) / size; // -0.5..0.5
                var color = Vector4.Zero;
                color = Over(color, Navy, Cover(RoundedBox(u, 0.46f, 0.14f), size));
                var r = u.Length();
                color = Over(color, Rim, Cover(r - 0.38f, size));
                color = Over(color, Gold, Cover(r - 0.32f, size));
                color = Over(color, Ink, Cover(Letter(u), size));
                var i = (y * size + x) * 4;
                px[i] = (byte)(Math.Clamp(color.X, 0f, 1f) * 255f + 0.5f);
                px[i + 1] = (byte)(Math.Clamp(color.Y, 0f, 1f) * 255f + 0.5f);
                px[i + 2] = (byte)(Math.Clamp(color.Z, 0f, 1f) * 255f + 0.5f);
                px[i + 3] = (byte)(Math.Clamp(color.W, 0f, 1f) * 255f + 0.5f);
            }
        return px;
    }

    // Signed distances in icon units (negative inside).
    private static float RoundedBox(Vector2 u, float half, float radius)
    {
        var q = Vector2.Abs(u) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Box(Vector2 u, Vector2 centre, Vector2 half)
    {
        var q = Vector2.Abs(u - centre) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f);
    }

    // An "F": the stem and two bars.
    private static float Letter(Vector2 u) => MathF.Min(Box(u, new Vector2(-0.07f, 0f), new Vector2(0.045f, 0.2f)),
        MathF.Min(Box(u, new Vector2(0.03f, -0.155f), new Vector2(0.145f, 0.045f)), Box(u, new Vector2(0.005f, 0.0f), new Vector2(0.12f, 0.04f))));

    private static float Cover(float distance, int size) => Math.Clamp(0.5f - distance * size, 0f, 1f);

    private static Vector4 Over(Vector4 under, Vector4 colour, float coverage)
    {
        var a = colour.W * coverage;
        var outA = a + under.W * (1f - a);
        if (outA <= 0f) return Vector4.Zero;
        var rgb = (new Vector3(colour.X, colour.Y, colour.Z) * a + new Vector3(under.X, under.Y, under.Z) * under.W * (1f - a)) / outA;
        return new Vector4(rgb, outA);
    }

    /// <summary>Gives the open window the icon (the window system copies the pixels).</summary>
    public static unsafe void Apply(int size = 64)
    {
        var px = Paint(size);
        fixed (byte* data = px)
        {
            var image = new RlImage { Data = data, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            Raylib.SetWindowIcon(image);
        }
    }
}
