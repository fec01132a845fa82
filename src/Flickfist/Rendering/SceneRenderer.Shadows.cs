using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

// The shadow map: a depth target sized to the picture, and the pass that draws the casters into it from the key light.
internal partial class SceneRenderer
{
    // The shadow map keeps about as many texels across the lamp's pool as the picture has pixels: when
    // the picture is drawn small (a software renderer holding 60 Hz), so is the map. The switch points
    // are apart so a picture near one size does not rebuild the map back and forth.
    private const int ShadowSizeFull = 1024, ShadowSizeSmall = 512;
    private const int SmallShadowBelow = 640, FullShadowFrom = 760;

    private RenderTexture2D _shadow;
    private int _shadowSize;
    private bool _shadowOk = true;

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
}
