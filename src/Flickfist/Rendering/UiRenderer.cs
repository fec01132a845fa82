using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// Draws the UI canvases' draw list over the picture: rectangles as they are, rounded rectangles, pills
/// and circles through a distance-field program (smooth edges at any size, no multisampling needed), and
/// text glyph by glyph in the system's font, with its outline or drop shadow underneath. While it lives,
/// the UI lays text out with this font's measure.
///
/// The UI is kept drawn in a layer of its own, the window's size, with its colours premultiplied by their
/// coverage: each frame only the rectangles whose commands changed are cleared and drawn again, and the
/// picture pass lays the layer over the picture as it scales the picture up, in the same pass. A software
/// renderer pays for every blended pixel: a menu's full-window dimming, its cards and nine draws of each
/// outlined glyph cost its threads 15 to 60 ms a frame at 1080 × 1920 when drawn every frame, and most of
/// a screen stands still from one frame to the next.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly List<UIDrawCommand> _commands = new(256);
    private readonly GpuCache _cache;
    private readonly FontSet _fonts;

    /// <summary>The UI's fonts, for what the host draws over the UI.</summary>
    public FontSet Fonts => _fonts;
    private readonly ShaderProgram _shape;
    private TextMeasure _measure;
    private readonly int _locSize, _locRadius, _locEllipse;
    private readonly RlTexture2D _white;

    private readonly UiDamage _damage = new();
    private uint _layerFbo;
    private RlTexture2D _layer;
    private bool _layerFailed;

    // Premultiplied: a pixel's colour is stored times its coverage and its alpha composes as coverage,
    // so laying the layer over the picture gives what drawing each command over it would have.
    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    // Outline taps: eight directions round the glyphs.
    private static readonly Vector2[] Ring =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <param name="fonts">The font atlases being rasterised since before the window opened, or null to make them here.</param>
    public UiRenderer(GpuCache cache, Task<FontSet.Prepared>? fonts = null)
    {
        _cache = cache;
        _fonts = new FontSet(fonts);
        _shape = new ShaderProgram(null, ShaderSources.ShapeFragment);
        _locSize = _shape.Loc("size");
        _locRadius = _shape.Loc("radius");
        _locEllipse = _shape.Loc("ellipse");
        _white = new RlTexture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        _measure = _fonts.Measure;
        Text.Measure = _measure;
        // A new measure makes every text lay itself out again with the widths of the glyphs just added.
        _fonts.GlyphsAdded += () =>
        {
            _damage.Invalidate();
            var installed = Text.Measure == _measure;
            _measure = _fonts.Measure;
            if (installed) Text.Measure = _measure;
        };
        Log.Info("Window: UI text in " + _fonts.Description);
    }

    /// <summary>
    /// Brings the UI's layer up to date with this frame's draw list, outside the window's frame; returns the
    /// layer to lay over the picture, or null when there is none (it could not be made), and then
    /// <see cref="DrawDirect"/> draws the UI into the window instead.
    /// </summary>
    public RlTexture2D? UpdateLayer(int screenW, int screenH)
    {
        _fonts.Poll();
        Canvas.CollectDrawCommands(_commands);
        if (!EnsureLayer(screenW, screenH))
            return null;
        _damage.Compare(_commands, screenW, screenH);
        var rects = _damage.Rects;
        if (rects.Count > 0)
        {
            Raylib.BeginTextureMode(new RenderTexture2D { Id = _layerFbo, Texture = _layer });
            Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
            Raylib.BeginBlendMode(BlendMode.CustomSeparate);
            Rlgl.EnableScissorTest();
            for (var r = 0; r < rects.Count; r++)
            {
                var d = rects[r];
                // The layer is drawn top-left based; the scissor counts from the bottom.
                Rlgl.Scissor(d.X, screenH - d.Bottom, d.W, d.H);
                Rlgl.ClearColor(0, 0, 0, 0);
                Rlgl.ClearScreenBuffers();
                DrawCommands(screenH, d);
                Rlgl.DrawRenderBatchActive();
            }
            Rlgl.DisableScissorTest();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
        _commands.Clear();
        return _layer;
    }

    /// <summary>Draws the list <see cref="UpdateLayer"/> collected straight into the window (when the layer could not be made).</summary>
    public void DrawDirect(int screenH)
    {
        DrawCommands(screenH, null);
        _commands.Clear();
    }

    private void DrawCommands(int screenH, UiDamage.PixelRect? only)
    {
        for (var i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            if (c.Color.A <= 0.002f && (c.Kind == UIDrawKind.Shape || c.EffectColor.A <= 0.002f)) continue;
            if (only is { } r && !UiDamage.Bounds(c, screenH).Overlaps(r)) continue;
            // The list is bottom-left based with y up; raylib draws from the top-left.
            var top = screenH - (c.Rect.Y + c.Rect.Height);
            var turned = c.Turn != 0f;
            if (turned)
            {
                // Drawn upright, then turned about the pivot: y runs down here, so a turn anticlockwise on
                // the screen is a negative angle. The batch turns the vertices as they are added.
                var pivot = new Vector2(c.Pivot.X, screenH - c.Pivot.Y);
                Rlgl.PushMatrix();
                Rlgl.Translatef(pivot.X, pivot.Y, 0f);
                Rlgl.Rotatef(-c.Turn, 0f, 0f, 1f);
                Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
            }
            if (c.Kind == UIDrawKind.Text) DrawText(c, top);
            else DrawShape(c, top);
            if (turned) Rlgl.PopMatrix();
        }
    }

    private bool EnsureLayer(int w, int h)
    {
        if (_layerFailed) return false;
        if (_layerFbo != 0 && _layer.Width == w && _layer.Height == h) return true;
        UnloadLayer();
        // Colour only: the UI tests no depth, and a depth buffer would be cleared with every rectangle.
        _layerFbo = Rlgl.LoadFramebuffer();
        var id = _layerFbo != 0 ? Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1) : 0;
        _layer = new RlTexture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        if (id != 0)
        {
            Rlgl.FramebufferAttach(_layerFbo, id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            Raylib.SetTextureFilter(_layer, TextureFilter.Point);
        }
        if (id == 0 || !Rlgl.FramebufferComplete(_layerFbo))
        {
            Rlgl.DisableFramebuffer();
            Log.Warning("Window: the UI's layer could not be made; drawing the UI into the window every frame");
            UnloadLayer();
            _layerFailed = true;
            return false;
        }
        Rlgl.DisableFramebuffer();
        _damage.Invalidate();
        return true;
    }

    private void UnloadLayer()
    {
        if (_layer.Id != 0) Rlgl.UnloadTexture(_layer.Id);
        if (_layerFbo != 0) Rlgl.UnloadFramebuffer(_layerFbo);
        _layer = default;
        _layerFbo = 0;
    }

    private void DrawShape(in UIDrawCommand c, float top)
    {
        var dst = new Rectangle(c.Rect.X, top, c.Rect.Width, c.Rect.Height);
        if (dst.Width <= 0 || dst.Height <= 0) return;
        var tex = c.Texture != null ? _cache.GetTexture(c.Texture) : _white;
        var src = new Rectangle(0, 0, tex.Width, tex.Height);
        var tint = ToRl(c.Color);
        var radius = c.Shape switch
        {
            ImageShape.RoundedRect => MathF.Min(c.CornerRadius, MathF.Min(dst.Width, dst.Height) * 0.5f),
            ImageShape.Pill => MathF.Min(dst.Width, dst.Height) * 0.5f,
            _ => 0f,
        };
        if (c.Shape == ImageShape.Rect || (c.Shape != ImageShape.Circle && radius < 0.5f))
        {
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
            return;
        }
        Raylib.BeginShaderMode(_shape.Shader);
        _shape.SetVec2(_locSize, new Vector2(dst.Width, dst.Height));
        _shape.SetFloat(_locRadius, radius);
        _shape.SetFloat(_locEllipse, c.Shape == ImageShape.Circle ? 1f : 0f);
        Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0f, tint);
        Raylib.EndShaderMode();
    }

    private void DrawText(in UIDrawCommand c, float top)
    {
        var text = c.Text;
        if (string.IsNullOrEmpty(text)) return;
        var pos = new Vector2(c.Rect.X, top);
        if (c.Effect == TextEffect.Outline && c.EffectColor.A > 0.002f)
        {
            var d = MathF.Max(0.5f, c.EffectDistance.X);
            var oc = ToRl(c.EffectColor);
            for (var k = 0; k < Ring.Length; k++) _fonts.Draw(text, pos + Ring[k] * d, c.FontSize, c.Bold, oc);
        }
        else if (c.Effect == TextEffect.Shadow && c.EffectColor.A > 0.002f)
        {
            _fonts.Draw(text, pos + new Vector2(c.EffectDistance.X, -c.EffectDistance.Y), c.FontSize, c.Bold, ToRl(c.EffectColor));
        }
        _fonts.Draw(text, pos, c.FontSize, c.Bold, ToRl(c.Color));
    }

    private static RlColor ToRl(Color c) =>
        new(GpuCache.ToByte(c.R), GpuCache.ToByte(c.G), GpuCache.ToByte(c.B), GpuCache.ToByte(c.A));

    public void Dispose()
    {
        UnloadLayer();
        if (Text.Measure == _measure) Text.Measure = null;
        _fonts.Dispose();
        _shape.Dispose();
    }
}
