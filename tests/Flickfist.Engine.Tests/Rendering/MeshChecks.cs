using System.Numerics;
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine.Rendering;

/// <summary>What every generated mesh must satisfy, for the engine's primitives and the game's own shapes alike.</summary>
public static class MeshChecks
{
    // The window culls by winding: a triangle turned the wrong way is invisible from outside.
    public static void AssertFacesFollowNormals(Mesh mesh)
    {
        Assert.Equal(mesh.Vertices.Length, mesh.Normals.Length);
        Assert.Equal(mesh.Vertices.Length, mesh.Uvs.Length);
        Assert.True(mesh.Indices.Length % 3 == 0 && mesh.Indices.Length > 0);
        foreach (var n in mesh.Normals) Assert.InRange(n.Length(), 0.999f, 1.001f);
        var v = mesh.Vertices;
        var wrong = 0;
        for (var t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            Assert.True(a < v.Length && b < v.Length && c < v.Length);
            var g = Vector3.Cross(v[b] - v[a], v[c] - v[a]);
            Assert.True(g.LengthSquared() > 0, $"{mesh.Name}: zero-area triangle {t / 3}");
            if (Vector3.Dot(g, mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c]) <= 0) wrong++;
        }
        Assert.Equal(0, wrong);
    }

    // Watertight: welding vertices by position, every edge is used once in each direction, so no crack
    // or T-junction lets the background show through between two parts of a surface.
    public static void AssertClosed(Mesh mesh)
    {
        var weld = new Dictionary<(int, int, int), int>();
        var id = new int[mesh.Vertices.Length];
        for (var i = 0; i < id.Length; i++)
        {
            var p = mesh.Vertices[i] * 1e5f;
            var key = ((int)MathF.Round(p.X), (int)MathF.Round(p.Y), (int)MathF.Round(p.Z));
            if (!weld.TryGetValue(key, out var w)) weld[key] = w = weld.Count;
            id[i] = w;
        }
        var edges = new Dictionary<(int, int), int>();
        for (var t = 0; t < mesh.Indices.Length; t += 3)
            for (var k = 0; k < 3; k++)
            {
                var a = id[mesh.Indices[t + k]];
                var b = id[mesh.Indices[t + (k + 1) % 3]];
                edges[(a, b)] = edges.GetValueOrDefault((a, b)) + 1;
            }
        foreach (var ((a, b), count) in edges)
        {
            Assert.Equal(1, count);
            Assert.True(edges.ContainsKey((b, a)), $"{mesh.Name}: edge {a}-{b} has no neighbour");
        }
    }

    public static void AssertCentredWithSize(Mesh mesh, Vector3 size)
    {
        var b = mesh.LocalBounds;
        Assert.Equal(Vector3.Zero, b.Center, new Vec3Tolerance(1e-5f));
        Assert.Equal(size, b.Size, new Vec3Tolerance(1e-4f));
    }

    /// <summary>Compares vectors component by component within <paramref name="eps"/>.</summary>
    public static IEqualityComparer<Vector3> Within(float eps) => new Vec3Tolerance(eps);

    private sealed class Vec3Tolerance(float eps) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= eps && MathF.Abs(a.Y - b.Y) <= eps && MathF.Abs(a.Z - b.Z) <= eps;
        public int GetHashCode(Vector3 v) => 0;
    }
}
