using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The hands' meshes: rounded, tapering shapes that meet at spherical joints, so a bent finger stays
/// closed at the knuckle. Every piece is made once and shared by later loads of the scene, in every world.
/// </summary>
public static partial class GameScene
{
    /// <summary>How a limb piece is shaped between its two joints.</summary>
    private readonly record struct LimbShape(
        float R0, float R1, float Length,
        float FlatTop = 0.9f, float FlatBottom = 0.85f,
        float Waist = 0.05f, float Knuckle = 0f, float TipStretch = 1f);

    /// <summary>
    /// A limb piece along +z from its joint (z 0) to the next one (z length). Both ends are round and
    /// centred on the joints, so the next piece turning about its joint never opens a gap. The radius runs
    /// from r0 to r1 with a slight waist between the joints; the back (+y) and the front (−y) are
    /// flattened apart (a finger is broader than deep, its pad fuller than its back); a knuckle swells the
    /// back over the far joint; a stretched tip makes a fingertip longer than it is round.
    /// </summary>
    private static Mesh Limb(in LimbShape s, int rings = 14, int segments = 14, int capRings = 5)
    {
        var shape = s;
        // Each round end gets its own rings whatever the length, so a long forearm ends as round as a finger.
        var capT = (float)capRings / rings;
        var bodyT = 1f - 2f * capT;
        return MeshBuilder.Surface("limb", rings, segments, (t, a) =>
        {
            float z, r;
            if (t < capT)
            {
                var phi = t / capT * MathF.PI / 2f;
                z = -MathF.Cos(phi) * shape.R0;
                r = MathF.Sin(phi) * shape.R0;
            }
            else if (t <= capT + bodyT)
            {
                var u = (t - capT) / bodyT;
                z = u * shape.Length;
                r = MathEx.Lerp(shape.R0, shape.R1, u) * (1f - shape.Waist * MathF.Sin(MathF.PI * u));
            }
            else
            {
                var phi = MathF.Min(1f, (t - capT - bodyT) / capT) * MathF.PI / 2f;
                z = shape.Length + MathF.Sin(phi) * shape.R1 * shape.TipStretch;
                r = MathF.Cos(phi) * shape.R1;
            }
            var (sin, cos) = MathF.SinCos(a);
            var x = cos * r;
            var y = sin * r * (sin > 0 ? shape.FlatTop : shape.FlatBottom);
            if (shape.Knuckle > 0 && sin > 0)
            {
                var k = (z - shape.Length) / (shape.R1 * 0.9f);
                y += shape.Knuckle * shape.R1 * sin * sin * MathF.Exp(-k * k);
            }
            return new Vector3(x, y, z);
        });
    }

    /// <summary>An ellipsoid of the given half-sizes along z, its sides drooping by <paramref name="curve"/> (a nail's curve over the finger).</summary>
    private static Mesh Ellipsoid(Vector3 half, float curve = 0f, int rings = 8, int segments = 12) =>
        MeshBuilder.Surface("ellipsoid", rings, segments, (t, a) =>
        {
            var (sinT, cosT) = MathF.SinCos(MathF.PI * t);
            var (sinA, cosA) = MathF.SinCos(a);
            var x = half.X * sinT * cosA;
            var y = half.Y * sinT * sinA - curve * half.Y * (sinT * cosA) * (sinT * cosA);
            return new Vector3(x, y, -half.Z * cosT);
        });

    /// <summary>
    /// The back of the hand and the palm in one piece, wrist frame (fingers along +z, back +y, thumb +x):
    /// it starts inside the forearm's end at the forearm's own girth, so the wrist has no step, swells
    /// at the heel and widens to the knuckles; the back arched, with the tendons' faint ridges, the palm
    /// cupped; the knuckle line curved, the middle finger's the farthest out, sloping down toward the
    /// little finger.
    /// </summary>
    private static Mesh PalmBody(float scale)
    {
        const float back = -0.05f, front = 0.118f;
        return MeshBuilder.Surface("palm", 22, 20, (t, a) =>
        {
            // A superellipsoid: boxy enough to be a palm, round everywhere at the edges.
            var (sinT, cosT) = MathF.SinCos(MathF.PI * t);
            var (sinA, cosA) = MathF.SinCos(a);
            var zeta = -Pow(cosT, 0.5f);
            var rho = MathF.Pow(MathF.Max(0f, sinT), 0.5f);
            var cx = rho * Pow(cosA, 0.65f);
            var cy = rho * Pow(sinA, 0.65f);
            var u = (zeta + 1f) * 0.5f;
            var z0 = back + (front - back) * u;

            var heel = Smooth(-0.03f, 0.005f, z0);
            var knuckles = Smooth(0.0f, 0.095f, z0);
            var half = (0.029f + 0.006f * heel + 0.021f * knuckles) * scale;
            var top = (0.0195f - 0.008f * knuckles) * scale;
            var bottom = (0.0185f + 0.003f * heel - 0.009f * knuckles) * scale;
            var side = (1f - cx * cx) * heel;
            var x = cx * half + 0.001f * knuckles;
            var y = cy > 0 ? cy * (top + 0.0035f * side * scale) : cy * (bottom - 0.003f * side * scale);
            if (cy > 0)
            {
                // The tendons: one faint ridge from each knuckle, drawing together toward the wrist; and
                // the knuckles themselves, the heads of the hand's bones, swelling the back behind each finger.
                var ridge = 0f;
                var bump = 0f;
                foreach (var f in Fingers)
                {
                    var d = (x - f.X * (0.55f + 0.45f * knuckles) * scale) / (0.0055f * scale);
                    ridge += MathF.Exp(-d * d);
                    var kx = (x - f.X * scale) / (0.85f * f.Radius * scale);
                    var kz = (z0 - f.Z + 0.007f) / 0.011f;
                    bump += MathF.Exp(-kx * kx - kz * kz);
                }
                y += (0.0011f * ridge * heel * (1f - Smooth(0.08f, 0.11f, z0)) + 0.0042f * bump) * scale * cy * cy;
            }
            else
            {
                // The fleshy heel of the thumb under the palm, running toward the thumb's root.
                y -= 0.006f * scale * ThenarSwell(x / scale, z0) * cy * cy;
            }
            // ...and out past the palm's edge on the thumb's side.
            if (cx > 0) x += 0.009f * scale * ThenarSwell(x / scale, z0) * cx * (1f - 0.5f * MathF.Max(0f, cy));
            // The hand's cross arch: the little finger's side lies lower than the index's.
            y += 0.06f * x * knuckles;
            var z = z0 - 3.5f * x * x * knuckles * knuckles;
            return new Vector3(x, y, z);
        });
    }

    // How much the thumb's fleshy base swells the palm here: along the line from the heel to the thumb's root.
    private static float ThenarSwell(float x, float z)
    {
        var along = (z - 0.026f) / 0.024f;
        var across = MathF.Max(0f, x) / 0.03f;
        return MathF.Exp(-along * along) * across * across;
    }

    /// <summary>The thenar: the fleshy base of the thumb from the heel of the hand out to the thumb's first joint.</summary>
    private static (Mesh Mesh, Matrix4x4 Place) ThumbBase(Vector3 from, Vector3 to, float r0, float r1)
    {
        var dir = to - from;
        var mesh = Limb(new LimbShape(r0, r1, dir.Length(), FlatTop: 0.8f, FlatBottom: 1.0f, Waist: -0.08f), 12, 12, 4);
        // The shortest turn from +z onto the line keeps the piece's back facing up, as the palm's does.
        var along = Vector3.Normalize(dir);
        var axis = Vector3.Cross(Vector3.UnitZ, along);
        var rot = axis.LengthSquared() < 1e-12f
            ? Quaternion.Identity
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(along.Z, -1f, 1f)));
        return (mesh, Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(from));
    }

    /// <summary>Smooth 0 → 1 as x runs from a to b.</summary>
    private static float Smooth(float a, float b, float x)
    {
        var t = MathEx.Clamp01((x - a) / (b - a));
        return t * t * (3f - 2f * t);
    }

    /// <summary>A signed power: the sign of v with |v| raised to p.</summary>
    private static float Pow(float v, float p) => MathF.CopySign(MathF.Pow(MathF.Abs(v), p), v);

    /// <summary>Colours the mesh's vertices by place and normal (the lit shader multiplies them into the material's colour).</summary>
    private static Mesh Tint(Mesh mesh, Func<Vector3, Vector3, Color> tint)
    {
        var colors = new Color[mesh.Vertices.Length];
        for (var i = 0; i < colors.Length; i++) colors[i] = tint(mesh.Vertices[i], mesh.Normals[i]);
        mesh.Colors = colors;
        mesh.MarkChanged();
        if (mesh.LowDetail != null) Tint(mesh.LowDetail, tint);
        return mesh;
    }

    /// <summary>The palm and the thumb's base, one mesh.</summary>
    private static Mesh PalmMesh()
    {
        var thenar = ThumbBase(ThenarFrom, ThumbRoot, 0.014f, ThumbRadius * 1.12f * JointOverlap);
        var palm = MeshBuilder.Merge("palm", (PalmBody(1f), Matrix4x4.Identity), thenar);
        return Tint(palm, PalmShade);
    }

    // The forearm's girth from the elbow (first) to the wrist (last), knots evenly spaced along it: its half
    // width, and how far its back and its underside stand from its middle. The muscles' bellies swell it
    // just past the sleeve's cuff, the underside fuller; then it slims and flattens into a wrist broader
    // than deep, the palm's own girth where the hand's heel takes over.
    private static readonly float[] ForearmWidth = [0.049f, 0.0555f, 0.057f, 0.0505f, 0.042f, 0.0355f, 0.0325f];
    private static readonly float[] ForearmBack = [0.040f, 0.0415f, 0.0405f, 0.035f, 0.028f, 0.023f, 0.0222f];
    private static readonly float[] ForearmUnder = [0.042f, 0.0455f, 0.045f, 0.038f, 0.029f, 0.0225f, 0.0195f];

    /// <summary>A smooth curve through evenly spaced knots (Catmull–Rom), u from 0 at the first to 1 at the last.</summary>
    private static float Knots(float[] k, float u)
    {
        var x = MathEx.Clamp01(u) * (k.Length - 1);
        var i = Math.Min((int)x, k.Length - 2);
        var f = x - i;
        var p0 = k[Math.Max(i - 1, 0)];
        var p1 = k[i];
        var p2 = k[i + 1];
        var p3 = k[Math.Min(i + 2, k.Length - 1)];
        return 0.5f * (2f * p1 + (p2 - p0) * f + (2f * p0 - 5f * p1 + 4f * p2 - p3) * f * f + (3f * p1 - p0 - 3f * p2 + p3) * f * f * f);
    }

    /// <summary>
    /// The forearm along +z from the elbow (z 0) to the wrist (z <see cref="ForearmLength"/>), back +y,
    /// thumb's side +x: a swell of muscle just out of the sleeve, the taper to a flat wrist, a shallow
    /// furrow down the back between the muscle groups, and the knob of the ulna on the little finger's side
    /// of the wrist. Both ends are round: the elbow's inside the sleeve, the wrist's inside the palm.
    /// </summary>
    private static Mesh ForearmMesh()
    {
        const int rings = 28, segments = 20, capRings = 5;
        const float capT = (float)capRings / rings, bodyT = 1f - 2f * capT;
        return MeshBuilder.Surface("forearm", rings, segments, (t, a) =>
        {
            float u, z, shrink;
            if (t < capT)
            {
                var phi = t / capT * MathF.PI / 2f;
                u = 0f;
                z = -MathF.Cos(phi) * ForearmBack[0];
                shrink = MathF.Sin(phi);
            }
            else if (t <= capT + bodyT)
            {
                u = (t - capT) / bodyT;
                z = u * ForearmLength;
                shrink = 1f;
            }
            else
            {
                var phi = MathF.Min(1f, (t - capT - bodyT) / capT) * MathF.PI / 2f;
                u = 1f;
                // Drawn out a little over the hand's heel, so the two meet in one smooth line.
                z = ForearmLength + MathF.Sin(phi) * ForearmBack[^1] * 1.4f;
                shrink = MathF.Cos(phi);
            }
            var (sin, cos) = MathF.SinCos(a);
            var width = Knots(ForearmWidth, u);
            var depth = sin > 0 ? Knots(ForearmBack, u) : Knots(ForearmUnder, u);
            // Squarer toward the wrist, where the bones lie side by side under flat tendons.
            var square = 1f - 0.3f * Smooth(0.5f, 1f, u);
            var x = Pow(cos, square) * width * shrink;
            var y = Pow(sin, square) * depth * shrink;
            if (sin > 0)
            {
                var across = (x / width - 0.2f) / 0.18f;
                y -= 0.0022f * MathF.Exp(-across * across) * MathF.Exp(-((u - 0.4f) / 0.25f) * ((u - 0.4f) / 0.25f)) * sin;
            }
            // The ulna's head: a small knob on the back of the wrist, on the little finger's side.
            var knob = MathF.Exp(-((u - 0.9f) / 0.06f) * ((u - 0.9f) / 0.06f)) * MathF.Max(0f, -cos) * MathF.Max(0f, sin);
            x -= 0.0035f * knob * shrink;
            y += 0.002f * knob * shrink;
            return new Vector3(x, y, z);
        });
    }

    /// <summary>Where the sleeve's cuff stands from the sleeve's own origin, and the roll's size.</summary>
    private const float SleeveLength = 0.16f, CuffAt = SleeveLength + 0.02f, CuffRadius = 0.0585f, CuffThickness = 0.0115f;

    /// <summary>How a pushed-up sleeve bunches: soft folds round it near the cuff, their crests wandering round the arm.</summary>
    private static float SleeveFold(float z, float a) =>
        MathF.Sin(z * 80f + 2.6f * MathF.Sin(a + 0.6f) + 1.2f * MathF.Cos(3f * a))
        * (0.6f + 0.4f * MathF.Sin(z * 37f + 2f * a)) * Smooth(-0.06f, 0.1f, z);

    private static Mesh SleeveMesh()
    {
        const int rings = 14, segments = 18, capRings = 3;
        const float capT = (float)capRings / rings, bodyT = 1f - 2f * capT;
        const float r0 = 0.062f, r1 = 0.059f, flatTop = 0.86f, flatBottom = 0.84f;
        var body = MeshBuilder.Surface("sleeve", rings, segments, (t, a) =>
        {
            float z, r;
            if (t < capT)
            {
                var phi = t / capT * MathF.PI / 2f;
                z = -MathF.Cos(phi) * r0;
                r = MathF.Sin(phi) * r0;
            }
            else if (t <= capT + bodyT)
            {
                var u = (t - capT) / bodyT;
                z = u * SleeveLength;
                r = MathEx.Lerp(r0, r1, u) * (1f + 0.04f * SleeveFold(z, a));
            }
            else
            {
                var phi = MathF.Min(1f, (t - capT - bodyT) / capT) * MathF.PI / 2f;
                z = SleeveLength + MathF.Sin(phi) * r1;
                r = MathF.Cos(phi) * r1;
            }
            var (sin, cos) = MathF.SinCos(a);
            return new Vector3(cos * r, sin * r * (sin > 0 ? flatTop : flatBottom), z);
        });
        // The rolled-back cuff, hugging the forearm where it comes out, a little thicker over the top.
        var roll = MeshBuilder.Torus(CuffRadius, CuffThickness, 20, 8);
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 0.8f, 1f) * Matrix4x4.CreateTranslation(0, 0, CuffAt);
        return Tint(MeshBuilder.Merge("sleeve", (body, Matrix4x4.Identity), (roll, place)), SleeveShade);
    }

    /// <summary>A fingernail on the back of a fingertip, curved over it and sunk half into the skin.</summary>
    private static void AddNail(GameObject tipBone, float tipRadius, float length, Material mat) =>
        AddMesh(tipBone, "Nail", CachedMesh($"nail {tipRadius:F4} {length:F4}", () =>
            Ellipsoid(new Vector3(tipRadius * 0.66f, tipRadius * 0.2f, length * 0.42f), curve: 2.2f, rings: 6, segments: 10)),
            mat, new Vector3(0, tipRadius * 0.86f, length * 0.72f), new Vector3(-4, 0, 0));
}
