using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

// How skin is shaded over each piece of the hand: the vertex tints that give it joints, knuckles and sides.
public static partial class GameScene
{
    // Skin is ruddier over the knuckles and at the fingertips, and paler on the palm side.
    private static Color SkinShade(Vector3 n)
    {
        var under = MathEx.Clamp01(-n.Y);
        return new Color(1f, 0.96f - 0.02f * under, 0.94f - 0.03f * under);
    }

    // The forearm darkens into the sleeve's shadow and down its sides, so it reads as a round limb.
    private static Color ForearmShade(Vector3 p, Vector3 n)
    {
        var c = SkinShade(n);
        var sleeve = 1f - Smooth(0.0f, 0.14f, p.Z);
        var dark = 1f - 0.22f * sleeve - 0.12f * n.X * n.X;
        return new Color(c.R * dark, c.G * dark, c.B * dark);
    }

    /// <summary>
    /// The back of the hand: darker down its two edges, ruddy along the knuckle row, and shadowed in the
    /// dips between the knuckles where the fingers part, so the hand has a top, sides and a front.
    /// </summary>
    private static Color PalmShade(Vector3 p, Vector3 n)
    {
        var c = SkinShade(n);
        var edges = n.X * n.X;
        var row = MathF.Exp(-((p.Z - 0.1f) / 0.018f) * ((p.Z - 0.1f) / 0.018f)) * MathEx.Clamp01(n.Y);
        var dips = 0f;
        for (var f = 0; f + 1 < Fingers.Length; f++)
        {
            var mid = (Fingers[f].X + Fingers[f + 1].X) * 0.5f;
            var dx = (p.X - mid) / 0.006f;
            dips += MathF.Exp(-dx * dx);
        }
        dips *= Smooth(0.085f, 0.112f, p.Z) * MathEx.Clamp01(n.Y + 0.3f);
        var dark = 1f - 0.16f * edges - 0.18f * dips;
        return new Color(c.R * dark, c.G * (dark - 0.07f * row), c.B * (dark - 0.08f * row));
    }

    /// <summary>
    /// A finger piece's shading: a crease darkening round the joint it turns on and down its sides (where
    /// it nears its neighbours), and a ruddy knuckle over the joint at its far end.
    /// </summary>
    private static Func<Vector3, Vector3, Color> JointShade(float radius, float length) => (p, n) =>
    {
        var c = SkinShade(n);
        var crease = MathF.Exp(-(p.Z / (0.7f * radius)) * (p.Z / (0.7f * radius)));
        var sides = n.X * n.X * (1f - 0.4f * MathEx.Clamp01(p.Z / length));
        var dark = 1f - 0.16f * crease - 0.16f * sides;
        var k = (p.Z - length) / (0.8f * radius);
        var knuckle = MathF.Exp(-k * k) * MathEx.Clamp01(n.Y);
        return new Color(c.R * dark, c.G * (dark - 0.06f * crease - 0.07f * knuckle), c.B * (dark - 0.07f * crease - 0.08f * knuckle));
    };
}
