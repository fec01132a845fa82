using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Collects a mesh's vertices and triangles while a shape is generated. Triangles are wound so that
/// (b − a) × (c − a) points the way their vertex normals do, whatever order they were given in: the
/// window host culls with that convention, so a mis-wound face would simply vanish.
/// </summary>
public sealed class MeshWriter
{
    /// <summary>Vertex positions, in the mesh's local space (metres).</summary>
    public readonly List<Vector3> Positions = new();

    /// <summary>Vertex normals, one per position, of unit length.</summary>
    public readonly List<Vector3> Normals = new();

    /// <summary>Texture coordinates, one per position.</summary>
    public readonly List<Vector2> Uvs = new();

    /// <summary>Three indices a triangle, into <see cref="Positions"/>.</summary>
    public readonly List<ushort> Indices = new();

    /// <summary>Adds a vertex; returns its index. A mesh holds at most 65535 (16-bit indices).</summary>
    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (Positions.Count >= ushort.MaxValue) throw new InvalidOperationException("mesh has too many vertices for 16-bit indices");
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it round if needed so it faces the way its vertex normals do.</summary>
    public void Tri(int a, int b, int c)
    {
        var g = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        var n = Normals[a] + Normals[b] + Normals[c];
        if (Vector3.Dot(g, n) < 0) (b, c) = (c, b);
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    /// <summary>Adds the quad a-b-c-d as two triangles.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Tri(a, b, c);
        Tri(a, c, d);
    }

    public Mesh Build(string name) => new()
    {
        Name = name, Vertices = Positions.ToArray(), Normals = Normals.ToArray(), Uvs = Uvs.ToArray(), Indices = Indices.ToArray(),
    };
}
