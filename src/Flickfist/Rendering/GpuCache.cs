using System.Collections.Concurrent;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// The GPU copies of the game's meshes and textures, keyed by their id and re-uploaded when their version
/// moves on. Copies nobody drew for a while (a previous scene's) are let go, so reloads do not pile up.
/// </summary>
internal sealed unsafe class GpuCache : IDisposable
{
    private struct MeshEntry
    {
        public int Version;
        public long LastUsed;
        public RlMesh Mesh;
    }

    private struct TextureEntry
    {
        public int Version;
        public long LastUsed;
        public RlTexture2D Texture;
    }

    private const long EvictAfterFrames = 600;

    private readonly Dictionary<int, MeshEntry> _meshes = new();
    private readonly Dictionary<int, TextureEntry> _textures = new();
    private readonly List<int> _evict = new();
    private long _frame;

    public int MeshCount => _meshes.Count;
    public int TextureCount => _textures.Count;

    public void BeginFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _evict.Clear();
        foreach (var kv in _meshes)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var id in _evict)
        {
            Raylib.UnloadMesh(_meshes[id].Mesh);
            _meshes.Remove(id);
        }
        _evict.Clear();
        foreach (var kv in _textures)
            if (_frame - kv.Value.LastUsed > EvictAfterFrames) _evict.Add(kv.Key);
        foreach (var id in _evict)
        {
            Raylib.UnloadTexture(_textures[id].Texture);
            _textures.Remove(id);
        }
    }

    /// <summary>The uploaded mesh, or false for one with nothing to draw.</summary>
    public bool TryGetMesh(Mesh mesh, out RlMesh gpu)
    {
        if (_meshes.TryGetValue(mesh.Id, out var e))
        {
            if (e.Version == mesh.Version)
            {
                e.LastUsed = _frame;
                _meshes[mesh.Id] = e;
                gpu = e.Mesh;
                return true;
            }
            Raylib.UnloadMesh(e.Mesh);
            _meshes.Remove(mesh.Id);
        }
        if (mesh.Vertices.Length == 0 || mesh.Indices.Length < 3)
        {
            gpu = default;
            return false;
        }
        gpu = Upload(mesh);
        _meshes[mesh.Id] = new MeshEntry { Version = mesh.Version, LastUsed = _frame, Mesh = gpu };
        return true;
    }

    public RlTexture2D GetTexture(Texture2D texture)
    {
        if (_textures.TryGetValue(texture.Id, out var e))
        {
            if (e.Version == texture.Version)
            {
                e.LastUsed = _frame;
                _textures[texture.Id] = e;
                return e.Texture;
            }
            Raylib.UnloadTexture(e.Texture);
            _textures.Remove(texture.Id);
        }
        var t = Upload(texture);
        _textures[texture.Id] = new TextureEntry { Version = texture.Version, LastUsed = _frame, Texture = t };
        return t;
    }

    private static RlMesh Upload(Mesh m)
    {
        var n = m.Vertices.Length;
        var mesh = new RlMesh { VertexCount = n, TriangleCount = m.Indices.Length / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(n * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(mesh.TriangleCount * 3 * sizeof(ushort)));
        MeshBatcher.WriteMesh(m, System.Numerics.Matrix4x4.Identity, mesh, 0, 0);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    // Mip chains made off the main thread, by texture id, with the version they were made from.
    private static readonly ConcurrentDictionary<int, (int Version, byte[] Data, int Levels)> Chains = new();

    /// <summary>
    /// Paints the textures and makes their mip chains on another core, so their first upload only copies
    /// them: a software renderer makes mip maps on the main thread, at a first frame's cost of 60 to 80 ms
    /// for each of the scene's large textures. Needs no window; start it before opening one.
    /// </summary>
    public static Task PrepareInBackground(Texture2D[] textures) => Task.Run(() =>
    {
        foreach (var t in textures)
        {
            t.Paint();
            if (t.FilterMode == FilterMode.Trilinear || t.MipMaps)
                Chains[t.Id] = (t.Version, MipChain(t.Pixels, t.Width, t.Height, out var levels), levels);
        }
    });

    /// <summary>
    /// The texture's level 0 followed by every smaller level down to 1 × 1, each texel the mean of the
    /// (up to) four below it: the layout raylib uploads an image's mip maps from.
    /// </summary>
    internal static byte[] MipChain(byte[] level0, int w, int h, out int levels)
    {
        var total = 0;
        levels = 0;
        for (int cw = w, ch = h; ; cw = Math.Max(1, cw / 2), ch = Math.Max(1, ch / 2))
        {
            total += cw * ch * 4;
            levels++;
            if (cw == 1 && ch == 1) break;
        }
        var data = new byte[total];
        Buffer.BlockCopy(level0, 0, data, 0, w * h * 4);
        int src = 0, dst = w * h * 4, pw = w, ph = h;
        for (var l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, pw / 2), nh = Math.Max(1, ph / 2);
            for (var y = 0; y < nh; y++)
            {
                int y0 = Math.Min(2 * y, ph - 1), y1 = Math.Min(2 * y + 1, ph - 1);
                for (var x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, pw - 1), x1 = Math.Min(2 * x + 1, pw - 1);
                    int a = src + (y0 * pw + x0) * 4, b = src + (y0 * pw + x1) * 4, c = src + (y1 * pw + x0) * 4, d = src + (y1 * pw + x1) * 4;
                    var o = dst + (y * nw + x) * 4;
                    for (var k = 0; k < 4; k++) data[o + k] = (byte)((data[a + k] + data[b + k] + data[c + k] + data[d + k] + 2) >> 2);
                }
            }
            src = dst;
            dst += nw * nh * 4;
            pw = nw;
            ph = nh;
        }
        return data;
    }

    private static RlTexture2D Upload(Texture2D t)
    {
        RlTexture2D tex;
        var chained = Chains.TryRemove(t.Id, out var chain) && chain.Version == t.Version;
        // A chain not made in the background is made here rather than by the driver: the software
        // renderer's first glGenerateMipmap costs 40 to 65 ms of the first frame (it builds its blit
        // first), the box filter on the CPU a fraction of a millisecond for the small textures that get here.
        if (!chained && (t.FilterMode == FilterMode.Trilinear || (t.MipMaps && t.FilterMode != FilterMode.Point)))
        {
            chain = (t.Version, MipChain(t.Pixels, t.Width, t.Height, out var levels), levels);
            chained = true;
        }
        fixed (byte* p = chained ? chain.Data : t.Pixels)
        {
            var img = new RlImage { Data = p, Width = t.Width, Height = t.Height, Mipmaps = chained ? chain.Levels : 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        switch (t.FilterMode)
        {
            case FilterMode.Point:
                Raylib.SetTextureFilter(tex, TextureFilter.Point);
                break;
            case FilterMode.Trilinear:
                if (!chained) Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
                // Surfaces seen at a grazing angle (the table); anisotropic filtering keeps their grain from smearing.
                Raylib.SetTextureFilter(tex, TextureFilter.Anisotropic4X);
                break;
            default:
                if (t.MipMaps && !chained) Raylib.GenTextureMipmaps(ref tex);
                Raylib.SetTextureFilter(tex, t.MipMaps ? TextureFilter.Trilinear : TextureFilter.Bilinear);
                break;
        }
        Raylib.SetTextureWrap(tex, t.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return tex;
    }

    internal static byte ToByte(float v) => (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);

    public void Dispose()
    {
        foreach (var kv in _meshes) Raylib.UnloadMesh(kv.Value.Mesh);
        foreach (var kv in _textures) Raylib.UnloadTexture(kv.Value.Texture);
        _meshes.Clear();
        _textures.Clear();
    }
}
