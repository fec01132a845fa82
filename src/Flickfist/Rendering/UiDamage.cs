using Flickfist.Engine;

namespace Flickfist.Rendering;

/// <summary>
/// Which parts of the window the UI's draw list changed since the last frame: the UI is kept drawn in a
/// layer of its own, and only these rectangles are cleared and drawn again. A command that differs from
/// the one at its place in the last list marks both its old and its new bounds; commands that came or
/// went mark theirs. Rectangles are in window pixels, top-left based, whole pixels.
/// </summary>
internal sealed class UiDamage
{
    /// <summary>More separate rectangles than this are merged into their bounding box.</summary>
    public const int MaxRects = 6;

    private readonly List<UIDrawCommand> _last = new(256);
    private readonly List<int> _lastVersions = new(256);
    private readonly List<PixelRect> _rects = new(MaxRects + 1);
    private int _screenW, _screenH;
    private bool _all = true;

    /// <summary>A rectangle in window pixels, y down.</summary>
    public readonly record struct PixelRect(int X, int Y, int W, int H)
    {
        public int Right => X + W;
        public int Bottom => Y + H;
        public bool Overlaps(in PixelRect o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
        public PixelRect Union(in PixelRect o)
        {
            var x = Math.Min(X, o.X);
            var y = Math.Min(Y, o.Y);
            return new PixelRect(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
        }
    }

    /// <summary>This frame's damaged rectangles, after <see cref="Compare"/>.</summary>
    public IReadOnlyList<PixelRect> Rects => _rects;

    /// <summary>Makes the next comparison damage the whole window (a new layer, new glyphs).</summary>
    public void Invalidate() => _all = true;

    /// <summary>Compares <paramref name="commands"/> with the last list and keeps them for the next frame.</summary>
    public void Compare(List<UIDrawCommand> commands, int screenW, int screenH)
    {
        _rects.Clear();
        if (_all || screenW != _screenW || screenH != _screenH)
        {
            _all = false;
            _screenW = screenW;
            _screenH = screenH;
            _rects.Add(new PixelRect(0, 0, screenW, screenH));
        }
        else
        {
            var n = Math.Min(commands.Count, _last.Count);
            for (var i = 0; i < n; i++)
            {
                var c = commands[i];
                var old = _last[i];
                if (Same(c, old) && Version(c) == _lastVersions[i]) continue;
                Add(Bounds(old, screenH));
                Add(Bounds(c, screenH));
            }
            for (var i = n; i < commands.Count; i++) Add(Bounds(commands[i], screenH));
            for (var i = n; i < _last.Count; i++) Add(Bounds(_last[i], screenH));
        }
        _last.Clear();
        _lastVersions.Clear();
        for (var i = 0; i < commands.Count; i++)
        {
            _last.Add(commands[i]);
            _lastVersions.Add(Version(commands[i]));
        }
    }

    private static int Version(in UIDrawCommand c) => c.Texture?.Version ?? 0;

    private static bool Same(in UIDrawCommand a, in UIDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Color == b.Color && a.Shape == b.Shape && a.CornerRadius == b.CornerRadius &&
        ReferenceEquals(a.Texture, b.Texture) && a.FontSize == b.FontSize && a.Bold == b.Bold && a.Effect == b.Effect &&
        a.EffectColor == b.EffectColor && a.EffectDistance == b.EffectDistance && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>
    /// Every pixel a command may touch: a shape's rectangle and its soft edge; a line of text's box grown by
    /// what its glyphs may overhang (accents, descenders, the atlas's padding) and by its outline or shadow.
    /// </summary>
    public static PixelRect Bounds(in UIDrawCommand c, int screenH)
    {
        var r = c.Rect;
        float left = r.X, right = r.X + r.Width, top = screenH - (r.Y + r.Height), bottom = screenH - r.Y;
        var grow = 1f;
        if (c.Kind == UIDrawKind.Text)
        {
            grow = 0.5f * c.FontSize + 2f;
            if (c.Effect != TextEffect.None) grow += MathF.Max(MathF.Abs(c.EffectDistance.X), MathF.Abs(c.EffectDistance.Y));
        }
        var x0 = (int)MathF.Floor(left - grow);
        var y0 = (int)MathF.Floor(top - grow);
        var x1 = (int)MathF.Ceiling(right + grow);
        var y1 = (int)MathF.Ceiling(bottom + grow);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Add(PixelRect r)
    {
        // Clipped to the window: a rectangle wholly outside it changes nothing on screen.
        var x0 = Math.Max(0, r.X);
        var y0 = Math.Max(0, r.Y);
        var x1 = Math.Min(_screenW, r.Right);
        var y1 = Math.Min(_screenH, r.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        r = new PixelRect(x0, y0, x1 - x0, y1 - y0);
        // Overlapping rectangles become one, so no pixel is cleared and drawn twice; merging can make
        // a rectangle overlap others, so it goes round again.
        for (var i = 0; i < _rects.Count; i++)
        {
            if (!_rects[i].Overlaps(r)) continue;
            r = r.Union(_rects[i]);
            _rects.RemoveAt(i);
            i = -1;
        }
        _rects.Add(r);
        if (_rects.Count <= MaxRects) return;
        var all = _rects[0];
        for (var i = 1; i < _rects.Count; i++) all = all.Union(_rects[i]);
        _rects.Clear();
        _rects.Add(all);
    }
}
