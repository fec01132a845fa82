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

    // The forearm: shadowed close under the sleeve's cuff, darker down its sides (most over the muscles'
    // swell, so it reads as round from any side), a touch deeper in tone toward the elbow where the sun has
    // had it, and lightening into the wrist and on into the hand's own shading without a seam.
    private static Color ForearmShade(Vector3 p, Vector3 n)
    {
        var c = SkinShade(n);
        var cuff = SleeveAt + CuffAt;
        var underCuff = 1f - Smooth(cuff - 0.01f, cuff + 0.07f, p.Z);
        var swell = MathF.Exp(-((p.Z - 0.12f) / 0.12f) * ((p.Z - 0.12f) / 0.12f));
        // Into the wrist it takes on the back of the hand's own shading, so no line shows where they meet.
        var wrist = Smooth(ForearmLength - 0.12f, ForearmLength, p.Z);
        var sides = n.X * n.X * MathEx.Lerp(0.22f + 0.1f * swell, 0.16f, wrist);
        var elbow = 0.06f * (1f - Smooth(0.1f, ForearmLength, p.Z)) * MathEx.Clamp01(n.Y + 0.5f);
        // The ridge along its back catches the light a little.
        var ridge = MathEx.Clamp01(n.Y);
        ridge *= ridge * ridge * 0.05f * (1f - wrist);
        var dark = 1f - 0.3f * underCuff - sides - elbow + ridge;
        return new Color(c.R * dark, c.G * (dark - 0.02f * elbow), c.B * (dark - 0.03f * elbow));
    }

    // Cloth: darker in the sleeve's folds and under its rolled cuff, and deeper on its underside.
    private static Color SleeveShade(Vector3 p, Vector3 n)
    {
        var radial = MathF.Sqrt(p.X * p.X + p.Y * p.Y);
        var a = MathF.Atan2(p.Y, p.X);
        var inCuff = MathF.Abs(p.Z - CuffAt) < CuffThickness * 1.5f && radial > CuffRadius - CuffThickness * 1.5f;
        var fold = inCuff ? 0f : MathF.Max(0f, -SleeveFold(p.Z, a));
        // The roll's inner side, where it turns in against the arm.
        var underRoll = inCuff ? 0.3f * MathEx.Clamp01((CuffRadius - radial) / CuffThickness + 0.3f) : 0f;
        var dark = 1f - 0.22f * fold - underRoll - 0.12f * MathEx.Clamp01(-n.Y);
        return new Color(dark, dark, dark);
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
