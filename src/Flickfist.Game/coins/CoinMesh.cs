using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The coin's mesh, built with the engine's <see cref="MeshWriter"/>: a coin is this game's, not a primitive.</summary>
public static class CoinMesh
{
    /// <summary>
    /// A coin: a bevelled outer edge with a reeded side, a raised rim round each face, a sunken field and a
    /// raised centre disc. Total thickness and radius are exactly as given, so it fits its cylinder collider.
    /// UVs: the face along +axis maps to u in [0, 0.5], the other face to u in [0.5, 1], each as an upright disc.
    /// </summary>
    public static Mesh Build(float radius, float thickness, CoinAxis axis = CoinAxis.Y, int segments = 48)
    {
        var mesh = CoinShape(radius, thickness, axis, segments);
        if (segments >= 24) mesh.LowDetail = CoinShape(radius, thickness, axis, segments / 2);
        return mesh;
    }

    private static Mesh CoinShape(float radius, float thickness, CoinAxis axis, int segments)
    {
        var b = new MeshWriter();
        var rad = radius;
        var h = thickness * 0.5f;
        var bevel = MathF.Min(thickness * 0.3f, rad * 0.08f);
        var relief = thickness * 0.16f;
        var rimTop = h;
        var field = h - relief;
        var disc = h - relief * 0.35f;
        var r1 = rad * 0.58f;   // raised disc edge
        var r2 = rad * 0.80f;   // rim's inner wall

        // The profile of one face from the centre outwards (r, y), ending at the top of the side.
        Span<Vector2> top =
        [
            new(0, disc), new(r1, disc), new(r1 + rad * 0.03f, field), new(r2, field), new(r2 + rad * 0.025f, rimTop),
            new(rad - bevel, rimTop), new(rad, h - bevel),
        ];

        Vector3 Map(Vector3 p) => axis == CoinAxis.Y ? p : new Vector3(p.X, -p.Z, p.Y);

        Vector2 FaceUv(float x, float z, bool upper) =>
            upper ? new Vector2(0.25f + x / rad * 0.25f, 0.5f - z / rad * 0.5f) : new Vector2(0.75f - x / rad * 0.25f, 0.5f - z / rad * 0.5f);

        for (var side = 0; side < 2; side++)
        {
            var sign = side == 0 ? 1f : -1f;
            var upper = side == 0;
            // Centre fan of the raised disc.
            var centre = b.Add(Map(new Vector3(0, sign * disc, 0)), Map(new Vector3(0, sign, 0)), FaceUv(0, 0, upper));
            var ring0 = b.Positions.Count;
            for (var i = 0; i <= segments; i++)
            {
                var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
                b.Add(Map(new Vector3(c * r1, sign * disc, s * r1)), Map(new Vector3(0, sign, 0)), FaceUv(c * r1, s * r1, upper));
            }
            for (var i = 0; i < segments; i++) b.Tri(centre, ring0 + i, ring0 + i + 1);

            // Each profile segment gets its own pair of rings, so the creases between them stay sharp.
            for (var k = 1; k < top.Length - 1; k++)
            {
                var p0 = top[k];
                var p1 = top[k + 1];
                var d = p1 - p0;
                // Walking outwards along the profile, the surface's outside is on the left: (-dy, dr).
                var n2 = Vector2.Normalize(new Vector2(-d.Y, d.X));
                var a0 = b.Positions.Count;
                for (var i = 0; i <= segments; i++)
                {
                    var (s, c) = MathF.SinCos(MathF.Tau * i / segments);
                    var radial = new Vector3(c, 0, s);
                    var n = radial * n2.X + new Vector3(0, sign * n2.Y, 0);
                    b.Add(Map(radial * p0.X + new Vector3(0, sign * p0.Y, 0)), Map(n), FaceUv(c * p0.X, s * p0.X, upper));
                    b.Add(Map(radial * p1.X + new Vector3(0, sign * p1.Y, 0)), Map(n), FaceUv(c * p1.X, s * p1.X, upper));
                }
                for (var i = 0; i < segments; i++)
                {
                    var q = a0 + i * 2;
                    b.Quad(q, q + 2, q + 3, q + 1);
                }
            }
        }

        // The side: reeded, by tilting the normals back and forth so the edge flickers as the coin turns.
        // Same columns as the faces, so the side meets the bevels edge to edge.
        var sideSegs = segments;
        var e0 = b.Positions.Count;
        for (var i = 0; i <= sideSegs; i++)
        {
            var th = MathF.Tau * i / sideSegs;
            var (s, c) = MathF.SinCos(th);
            var radial = new Vector3(c, 0, s);
            var tangent = new Vector3(-s, 0, c);
            var tilt = (i % 2 == 0 ? 0.45f : -0.45f);
            var n = Vector3.Normalize(radial + tangent * tilt);
            var uvTop = FaceUv(c * rad, s * rad, true);
            b.Add(Map(new Vector3(c * rad, h - bevel, s * rad)), Map(n), uvTop);
            b.Add(Map(new Vector3(c * rad, -(h - bevel), s * rad)), Map(n), uvTop);
        }
        for (var i = 0; i < sideSegs; i++)
        {
            var q = e0 + i * 2;
            b.Quad(q, q + 2, q + 3, q + 1);
        }
        return b.Build(axis == CoinAxis.Y ? "coin" : "coin (face z)");
    }
}
