using System.Numerics;

namespace Flickfist.Engine;

/// <summary>Triangle mesh data made by the game's own generators; hosts upload it once per <see cref="Version"/>.</summary>
public sealed class Mesh
{
    private static int _nextId;

    public int Id { get; } = Interlocked.Increment(ref _nextId);
    public string Name { get; set; } = "mesh";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] Uvs { get; set; } = [];
    /// <summary>Per-vertex colours (optional; empty means white).</summary>
    public Color[] Colors { get; set; } = [];
    public ushort[] Indices { get; set; } = [];

    /// <summary>
    /// A coarser mesh of the same shape, about a quarter of the triangles, for where the full one would be
    /// wasted: the shadow map, and a picture drawn at a small size (a software renderer pays for every
    /// triangle it sets up, however few pixels it covers). Null where the mesh is already simple.
    /// </summary>
    public Mesh? LowDetail { get; set; }

    /// <summary>Bumped whenever the data changes so hosts re-upload.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    public Bounds LocalBounds
    {
        get
        {
            if (Vertices.Length == 0) return default;
            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }
            return Bounds.FromMinMax(min, max);
        }
    }
}
