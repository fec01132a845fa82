using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// Gathers the opaque renderers that share a material into one mesh in world space, drawn with one call.
///
/// A hand is two dozen small pieces (finger segments, nails, palm), the table's rim and legs are more, and
/// a software renderer spends far longer on each draw call (validating state, setting up the vertex
/// work, binning) than on the few hundred triangles in it: a frame of separate draws cost about as much
/// as all its pixels. Moving every vertex into world space on the CPU costs a few dozen microseconds a
/// frame; it saves two thirds of the scene's draws and all but a handful of the shadow map's.
/// </summary>
internal sealed unsafe class MeshBatcher : IDisposable
{
    // Indices are 16-bit, so a batch holds at most this many vertices; a material with more spills into
    // a second batch.
    private const int MaxVertices = ushort.MaxValue + 1;

    internal sealed class Batch
    {
        public Material Material = null!;
        public bool ReceiveShadows;
        public bool CastShadows;
        /// <summary>Squared distance from the eye to the nearest member's origin.</summary>
        public float Distance;
        public int VertexCount;
        public int IndexCount;
        public int VertexCapacity;
        public int IndexCapacity;
        /// <summary>raylib's mesh: the CPU arrays are filled each frame, the GPU buffers are dynamic.</summary>
        public RlMesh Gpu;
        public bool OnGpu;

        /// <summary>Reads back a vertex as it will be drawn.</summary>
        public (Vector3 Position, Vector3 Normal, Vector2 Uv, Color32 Color) Vertex(int i)
        {
            if ((uint)i >= (uint)VertexCount) throw new ArgumentOutOfRangeException(nameof(i));
            var p = Gpu.Vertices + i * 3;
            var n = Gpu.Normals + i * 3;
            var t = Gpu.TexCoords + i * 2;
            var c = Gpu.Colors + i * 4;
            return (new Vector3(p[0], p[1], p[2]), new Vector3(n[0], n[1], n[2]), new Vector2(t[0], t[1]), new Color32(c[0], c[1], c[2], c[3]));
        }

        public int Index(int i) => (uint)i < (uint)IndexCount ? Gpu.Indices[i] : throw new ArgumentOutOfRangeException(nameof(i));
    }

    internal readonly record struct Color32(byte R, byte G, byte B, byte A);

    private readonly List<Batch> _batches = new(32);
    private int _used;

    /// <summary>Batches filled this frame, nearest first after <see cref="Finish"/>.</summary>
    public int Count => _used;

    public Batch this[int index] => _batches[index];

    public void Begin()
    {
        for (var i = 0; i < _used; i++)
        {
            var b = _batches[i];
            b.VertexCount = b.IndexCount = 0;
            b.Material = null!;
        }
        _used = 0;
    }

    /// <summary>Adds a renderer's mesh, moved into world space, to the batch of its material.</summary>
    public void Add(MeshRenderer r, float distance)
    {
        if (r.Mesh != null) Add(r, r.Mesh, r.Material, r.ReceiveShadows, r.CastShadows, distance);
    }

    /// <summary>Adds <paramref name="mesh"/> placed as the renderer is, to the batch of <paramref name="key"/>.</summary>
    public void Add(MeshRenderer r, Mesh mesh, Material key, bool receiveShadows, bool castShadows, float distance)
    {
        var nv = mesh.Vertices.Length;
        var ni = mesh.Indices.Length / 3 * 3;
        if (nv == 0 || ni == 0 || nv > MaxVertices) return;

        var b = Find(key, receiveShadows, castShadows, nv);
        EnsureCapacity(b, b.VertexCount + nv, b.IndexCount + ni);

        WriteMesh(mesh, r.Transform.LocalToWorldMatrix, b.Gpu, b.VertexCount, b.IndexCount);
        if (b.VertexCount == 0 || distance < b.Distance) b.Distance = distance;
        b.VertexCount += nv;
        b.IndexCount += ni;
    }

    /// <summary>
    /// Writes <paramref name="mesh"/>, placed by <paramref name="world"/>, into raylib's arrays from the given
    /// vertex and index: missing normals point up, missing uvs are zero, missing colours are white.
    /// </summary>
    internal static void WriteMesh(Mesh mesh, in Matrix4x4 world, RlMesh target, int baseVertex, int baseIndex)
    {
        // Normals go through the inverse transpose, so a stretched piece still lights the right way.
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var mirrored = world.GetDeterminant() < 0;
        var identity = world.IsIdentity;

        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var uvs = mesh.Uvs;
        var colors = mesh.Colors;
        var nv = vertices.Length;
        var pos = target.Vertices + baseVertex * 3;
        var nor = target.Normals + baseVertex * 3;
        var tex = target.TexCoords + baseVertex * 2;
        var col = target.Colors + baseVertex * 4;
        for (var i = 0; i < nv; i++)
        {
            var p = identity ? vertices[i] : Vector3.Transform(vertices[i], world);
            pos[0] = p.X;
            pos[1] = p.Y;
            pos[2] = p.Z;
            pos += 3;

            var n = i < normals.Length ? normals[i] : Vector3.UnitY;
            if (!identity && i < normals.Length)
            {
                n = Vector3.TransformNormal(n, normalMatrix);
                var len = n.Length();
                if (len > 1e-12f) n /= len;
            }
            nor[0] = n.X;
            nor[1] = n.Y;
            nor[2] = n.Z;
            nor += 3;

            var uv = i < uvs.Length ? uvs[i] : Vector2.Zero;
            tex[0] = uv.X;
            tex[1] = uv.Y;
            tex += 2;

            if (i < colors.Length)
            {
                var c = colors[i];
                col[0] = GpuCache.ToByte(c.R);
                col[1] = GpuCache.ToByte(c.G);
                col[2] = GpuCache.ToByte(c.B);
                col[3] = GpuCache.ToByte(c.A);
            }
            else
            {
                col[0] = col[1] = col[2] = col[3] = 255;
            }
            col += 4;
        }

        var indices = mesh.Indices;
        var ni = indices.Length / 3 * 3;
        var dst = target.Indices + baseIndex;
        for (var i = 0; i < ni; i += 3)
        {
            // A mirrored piece turns its triangles round; put them back so culling keeps the outside.
            dst[i] = (ushort)(indices[i] + baseVertex);
            dst[i + 1] = (ushort)(indices[mirrored ? i + 2 : i + 1] + baseVertex);
            dst[i + 2] = (ushort)(indices[mirrored ? i + 1 : i + 2] + baseVertex);
        }
    }

    /// <summary>Sends this frame's vertices to the GPU and sorts the batches nearest first.</summary>
    public void Finish()
    {
        for (var i = 0; i < _used; i++)
        {
            var b = _batches[i];
            if (!b.OnGpu)
            {
                // Buffers are made at full capacity, so later frames only overwrite what they use.
                b.Gpu.VertexCount = b.VertexCapacity;
                b.Gpu.TriangleCount = b.IndexCapacity / 3;
                Raylib.UploadMesh(ref b.Gpu, true);
                b.OnGpu = true;
            }
            else
            {
                Raylib.UpdateMeshBuffer(b.Gpu, 0, b.Gpu.Vertices, b.VertexCount * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(b.Gpu, 1, b.Gpu.TexCoords, b.VertexCount * 2 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(b.Gpu, 2, b.Gpu.Normals, b.VertexCount * 3 * sizeof(float), 0);
                Raylib.UpdateMeshBuffer(b.Gpu, 3, b.Gpu.Colors, b.VertexCount * 4, 0);
                Raylib.UpdateMeshBuffer(b.Gpu, IndexBuffer, b.Gpu.Indices, b.IndexCount * sizeof(ushort), 0);
            }
            b.Gpu.VertexCount = b.VertexCount;
            b.Gpu.TriangleCount = b.IndexCount / 3;
        }

        // Insertion sort: the order barely changes from frame to frame, and it allocates nothing.
        for (var i = 1; i < _used; i++)
        {
            var item = _batches[i];
            var j = i - 1;
            while (j >= 0 && _batches[j].Distance > item.Distance)
            {
                _batches[j + 1] = _batches[j];
                j--;
            }
            _batches[j + 1] = item;
        }
    }

    // raylib keeps a mesh's index buffer in this slot of its buffer ids.
    private const int IndexBuffer = 6;

    private Batch Find(Material material, bool receive, bool cast, int vertices)
    {
        for (var i = 0; i < _used; i++)
        {
            var b = _batches[i];
            if (b.Material == material && b.ReceiveShadows == receive && b.CastShadows == cast && b.VertexCount + vertices <= MaxVertices)
                return b;
        }
        if (_used == _batches.Count) _batches.Add(new Batch());
        var next = _batches[_used++];
        next.Material = material;
        next.ReceiveShadows = receive;
        next.CastShadows = cast;
        return next;
    }

    private static void EnsureCapacity(Batch b, int vertices, int indices)
    {
        if (vertices <= b.VertexCapacity && indices <= b.IndexCapacity) return;
        var vCap = Math.Min(MaxVertices, Math.Max(Math.Max(vertices, 1024), b.VertexCapacity * 2));
        var iCap = Math.Max(Math.Max(indices, 3072), b.IndexCapacity * 2);
        var old = b.Gpu;
        var g = new RlMesh
        {
            Vertices = (float*)Raylib.MemAlloc((uint)(vCap * 3 * sizeof(float))),
            Normals = (float*)Raylib.MemAlloc((uint)(vCap * 3 * sizeof(float))),
            TexCoords = (float*)Raylib.MemAlloc((uint)(vCap * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(vCap * 4)),
            Indices = (ushort*)Raylib.MemAlloc((uint)(iCap * sizeof(ushort))),
        };
        // What is already in the batch this frame moves across with it.
        if (b.VertexCount > 0)
        {
            Buffer.MemoryCopy(old.Vertices, g.Vertices, vCap * 3L * sizeof(float), b.VertexCount * 3L * sizeof(float));
            Buffer.MemoryCopy(old.Normals, g.Normals, vCap * 3L * sizeof(float), b.VertexCount * 3L * sizeof(float));
            Buffer.MemoryCopy(old.TexCoords, g.TexCoords, vCap * 2L * sizeof(float), b.VertexCount * 2L * sizeof(float));
            Buffer.MemoryCopy(old.Colors, g.Colors, vCap * 4L, b.VertexCount * 4L);
        }
        if (b.IndexCount > 0)
            Buffer.MemoryCopy(old.Indices, g.Indices, iCap * (long)sizeof(ushort), b.IndexCount * (long)sizeof(ushort));
        Release(b);
        b.Gpu = g;
        b.VertexCapacity = vCap;
        b.IndexCapacity = iCap;
    }

    private static void Release(Batch b)
    {
        if (b.OnGpu) Raylib.UnloadMesh(b.Gpu); // frees the CPU arrays with the buffers
        else if (b.Gpu.Vertices != null)
        {
            Raylib.MemFree(b.Gpu.Vertices);
            Raylib.MemFree(b.Gpu.Normals);
            Raylib.MemFree(b.Gpu.TexCoords);
            Raylib.MemFree(b.Gpu.Colors);
            Raylib.MemFree(b.Gpu.Indices);
        }
        b.Gpu = default;
        b.OnGpu = false;
        b.VertexCapacity = b.IndexCapacity = 0;
    }

    public void Dispose()
    {
        foreach (var b in _batches) Release(b);
        _batches.Clear();
        _used = 0;
    }
}
