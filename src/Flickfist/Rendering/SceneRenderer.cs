using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// Draws the scene graph: a depth pass from the key light into the shadow map, the lit meshes and the
/// particles into the scene target, then the picture pass onto the screen.
///
/// The game's world is left-handed (x right, y up, z into the screen for the match camera). The camera's
/// local frame is mapped straight onto OpenGL's clip space, which is left-handed as well, so no axis is
/// flipped in the matrices; the one mirror a right-handed pipeline would need shows up only as the face
/// culling: the meshes' outward faces reach the screen clockwise, so the front (counter-clockwise) faces are
/// the ones culled. docs/architecture.md ("The frame of reference") says the same.
/// </summary>
internal sealed unsafe partial class SceneRenderer : IDisposable
{
    private const int RlCullFront = 0, RlCullBack = 1;

    private readonly GpuCache _cache = new();
    // Lit kinds in the order of ShaderKind (Lit, Metal, ProceduralSurface), each with and without shadows.
    // A program is compiled when something is first drawn with it, so a start-up compiles only what its
    // first frame draws (on a software renderer each costs about 10 ms): the lit kinds with and without
    // shadows, in the order of ShaderKind (Lit, Metal, ProceduralSurface), the unlit one, the small
    // picture's pass.
    private static readonly string[] LitKinds = ["LIT", "METAL", "SURFACE", "SURFACE\n#define CACHED"];
    private const int CachedSurface = 3;
    private readonly ShaderProgram?[] _shadowed = new ShaderProgram?[4];
    private readonly ShaderProgram?[] _plain = new ShaderProgram?[4];
    private ShaderProgram? _unlit;
    private readonly ShaderProgram _depth;
    private readonly ShaderProgram _post;
    private ShaderProgram? _postScaled;
    private readonly List<ShaderProgram> _compiled = new(12);
    private readonly ParticleRenderer _particles = new();
    private bool _shadowsThisFrame;

    private readonly MeshBatcher _batches = new();
    // Every caster goes into the map in one batch, whatever its material: the depth pass shades nothing.
    private readonly MeshBatcher _casters = new();
    private readonly Material _casterKey = new() { Name = "shadow casters" };
    private bool SmallPicture => _shadowSize == ShadowSizeSmall;
    private readonly List<MeshRenderer> _renderers = new(256);
    private readonly List<Light> _lights = new(8);
    private readonly List<Engine.ParticleSystem> _systems = new(32);
    private readonly List<MeshRenderer> _blended = new(32);

    private RenderTexture2D _scene;
    // The scene through the picture pass at its own size, when it is drawn smaller than the window.
    private RenderTexture2D _graded;
    private int _sceneW, _sceneH;

    public SceneRenderer()
    {
        _depth = Compile(ShaderSources.DepthVertex, ShaderSources.DepthFragment);
        _post = Compile(null, "#version 330\n#define FXAA\n" + ShaderSources.PostFragment);
    }

    private ShaderProgram Compile(string? vertex, string fragment)
    {
        var p = new ShaderProgram(vertex, fragment);
        if (!p.Valid) Log.Warning("Window: a shader failed to compile; some surfaces fall back to raylib's default look");
        _compiled.Add(p);
        return p;
    }

    private ShaderProgram PostScaled => _postScaled ??= Compile(null, "#version 330\n" + ShaderSources.PostFragment);

    private ShaderProgram Lit(int kind, bool shadows)
    {
        var set = shadows ? _shadowed : _plain;
        if (set[kind] is { } p) return p;
        p = set[kind] = Compile(ShaderSources.LitVertex,
            $"#version 330\n#define {LitKinds[kind]}\n" + (shadows ? "#define SHADOWS\n" : "") + ShaderSources.LitFragment);
        var cache = p.Loc("albedoCache");
        if (cache >= 0) p.SetInt(cache, AlbedoSlot);
        ApplyFrameUniforms(p);
        return p;
    }

    /// <summary>The GPU copies of meshes and textures, shared with the UI.</summary>
    public GpuCache Cache => _cache;

    private void EnsureSceneTarget(int w, int h)
    {
        if (w == _sceneW && h == _sceneH && _scene.Id != 0) return;
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        if (_graded.Id != 0) Raylib.UnloadRenderTexture(_graded);
        _graded = default;
        _scene = Raylib.LoadRenderTexture(w, h);
        Raylib.SetTextureFilter(_scene.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(_scene.Texture, TextureWrap.Clamp);
        _sceneW = w;
        _sceneH = h;
    }

    /// <summary>Renders the scene into the scene target at the given size in pixels.</summary>
    public void Render(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        // A freeze-frame keeps the last picture while the scene beneath it runs on.
        if (PictureHold.Active && _scene.Id != 0 && _sceneW == width && _sceneH == height) return;
        EnsureSceneTarget(width, height);
        EnsureShadowTarget(height);
        _cache.BeginFrame();

        var cam = Camera.Main;
        GameObject.FindObjectsOfType(_renderers);
        GameObject.FindObjectsOfType(_lights);
        GameObject.FindObjectsOfType(_systems);

        var (key, fill) = KeyAndFill();

        ReadVolume();
        var shadowsOn = key != null && key.CastShadows && _shadowOk && cam != null;

        GatherBatches(cam, shadowsOn);

        var view = Matrix4x4.Identity;
        var proj = Matrix4x4.Identity;
        if (cam != null)
        {
            view = ViewMatrix(cam.ViewPosition, cam.Transform.Rotation);
            proj = Perspective(cam.FieldOfView * (MathF.PI / 180f), (float)width / height, cam.NearClip, cam.FarClip);
        }
        _albedoReady = cam != null && UpdateAlbedo(width, height, view, proj);

        // Shadow pass.
        var lightVP = Matrix4x4.Identity;
        if (shadowsOn)
        {
            lightVP = LightViewProjection(key!, cam!);
            RenderShadowMap(lightVP);
        }

        Raylib.BeginTextureMode(_scene);
        var bg = cam?.Background ?? Color.Black;
        Raylib.ClearBackground(ToRl(bg));
        if (cam != null)
        {
            DrawLit(cam, key, fill, view, proj, lightVP, shadowsOn);
        }
        Raylib.EndTextureMode();
    }

    // The first shadow-casting directional light is the key; the next directional one fills.
    private (Light? Key, Light? Fill) KeyAndFill()
    {
        Light? key = null, fill = null;
        for (var i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.Enabled || l.Kind != LightKind.Directional) continue;
            if (key == null && l.CastShadows) key = l;
            else if (fill == null && l != key) fill = l;
        }
        if (key == null && fill != null) (key, fill) = (fill, null);
        return (key, fill);
    }

    private void GatherBatches(Camera? cam, bool shadowsOn)
    {
        // The opaque surfaces, gathered by material into world-space batches for both passes; the
        // see-through ones are drawn one by one after them, without writing depth.
        _blended.Clear();
        _batches.Begin();
        _casters.Begin();
        if (cam != null)
        {
            var eye = cam.Transform.Position;
            for (var i = 0; i < _renderers.Count; i++)
            {
                var r = _renderers[i];
                var mesh = r.Mesh;
                if (!r.Enabled || mesh == null) continue;
                var m = r.Material;
                // A surface that is only partly see-through still casts.
                if (shadowsOn && r.CastShadows && m.Shader != ShaderKind.Unlit && m.Color.A >= 0.5f)
                    _casters.Add(r, mesh.LowDetail ?? mesh, _casterKey, false, true, 0f);
                if (m.Color.A < 0.999f) _blended.Add(r);
                else _batches.Add(r, SmallPicture ? mesh.LowDetail ?? mesh : mesh, m, r.ReceiveShadows, r.CastShadows, Vector3.DistanceSquared(eye, r.Transform.Position));
            }
        }
        _batches.Finish();
        _casters.Finish();
    }

    private void DrawLit(Camera cam, Light? key, Light? fill, Matrix4x4 view, Matrix4x4 proj, Matrix4x4 lightVP, bool shadowsOn)
    {
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);

        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(ShaderProgram.ShadowSlot);
            Rlgl.EnableTexture(_shadow.Depth.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        if (_albedoReady)
        {
            Rlgl.ActiveTextureSlot(AlbedoSlot);
            Rlgl.EnableTexture(_albedo.Texture.Id);
            Rlgl.ActiveTextureSlot(0);
        }
        SetFrameUniforms(cam, key, fill, lightVP, shadowsOn);

        // Opaque batches nearest first, so hidden pixels fail the depth test before any shading.
        for (var i = 0; i < _batches.Count; i++)
        {
            var b = _batches[i];
            Draw(b.Gpu, b.Material, b.ReceiveShadows, Matrix4x4.Identity);
        }
        if (_blended.Count > 0)
        {
            Rlgl.DisableDepthMask();
            for (var i = 0; i < _blended.Count; i++) DrawRenderer(_blended[i]);
            Rlgl.EnableDepthMask();
        }

        var t = cam.Transform;
        _particles.Draw(_systems, t.Right, t.Up, t.Forward);

        if (shadowsOn)
        {
            Rlgl.ActiveTextureSlot(ShaderProgram.ShadowSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        if (_albedoReady)
        {
            Rlgl.ActiveTextureSlot(AlbedoSlot);
            Rlgl.DisableTexture();
            Rlgl.ActiveTextureSlot(0);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableDepthTest();
    }

    private void SetFrameUniforms(Camera cam, Light? key, Light? fill, Matrix4x4 lightVP, bool shadowsOn)
    {
        var keyDir = key != null ? Vector3.Normalize(key.Transform.Forward) : -Vector3.UnitY;
        var keyColor = key != null ? LinearRgb(key.Color) * key.Intensity : Vector3.Zero;
        var fillDir = fill != null ? Vector3.Normalize(fill.Transform.Forward) : -Vector3.UnitY;
        var fillColor = fill != null ? LinearRgb(fill.Color) * fill.Intensity : Vector3.Zero;
        var amb = new Vector3(cam.Ambient.R, cam.Ambient.G, cam.Ambient.B);
        // Light bounces off the warm table and floor: the ground half of the ambient leans brown.
        var ambGround = amb * new Vector3(0.55f, 0.42f, 0.32f);
        var area = key != null && key.AreaRadius > 0 ? new Vector4(key.AreaCenter, key.AreaRadius) : Vector4.Zero;
        var viewPos = cam.ViewPosition;
        _shadowsThisFrame = shadowsOn;
        _frame = new FrameUniforms(keyDir, keyColor, fillDir, fillColor, amb, ambGround, viewPos, area, lightVP, new Vector2(1f / Math.Max(1, _shadowSize)));
        for (var i = 0; i < _shadowed.Length; i++)
        {
            if (_shadowed[i] is { } s) ApplyFrameUniforms(s);
            if (_plain[i] is { } p) ApplyFrameUniforms(p);
        }
    }

    private readonly record struct FrameUniforms(Vector3 KeyDir, Vector3 KeyColor, Vector3 FillDir, Vector3 FillColor, Vector3 AmbientSky,
        Vector3 AmbientGround, Vector3 ViewPos, Vector4 LightArea, Matrix4x4 LightVP, Vector2 ShadowTexel);

    private FrameUniforms _frame;

    private void ApplyFrameUniforms(ShaderProgram p)
    {
        var f = _frame;
        p.SetVec3(p.KeyDir, f.KeyDir);
        p.SetVec3(p.KeyColor, f.KeyColor);
        p.SetVec3(p.FillDir, f.FillDir);
        p.SetVec3(p.FillColor, f.FillColor);
        p.SetVec3(p.AmbientSky, f.AmbientSky);
        p.SetVec3(p.AmbientGround, f.AmbientGround);
        p.SetVec3(p.ViewPos, f.ViewPos);
        p.SetVec4(p.LightArea, f.LightArea);
        p.SetMatrix(p.LightVP, f.LightVP);
        p.SetVec2(p.ShadowTexel, f.ShadowTexel);
    }

    private ShaderProgram ProgramFor(ShaderKind kind, bool receiveShadows, bool cachedSurface = true)
    {
        var shadows = receiveShadows && _shadowsThisFrame;
        return kind switch
        {
            ShaderKind.Metal => Lit(1, shadows),
            ShaderKind.Unlit => _unlit ??= Compile(ShaderSources.LitVertex, ShaderSources.UnlitFragment),
            ShaderKind.ProceduralSurface => Lit(_albedoReady && cachedSurface ? CachedSurface : 2, shadows),
            _ => Lit(0, shadows),
        };
    }

    // The see-through pieces are not in the batches, so their surface colour is not in the albedo target.
    private void DrawRenderer(MeshRenderer r)
    {
        if (_cache.TryGetMesh(r.Mesh!, out var mesh))
            Draw(mesh, r.Material, ProgramFor(r.Material.Shader, r.ReceiveShadows, cachedSurface: false), Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix));
    }

    private void Draw(RlMesh mesh, Material m, bool receiveShadows, Matrix4x4 model) =>
        Draw(mesh, m, ProgramFor(m.Shader, receiveShadows), model);

    private void Draw(RlMesh mesh, Material m, ShaderProgram p, Matrix4x4 model)
    {
        p.SetMainTexture(m.MainTexture != null ? _cache.GetTexture(m.MainTexture) : null);
        p.SetVec4(p.BaseColor, new Vector4(m.Color.R, m.Color.G, m.Color.B, m.Color.A));
        p.SetVec3(p.Emission, new Vector3(m.Emission.R, m.Emission.G, m.Emission.B));
        p.SetFloat(p.Metallic, m.Metallic);
        p.SetFloat(p.Smoothness, m.Smoothness);
        p.SetVec2(p.UvScale, m.TextureScale);
        SetNamedProperties(p, m);
        Raylib.DrawMesh(mesh, p.Material, model);
    }

    // A material's named properties reach the program as uniforms of the same name, where it has them.
    private void SetNamedProperties(ShaderProgram p, Material m)
    {
        p.ClearNamed();
        if (m.Vectors.Count > 0 && m.Vectors is Dictionary<string, Vector4> vectors)
            foreach (var kv in vectors) p.SetNamedVector(kv.Key, kv.Value);
        if (m.Floats.Count > 0 && m.Floats is Dictionary<string, float> floats)
            foreach (var kv in floats) p.SetNamedFloat(kv.Key, kv.Value);
        if (m.Textures.Count > 0 && m.Textures is Dictionary<string, Texture2D> textures)
        {
            var slot = ShaderProgram.FirstNamedSlot;
            foreach (var kv in textures)
            {
                var loc = p.Loc(kv.Key);
                if (loc < 0 || slot >= ShaderProgram.FirstNamedSlot + ShaderProgram.NamedSlots) continue;
                var tex = _cache.GetTexture(kv.Value);
                Rlgl.ActiveTextureSlot(slot);
                Rlgl.EnableTexture(tex.Id);
                p.SetInt(loc, slot);
                slot++;
            }
            Rlgl.ActiveTextureSlot(0);
        }
    }

    /// <summary>World to the local frame of a viewer at <paramref name="position"/> turned by <paramref name="rotation"/>.</summary>
    internal static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation) =>
        Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Quaternion.Normalize(rotation)));

    /// <summary>
    /// Perspective from a left-handed view (looking along +z) to OpenGL clip space (depth −1 at near,
    /// +1 at far), in System.Numerics' row-vector form.
    /// </summary>
    internal static Matrix4x4 Perspective(float fovY, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovY * 0.5f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    // The same gamma-2 approximation as the shaders.
    private static Vector3 LinearRgb(Color c) => new(c.R * c.R, c.G * c.G, c.B * c.B);

    internal static RlColor ToRl(Color c) =>
        new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    public void Dispose()
    {
        _cache.Dispose();
        _batches.Dispose();
        _casters.Dispose();
        _particles.Dispose();
        foreach (var p in _compiled) p.Dispose();
        _compiled.Clear();
        if (_scene.Id != 0) Raylib.UnloadRenderTexture(_scene);
        _scene = default;
        if (_graded.Id != 0) Raylib.UnloadRenderTexture(_graded);
        _graded = default;
        if (_albedo.Id != 0) Raylib.UnloadRenderTexture(_albedo);
        _albedo = default;
        if (_shadow.Id != 0) Raylib.UnloadRenderTexture(_shadow);
        _shadow = default;
    }
}
