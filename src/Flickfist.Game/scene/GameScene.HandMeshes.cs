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

    private static Mesh SleeveMesh()
    {
        const float length = 0.16f;
        var body = Limb(new LimbShape(0.060f, 0.056f, length, FlatTop: 0.86f, FlatBottom: 0.84f, Waist: 0.02f), 10, 16, 3);
        // A rolled-back edge where the arm comes out.
        var roll = MeshBuilder.Torus(0.052f, 0.009f, 16, 6);
        var place = Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateScale(1f, 0.85f, 1f) * Matrix4x4.CreateTranslation(0, 0, length + 0.02f);
        return MeshBuilder.Merge("sleeve", (body, Matrix4x4.Identity), (roll, place));
    }

    /// <summary>A fingernail on the back of a fingertip, curved over it and sunk half into the skin.</summary>
    private static void AddNail(GameObject tipBone, float tipRadius, float length, Material mat) =>
        AddMesh(tipBone, "Nail", CachedMesh($"nail {tipRadius:F4} {length:F4}", () =>
            Ellipsoid(new Vector3(tipRadius * 0.66f, tipRadius * 0.2f, length * 0.42f), curve: 2.2f, rings: 6, segments: 10)),
            mat, new Vector3(0, tipRadius * 0.86f, length * 0.72f), new Vector3(-4, 0, 0));
}
