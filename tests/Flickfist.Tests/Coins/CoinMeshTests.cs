using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Engine.Rendering;
using Xunit;

namespace Flickfist.Tests.Coins;

public class CoinMeshTests
{
    private static Mesh Make(CoinAxis axis) => CoinMesh.Build(0.05f, 0.01f, axis, 32);

    [Theory]
    [InlineData(CoinAxis.Y, false)]
    [InlineData(CoinAxis.Z, false)]
    [InlineData(CoinAxis.Y, true)]
    public void A_coin_is_closed_and_faces_outward(CoinAxis axis, bool coarse)
    {
        var mesh = coarse ? Make(axis).LowDetail! : Make(axis);
        MeshChecks.AssertFacesFollowNormals(mesh);
        MeshChecks.AssertClosed(mesh);
    }

    // A coin fits its collider: the faces' relief stays inside the thickness.
    [Theory]
    [InlineData(CoinAxis.Y)]
    [InlineData(CoinAxis.Z)]
    public void A_coin_spans_exactly_its_radius_and_thickness(CoinAxis axis) =>
        MeshChecks.AssertCentredWithSize(Make(axis), axis == CoinAxis.Y ? new Vector3(0.1f, 0.01f, 0.1f) : new Vector3(0.1f, 0.1f, 0.01f));

    // The shadow map and a picture drawn small use the coarse sibling in the full mesh's place.
    [Fact]
    public void A_coins_coarse_sibling_has_at_most_half_the_triangles_and_the_same_extent()
    {
        var mesh = Make(CoinAxis.Y);
        var low = mesh.LowDetail;
        Assert.NotNull(low);
        Assert.Null(low.LowDetail);
        Assert.True(low.Indices.Length * 2 <= mesh.Indices.Length, $"{low.Indices.Length / 3} triangles against {mesh.Indices.Length / 3}");
        Assert.True(Vector3.Distance(mesh.LocalBounds.Min, low.LocalBounds.Min) < 0.1f * mesh.LocalBounds.Size.Length());
        Assert.True(Vector3.Distance(mesh.LocalBounds.Max, low.LocalBounds.Max) < 0.1f * mesh.LocalBounds.Size.Length());
    }

    [Theory]
    [InlineData(CoinAxis.Y)]
    [InlineData(CoinAxis.Z)]
    public void A_coins_faces_point_along_its_axis(CoinAxis axis)
    {
        var mesh = Make(axis);
        var along = axis == CoinAxis.Y ? Vector3.UnitY : Vector3.UnitZ;
        // The centre disc on each side: the vertices on the axis, facing out along it both ways.
        var centres = mesh.Vertices.Select((p, i) => (p, n: mesh.Normals[i])).Where(x => (x.p - along * Vector3.Dot(x.p, along)).Length() < 1e-6f).ToList();
        Assert.Equal(2, centres.Count);
        Assert.Contains(centres, x => Vector3.Dot(x.p, along) > 0 && Vector3.Dot(x.n, along) > 0.999f);
        Assert.Contains(centres, x => Vector3.Dot(x.p, along) < 0 && Vector3.Dot(x.n, along) < -0.999f);
        // Heads and tails use different halves of the face texture.
        var headsU = mesh.Uvs.Where((_, i) => Vector3.Dot(mesh.Normals[i], along) > 0.99f).Select(u => u.X).ToList();
        var tailsU = mesh.Uvs.Where((_, i) => Vector3.Dot(mesh.Normals[i], along) < -0.99f).Select(u => u.X).ToList();
        Assert.All(headsU, u => Assert.InRange(u, 0f, 0.5f));
        Assert.All(tailsU, u => Assert.InRange(u, 0.5f, 1f));
    }
}
