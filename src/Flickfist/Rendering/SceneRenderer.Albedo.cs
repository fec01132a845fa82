using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

// The surfaces' colour cache: a picture-sized target of the wood's colour, redrawn only when what it depends on changes.
internal unsafe partial class SceneRenderer
{
    // The table's wood is the costliest surface to shade (three anisotropic reads of its exemplar, three
    // lookups, the plank joints) and covers most of the picture, yet it stands still under a still camera:
    // its colour is worked out into a picture-sized target when the view or the surface changes, and the
    // lit pass reads it back by pixel. About a fifth of the 3D picture's cost on a software renderer.
    private const int AlbedoSlot = 9;
    private ShaderProgram? _albedoPass;
    private bool _albedoFailed;
    private RenderTexture2D _albedo;
    private bool _albedoReady;
    private int[] _albedoKey = new int[256], _lastKey = new int[256], _keyScratch = new int[256];
    private int _albedoKeyLength = -1, _lastKeyLength = -1, _keyLength;
    private readonly List<object> _albedoRefs = new(8), _lastRefs = new(8), _refScratch = new(8);

    /// <summary>
    /// Brings the surfaces' colour target up to date for this view; false when there is no surface to
    /// cache or the pass cannot be made (the surfaces are then shaded whole in the lit pass).
    /// </summary>
    private bool UpdateAlbedo(int width, int height, Matrix4x4 view, Matrix4x4 proj)
    {
        if (_albedoFailed) return false;
        // What the surfaces' colour depends on: the target's size, the view, and each surface batch's
        // material, its properties and textures, and its vertices where the frame put them.
        _keyLength = 0;
        _refScratch.Clear();
        Key(width);
        Key(height);
        Key(view);
        Key(proj);
        var any = false;
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Material.Shader != ShaderKind.ProceduralSurface) continue;
            any = true;
            var m = b.Material;
            _refScratch.Add(m);
            Key(b.VertexCount);
            Key(b.IndexCount);
            Key(m.TextureScale.X);
            Key(m.TextureScale.Y);
            if (m.Floats is Dictionary<string, float> floats)
                foreach (var kv in floats) Key(kv.Value);
            if (m.Vectors is Dictionary<string, Vector4> vectors)
                foreach (var kv in vectors)
                {
                    Key(kv.Value.X);
                    Key(kv.Value.Y);
                    Key(kv.Value.Z);
                    Key(kv.Value.W);
                }
            if (m.Textures is Dictionary<string, Texture2D> textures)
                foreach (var kv in textures)
                {
                    _refScratch.Add(kv.Value);
                    Key(kv.Value.Version);
                }
            KeyFloats(b.Gpu.Vertices, b.VertexCount * 3);
            KeyFloats(b.Gpu.TexCoords, b.VertexCount * 2);
        }
        if (!any) return false;
        if (_albedoReady && _albedo.Id != 0 && SameKey(_albedoKey, _albedoKeyLength, _albedoRefs)) return true;
        // While the camera moves (a shake, the rig's tweens) a target made now would be stale next frame:
        // the surfaces are shaded whole, as without it, until the view has stood still for a frame.
        var still = SameKey(_lastKey, _lastKeyLength, _lastRefs);
        Keep(ref _lastKey, ref _lastKeyLength, _lastRefs);
        if (!still) return false;

        _albedoPass ??= Compile(ShaderSources.LitVertex, "#version 330\n#define SURFACE\n#define ALBEDO_ONLY\n" + ShaderSources.LitFragment);
        if (!_albedoPass.Valid)
        {
            _albedoFailed = true;
            return false;
        }
        if (_albedo.Id == 0 || _albedo.Texture.Width != width || _albedo.Texture.Height != height)
        {
            if (_albedo.Id != 0) Raylib.UnloadRenderTexture(_albedo);
            _albedo = Raylib.LoadRenderTexture(width, height);
            if (_albedo.Id == 0)
            {
                _albedoFailed = true;
                return false;
            }
        }
        Raylib.BeginTextureMode(_albedo);
        Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        // The same depth test and culling as the lit pass: where a surface is the nearest surface, its
        // colour is what the lit pass will read.
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            if (b.Material.Shader == ShaderKind.ProceduralSurface) Draw(b.Gpu, b.Material, _albedoPass, Matrix4x4.Identity);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();

        Keep(ref _albedoKey, ref _albedoKeyLength, _albedoRefs);
        return true;
    }

    private bool SameKey(int[] key, int length, List<object> refs)
    {
        if (_keyLength != length || _refScratch.Count != refs.Count) return false;
        for (var i = 0; i < _refScratch.Count; i++)
            if (!ReferenceEquals(_refScratch[i], refs[i])) return false;
        return _keyScratch.AsSpan(0, _keyLength).SequenceEqual(key.AsSpan(0, _keyLength));
    }

    private void Keep(ref int[] key, ref int length, List<object> refs)
    {
        if (key.Length < _keyLength) key = new int[_keyScratch.Length];
        _keyScratch.AsSpan(0, _keyLength).CopyTo(key);
        length = _keyLength;
        refs.Clear();
        refs.AddRange(_refScratch);
    }

    private void Key(int v)
    {
        if (_keyLength == _keyScratch.Length) Array.Resize(ref _keyScratch, _keyScratch.Length * 2);
        _keyScratch[_keyLength++] = v;
    }

    private void Key(float v) => Key(BitConverter.SingleToInt32Bits(v));

    private void Key(in Matrix4x4 m)
    {
        Key(m.M11); Key(m.M12); Key(m.M13); Key(m.M14);
        Key(m.M21); Key(m.M22); Key(m.M23); Key(m.M24);
        Key(m.M31); Key(m.M32); Key(m.M33); Key(m.M34);
        Key(m.M41); Key(m.M42); Key(m.M43); Key(m.M44);
    }

    private void KeyFloats(float* values, int count)
    {
        if (values == null) return;
        while (_keyLength + count > _keyScratch.Length) Array.Resize(ref _keyScratch, _keyScratch.Length * 2);
        new ReadOnlySpan<int>(values, count).CopyTo(_keyScratch.AsSpan(_keyLength));
        _keyLength += count;
    }
}
