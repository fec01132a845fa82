using System.Numerics;
using Raylib_cs;

namespace Flickfist.Rendering;

// The picture pass: the scene target onto the window through the colour filter, vignette and edge smoothing, with the UI over it.
internal partial class SceneRenderer
{
    /// <summary>Whether a picture drawn smaller than the window has its edges smoothed first (the host turns it off when frames run long).</summary>
    public bool SmoothSmallPictures { get; set; } = true;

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
        // Smoothing a picture's jagged edges at its own size costs a fraction of doing it at the window's,
        // and a picture scaled up is the one whose stairs grow with it: it keeps the smoothing at any size
        // unless the host has given it up as the last resort of a frame over budget.
        var smooth = SmoothSmallPictures;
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
}
