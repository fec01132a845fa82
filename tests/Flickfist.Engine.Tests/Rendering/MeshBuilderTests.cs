using System.Numerics;
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine.Rendering;

public class MeshBuilderTests
{
    public static TheoryData<string> ClosedShapes => new()
    {
        "box", "rounded box", "flat rounded box", "cylinder", "sphere", "capsule", "short capsule", "torus",
        "surface", "surface run backwards", "pinched surface",
        "coarse rounded box", "coarse torus", "coarse surface",
    };

    // An ellipsoid of half-sizes (0.1, 0.05, 0.2) from the surface generator, with the angle run either way.
    private static Vector3 Ellipsoid(float t, float a, float turn)
    {
        var (sinT, cosT) = MathF.SinCos(MathF.PI * t);
        var (sinA, cosA) = MathF.SinCos(a * turn);
        return new Vector3(0.1f * sinT * cosA, 0.05f * sinT * sinA, -0.2f * cosT);
    }

    private static Mesh Make(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(0.3f, 0.1f, 0.5f)),
        "rounded box" => MeshBuilder.RoundedBox(new Vector3(0.3f, 0.1f, 0.5f), 0.02f, 3),
        // Radius at half the smallest side: the middle span of that axis vanishes.
        "flat rounded box" => MeshBuilder.RoundedBox(new Vector3(0.4f, 0.04f, 0.2f), 0.02f, 2),
        "cylinder" => MeshBuilder.Cylinder(0.05f, 0.2f, 24),
        "sphere" => MeshBuilder.Sphere(0.1f, 10, 14),
        "capsule" => MeshBuilder.Capsule(0.03f, 0.2f, 12, 4),
        "short capsule" => MeshBuilder.Capsule(0.03f, 0.06f, 12, 4),
        "torus" => MeshBuilder.Torus(0.1f, 0.02f, 24, 8),
        "surface" => MeshBuilder.Surface("surface", 10, 16, (t, a) => Ellipsoid(t, a, 1f)),
        "surface run backwards" => MeshBuilder.Surface("surface", 10, 14, (t, a) => Ellipsoid(t, a, -1f)),
        // A waist drawn in to a tenth of the width: the faces still turn outward and close up.
        "pinched surface" => MeshBuilder.Surface("surface", 12, 10, (t, a) => Ellipsoid(t, a, 1f) * new Vector3(0.1f + 0.9f * MathF.Abs(2f * t - 1f), 1, 1)),
        _ when shape.StartsWith("coarse ", StringComparison.Ordinal) => Make(shape["coarse ".Length..]).LowDetail
                                                                    ?? throw new ArgumentException("no coarse sibling: " + shape),
        _ => throw new ArgumentException(shape),
    };

    // The shadow map and a picture drawn small use the coarse sibling in the full mesh's place.
    [Theory]
    [InlineData("rounded box")]
    [InlineData("torus")]
    [InlineData("surface")]
    [InlineData("merged")]
    public void A_coarse_sibling_has_at_most_half_the_triangles_and_the_same_extent(string shape)
    {
        var mesh = shape == "merged"
            ? MeshBuilder.Merge("merged", (Make("surface"), Matrix4x4.Identity), (Make("box"), Matrix4x4.CreateTranslation(0.3f, 0, 0)))
            : Make(shape);
        var low = mesh.LowDetail;
        Assert.NotNull(low);
        Assert.Null(low.LowDetail);
        Assert.True(low.Indices.Length * 2 <= mesh.Indices.Length, $"{low.Indices.Length / 3} triangles against {mesh.Indices.Length / 3}");
        var full = mesh.LocalBounds;
        var coarse = low.LocalBounds;
        Assert.True(Vector3.Distance(full.Min, coarse.Min) < 0.1f * full.Size.Length(), $"{coarse.Min} against {full.Min}");
        Assert.True(Vector3.Distance(full.Max, coarse.Max) < 0.1f * full.Size.Length(), $"{coarse.Max} against {full.Max}");
    }

    [Fact]
    public void Simple_meshes_have_no_coarse_sibling_and_colours_reach_it()
    {
        Assert.Null(MeshBuilder.Box(Vector3.One).LowDetail);
        Assert.Null(MeshBuilder.RoundedBox(Vector3.One, 0.1f, 1).LowDetail);
        Assert.Null(MeshBuilder.Surface("small", 6, 6, (t, a) => Ellipsoid(t, a, 1f)).LowDetail);
        var tinted = Make("torus").WithColor(new Color(0.2f, 0.4f, 0.6f));
        Assert.Equal(tinted.LowDetail!.Vertices.Length, tinted.LowDetail.Colors.Length);
        Assert.All(tinted.LowDetail.Colors, c => Assert.Equal(new Color(0.2f, 0.4f, 0.6f), c));
    }

    // The window culls by winding: a triangle turned the wrong way is invisible from outside.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    [InlineData("plane")]
    public void Every_triangle_faces_the_way_its_normals_point(string shape)
    {
        var mesh = shape == "plane" ? MeshBuilder.Plane(new Vector2(2, 1), 3) : Make(shape);
        MeshChecks.AssertFacesFollowNormals(mesh);
    }

    // Watertight: welding vertices by position, every edge is used once in each direction, so no crack
    // or T-junction lets the background show through between two parts of a surface.
    [Theory]
    [MemberData(nameof(ClosedShapes))]
    public void Closed_shapes_have_no_holes(string shape)
    {
        MeshChecks.AssertClosed(Make(shape));
    }

    public static TheoryData<string, Vector3> Extents => new()
    {
        { "box", new Vector3(0.3f, 0.1f, 0.5f) },
        { "rounded box", new Vector3(0.3f, 0.1f, 0.5f) },
        { "flat rounded box", new Vector3(0.4f, 0.04f, 0.2f) },
        { "cylinder", new Vector3(0.1f, 0.2f, 0.1f) },
        { "capsule", new Vector3(0.06f, 0.2f, 0.06f) },
        { "torus", new Vector3(0.24f, 0.04f, 0.24f) },
        // An even ring count puts a ring on the equator, and 16 round puts vertices on both cross axes.
        { "surface", new Vector3(0.2f, 0.1f, 0.4f) },
    };

    [Theory]
    [MemberData(nameof(Extents))]
    public void Shapes_span_exactly_the_size_asked_for(string shape, Vector3 size)
    {
        MeshChecks.AssertCentredWithSize(Make(shape), size);
    }

    [Fact]
    public void Rounded_box_corners_are_round_and_its_faces_flat()
    {
        var size = new Vector3(0.3f, 0.1f, 0.5f);
        const float r = 0.02f;
        var mesh = MeshBuilder.RoundedBox(size, r, 4);
        var inner = size / 2 - new Vector3(r);
        for (var i = 0; i < mesh.Vertices.Length; i++)
        {
            var p = mesh.Vertices[i];
            var c = Vector3.Clamp(p, -inner, inner);
            // Every point lies on the shell at r from the inner box, and its normal points straight out of it.
            Assert.InRange((p - c).Length(), r - 1e-5f, r + 1e-5f);
            Assert.True(Vector3.Dot(Vector3.Normalize(p - c), mesh.Normals[i]) > 0.9999f);
        }
        // The top face's middle is flat: one normal, straight up.
        var top = mesh.Vertices.Select((p, i) => (p, n: mesh.Normals[i])).Where(x => MathF.Abs(x.p.X) <= inner.X + 1e-6f && MathF.Abs(x.p.Z) <= inner.Z + 1e-6f && x.p.Y > 0).ToList();
        Assert.NotEmpty(top);
        Assert.All(top, x => Assert.Equal(Vector3.UnitY, x.n, MeshChecks.Within(1e-6f)));
    }

    [Fact]
    public void A_surface_shades_smoothly_with_the_normals_of_its_shape()
    {
        // On a sphere the true normal is the direction from the centre; averaged face normals come close.
        var mesh = MeshBuilder.Surface("ball", 16, 24, (t, a) =>
        {
            var (sinT, cosT) = MathF.SinCos(MathF.PI * t);
            var (sinA, cosA) = MathF.SinCos(a);
            return new Vector3(sinT * cosA, cosT, sinT * sinA) * 0.1f;
        });
        for (var i = 0; i < mesh.Vertices.Length; i++)
            Assert.True(Vector3.Dot(Vector3.Normalize(mesh.Vertices[i]), mesh.Normals[i]) > 0.995f, $"vertex {i} at {mesh.Vertices[i]}");
        // One vertex per pole and no seam: 15 rings of 24 between two poles.
        Assert.Equal(15 * 24 + 2, mesh.Vertices.Length);
    }

    [Fact]
    public void Merging_through_a_mirror_keeps_the_faces_outward()
    {
        var box = MeshBuilder.Box(Vector3.One);
        var merged = MeshBuilder.Merge("pair",
            (box, Matrix4x4.CreateTranslation(2, 0, 0)),
            (box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-2, 0, 0)));
        Assert.Equal(box.Vertices.Length * 2, merged.Vertices.Length);
        var v = merged.Vertices;
        for (var t = 0; t < merged.Indices.Length; t += 3)
        {
            int a = merged.Indices[t], b = merged.Indices[t + 1], c = merged.Indices[t + 2];
            var g = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            var centre = (v[a] + v[b] + v[c]) / 3f;
            var partCentre = new Vector3(centre.X > 0 ? 2 : -2, 0, 0);
            Assert.True(Vector3.Dot(g, centre - partCentre) > 0, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(g, merged.Normals[a]) > 0, $"triangle {t / 3} disagrees with its normal");
        }
    }
}
