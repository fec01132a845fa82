using System.Numerics;
using Flickfist.Engine;
using Raylib_cs;

namespace Flickfist.Rendering;

/// <summary>
/// Draws the UI canvases' draw list over the picture: rectangles as they are, rounded rectangles, pills
/// and circles through a distance-field program (smooth edges at any size, no multisampling needed), and
/// text glyph by glyph in the system's font, with its outline or drop shadow underneath. While it lives,
/// the UI lays text out with this font's measure.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private readonly List<UIDrawCommand> _commands = new(256);
    private readonly GpuCache _cache;
    private readonly FontSet _fonts;
    private readonly ShaderProgram _shape;
    private TextMeasure _measure;
    private readonly int _locSize, _locRadius, _locEllipse;
    private readonly RlTexture2D _white;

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
            var installed = Text.Measure == _measure;
            _measure = _fonts.Measure;
            if (installed) Text.Measure = _measure;
        };
        Log.Info("Window: UI text in " + _fonts.Description);
    }

    public void Draw(int screenW, int screenH)
    {
        _fonts.Poll();
        Canvas.CollectDrawCommands(_commands);
        for (var i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            if (c.Color.A <= 0.002f && (c.Kind == UIDrawKind.Shape || c.EffectColor.A <= 0.002f)) continue;
            // The list is bottom-left based with y up; raylib draws from the top-left.
            var top = screenH - (c.Rect.Y + c.Rect.Height);
            if (c.Kind == UIDrawKind.Text) DrawText(c, top);
            else DrawShape(c, top);
        }
        _commands.Clear();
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
        if (Text.Measure == _measure) Text.Measure = null;
        _fonts.Dispose();
        _shape.Dispose();
    }
}
