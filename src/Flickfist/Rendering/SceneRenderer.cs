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
internal sealed unsafe class SceneRenderer : IDisposable
{
    private const int RlCullFront = 0, RlCullBack = 1;
    // The shadow map keeps about as many texels across the lamp's pool as the picture has pixels: when
    // the picture is drawn small (a software renderer holding 60 Hz), so is the map. The switch points
    // are apart so a picture near one size does not rebuild the map back and forth.
    private const int ShadowSizeFull = 1024, ShadowSizeSmall = 512;
    private const int SmallShadowBelow = 640, FullShadowFrom = 760;
    private const int MaxSmoothedPixels = 160_000;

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

    private RenderTexture2D _shadow;
    private int _shadowSize;
    private bool _shadowOk = true;
    private RenderTexture2D _scene;
    // The scene through the picture pass at its own size, when it is drawn smaller than the window.
    private RenderTexture2D _graded;
    private int _sceneW, _sceneH;

    // What the last frame's camera saw, for the picture pass.
    private float _vignette, _vignetteSmooth;
    private Vector3 _vignetteColor, _filter = Vector3.One;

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

    private void EnsureShadowTarget(int pictureHeight)
    {
        var size = _shadowSize switch
        {
            ShadowSizeFull when pictureHeight < SmallShadowBelow => ShadowSizeSmall,
            ShadowSizeSmall when pictureHeight >= FullShadowFrom => ShadowSizeFull,
            0 => pictureHeight < SmallShadowBelow ? ShadowSizeSmall : ShadowSizeFull,
            _ => _shadowSize,
        };
        if (size == _shadowSize) return;
        _shadowSize = size;
        if (!_shadowOk) return;
        if (_shadow.Id != 0) Raylib.UnloadRenderTexture(_shadow);
        _shadow = LoadShadowTarget(size, out _shadowOk);
        if (!_shadowOk) Log.Warning("Window: the shadow map could not be created; drawing without shadows");
    }


    /// <summary>Whether a picture drawn smaller than the window has its edges smoothed first (the host turns it off when frames run long).</summary>
    public bool SmoothSmallPictures { get; set; } = true;

    /// <summary>The GPU copies of meshes and textures, shared with the UI.</summary>
    public GpuCache Cache => _cache;

    private static RenderTexture2D LoadShadowTarget(int size, out bool ok)
    {
        var target = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        ok = target.Id != 0;
        if (!ok) return target;
        Rlgl.EnableFramebuffer(target.Id);
        var depth = Rlgl.LoadTextureDepth(size, size, false);
        target.Depth = new RlTexture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 };
        // No colour attachment: the viewport is taken from this size all the same.
        target.Texture = new RlTexture2D { Id = 0, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Rlgl.FramebufferAttach(target.Id, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        ok = depth != 0 && Rlgl.FramebufferComplete(target.Id);
        Rlgl.DisableFramebuffer();
        return target;
    }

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

        Light? key = null, fill = null;
        for (var i = 0; i < _lights.Count; i++)
        {
            var l = _lights[i];
            if (!l.Enabled || l.Kind != LightKind.Directional) continue;
            if (key == null && l.CastShadows) key = l;
            else if (fill == null && l != key) fill = l;
        }
        if (key == null && fill != null) (key, fill) = (fill, null);

        ReadVolume();
        var shadowsOn = key != null && key.CastShadows && _shadowOk && cam != null;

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
        Raylib.EndTextureMode();
    }

    /// <summary>
    /// Draws the scene target onto the current frame buffer through the picture pass (colour filter, room
    /// falloff, vignette, and the edge smoothing where it is affordable), with the UI's layer over it when
    /// there is one. A picture drawn smaller than the window goes through the pass at its own size and is
    /// then scaled up with the UI laid over it in one pass: the pass costs a software renderer in
    /// proportion to its pixels (about 3 ms over the 2 million of a 1080 × 1920 window), and what it does
    /// is smooth across the screen, so doing it before the scaling changes nothing a player can see.
    /// Nothing here blends: every pixel is written whole, which a software renderer does for less.
    /// </summary>
    public void DrawPicture(int screenW, int screenH, RlTexture2D? ui = null)
    {
        var scaled = _sceneW < screenW * 0.99f;
        var src = new Rectangle(0, 0, _sceneW, -_sceneH);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableColorBlend();
        if (!scaled)
        {
            ApplyPicturePass(_post, screenW, screenH);
            Raylib.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            if (ui is { } layer) DrawLayer(layer, screenW, screenH);
            return;
        }
        if (_graded.Id == 0)
        {
            _graded = Raylib.LoadRenderTexture(_sceneW, _sceneH);
            Raylib.SetTextureFilter(_graded.Texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(_graded.Texture, TextureWrap.Clamp);
        }
        // Smoothing a picture's jagged edges at its own size costs a fraction of doing it at the window's;
        // a picture drawn small only because a big window's frame is already over budget goes without.
        var smooth = SmoothSmallPictures && _sceneW * _sceneH <= MaxSmoothedPixels;
        Raylib.BeginTextureMode(_graded);
        ApplyPicturePass(smooth ? _post : PostScaled, screenW, screenH);
        Raylib.DrawTexturePro(_scene.Texture, src, new Rectangle(0, 0, _sceneW, _sceneH), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndShaderMode();
        Raylib.EndTextureMode();
        if (ui is { } over && Compose.Valid)
        {
            Raylib.BeginShaderMode(Compose.Shader);
            Raylib.SetShaderValueTexture(Compose.Shader, _composeUi, over);
            Raylib.DrawTexturePro(_graded.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RlColor.White);
            Raylib.EndShaderMode();
            Rlgl.EnableColorBlend();
            return;
        }
        // The driver's own filtered copy costs a software renderer a fifth less than a textured quad
        // (about 13 against 16 ms of its threads' time at 1080 × 1920).
        if (GlDirect.Available)
        {
            GlDirect.BlitToWindow(_graded.Id, _sceneW, _sceneH, screenW, screenH);
        }
        else
        {
            Raylib.DrawTexturePro(_graded.Texture, src, new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RlColor.White);
            Rlgl.DrawRenderBatchActive();
        }
        Rlgl.EnableColorBlend();
        if (ui is { } layer2) DrawLayer(layer2, screenW, screenH);
    }

    private ShaderProgram Compose
    {
        get
        {
            if (_compose != null) return _compose;
            _compose = Compile(null, ShaderSources.ComposeFragment);
            _composeUi = _compose.Loc("uiLayer");
            return _compose;
        }
    }

    private ShaderProgram? _compose;
    private int _composeUi = -1;

    // The UI's layer over a picture already in the window: its colours are premultiplied.
    private static void DrawLayer(RlTexture2D layer, int screenW, int screenH)
    {
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(layer, new Rectangle(0, 0, layer.Width, -layer.Height), new Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
    }

    private void ApplyPicturePass(ShaderProgram p, int screenW, int screenH)
    {
        Raylib.BeginShaderMode(p.Shader);
        p.SetVec2(p.Loc("texel"), new Vector2(1f / _sceneW, 1f / _sceneH));
        p.SetVec3(p.Loc("colorFilter"), _filter);
        p.SetFloat(p.Loc("vignetteIntensity"), _vignette);
        p.SetFloat(p.Loc("vignetteSmoothness"), _vignetteSmooth);
        p.SetVec3(p.Loc("vignetteColor"), _vignetteColor);
        p.SetFloat(p.Loc("roomFalloff"), 0.42f);
        p.SetFloat(p.Loc("aspect"), (float)screenW / Math.Max(1, screenH));
    }

    private void ReadVolume()
    {
        _vignette = 0;
        _vignetteSmooth = 0.4f;
        _vignetteColor = Vector3.Zero;
        _filter = Vector3.One;
        var volume = PostProcessVolume.Current;
        if (volume == null || !volume.Enabled) return;
        var overrides = volume.Profile.Overrides;
        for (var i = 0; i < overrides.Count; i++)
        {
            var o = overrides[i];
            if (!o.Active) continue;
            if (o is Vignette v)
            {
                _vignette = Math.Clamp(v.Intensity, 0f, 1f);
                _vignetteSmooth = v.Smoothness;
                _vignetteColor = new Vector3(v.Color.R, v.Color.G, v.Color.B);
            }
            else if (o is ColorAdjustments ca)
            {
                _filter = new Vector3(ca.ColorFilter.R, ca.ColorFilter.G, ca.ColorFilter.B);
            }
        }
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

    private void RenderShadowMap(Matrix4x4 lightVP)
    {
        Raylib.BeginTextureMode(_shadow);
        Rlgl.ClearScreenBuffers();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(lightVP));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        Rlgl.EnableDepthTest();
        // Every caster is closed, so its faces turned to the lamp are all the map needs: the software
        // renderer sets up only half the triangles. The receivers' normal offset keeps acne away.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(RlCullFront);
        for (var i = 0; i < _casters.Count; i++) Raylib.DrawMesh(_casters[i].Gpu, _depth.Material, Matrix4x4.Identity);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(RlCullBack);
        Rlgl.DisableDepthTest();
        Raylib.EndTextureMode();
    }

    /// <summary>The key light's box: an orthographic view along the light over its pool (or round the camera's view).</summary>
    private static Matrix4x4 LightViewProjection(Light key, Camera cam)
    {
        Vector3 centre;
        float radius;
        if (key.AreaRadius > 0)
        {
            centre = key.AreaCenter;
            radius = key.AreaRadius * 1.15f;
        }
        else
        {
            centre = cam.Transform.Position + cam.Transform.Forward * 2f;
            radius = 2.5f;
        }
        var view = ViewMatrix(centre, key.Transform.Rotation);
        var depth = radius * 2.5f;
        var proj = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 1f / depth, 0,
            0, 0, 0, 1);
        return view * proj;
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
