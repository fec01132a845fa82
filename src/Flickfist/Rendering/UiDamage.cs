using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Rendering;

/// <summary>
/// Which parts of the window the UI's draw list changed since the last frame: the UI is kept drawn in a
/// layer of its own, and only these rectangles are cleared and drawn again. A command that differs from
/// the one it lines up with in the last list marks both its old and its new bounds; commands that came or
/// went mark theirs. Rectangles are in window pixels, top-left based, whole pixels.
/// </summary>
internal sealed class UiDamage
{
    /// <summary>More separate rectangles than this are merged, the nearest two at a time.</summary>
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
            Diff(commands, screenH);
        }
        _last.Clear();
        _lastVersions.Clear();
        for (var i = 0; i < commands.Count; i++)
        {
            _last.Add(commands[i]);
            _lastVersions.Add(Version(commands[i]));
        }
    }

    /// <summary>How far ahead a mismatch looks for the two lists to line up again.</summary>
    private const int Lookahead = 8;

    // Walks both lists in step. Where they part, a command that came (or went) shifts every later one
    // by a place: it looks a few commands ahead in each list for where they line up again, and damages
    // only what came or went, not everything after it. The commands taken as unchanged keep their order,
    // so a pixel that no damaged command touches is drawn by the same commands in the same order.
    private void Diff(List<UIDrawCommand> commands, int screenH)
    {
        int i = 0, j = 0;
        while (i < commands.Count && j < _last.Count)
        {
            if (Unchanged(commands, i, j))
            {
                i++;
                j++;
                continue;
            }
            var k = 1;
            for (; k <= Lookahead; k++)
            {
                if (i + k < commands.Count && Unchanged(commands, i + k, j))
                {
                    for (var t = 0; t < k; t++) Add(Bounds(commands[i + t], screenH));
                    i += k;
                    break;
                }
                if (j + k < _last.Count && Unchanged(commands, i, j + k))
                {
                    for (var t = 0; t < k; t++) Add(Bounds(_last[j + t], screenH));
                    j += k;
                    break;
                }
            }
            if (k <= Lookahead) continue;
            Add(Bounds(_last[j], screenH));
            Add(Bounds(commands[i], screenH));
            i++;
            j++;
        }
        for (; i < commands.Count; i++) Add(Bounds(commands[i], screenH));
        for (; j < _last.Count; j++) Add(Bounds(_last[j], screenH));
    }

    private bool Unchanged(List<UIDrawCommand> commands, int i, int j) =>
        Same(commands[i], _last[j]) && Version(commands[i]) == _lastVersions[j];

    private static int Version(in UIDrawCommand c) => c.Texture?.Version ?? 0;

    private static bool Same(in UIDrawCommand a, in UIDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Turn == b.Turn && a.Pivot == b.Pivot && a.Color == b.Color && a.Shape == b.Shape && a.CornerRadius == b.CornerRadius &&
        ReferenceEquals(a.Texture, b.Texture) && a.FontSize == b.FontSize && a.Bold == b.Bold && a.Effect == b.Effect &&
        a.EffectColor == b.EffectColor && a.EffectDistance == b.EffectDistance && string.Equals(a.Text, b.Text, StringComparison.Ordinal);

    /// <summary>
    /// Every pixel a command may touch: a shape's rectangle and its soft edge; a line of text's box grown by
    /// what its glyphs may overhang (accents, descenders, the atlas's padding) and by its outline or shadow;
    /// for a turned command, the box round all that turned.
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
        left -= grow;
        right += grow;
        top -= grow;
        bottom += grow;
        if (c.Turn != 0f) (left, top, right, bottom) = TurnedBox(left, top, right, bottom, c.Turn, new Vector2(c.Pivot.X, screenH - c.Pivot.Y));
        var x0 = (int)MathF.Floor(left);
        var y0 = (int)MathF.Floor(top);
        var x1 = (int)MathF.Ceiling(right);
        var y1 = (int)MathF.Ceiling(bottom);
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // The box round a box turned about a pivot (y down, so an anticlockwise turn is a negative angle).
    private static (float Left, float Top, float Right, float Bottom) TurnedBox(float left, float top, float right, float bottom, float turn, Vector2 pivot)
    {
        var (sin, cos) = MathF.SinCos(-turn * (MathF.PI / 180f));
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (var k = 0; k < 4; k++)
        {
            var dx = (k & 1) == 0 ? left - pivot.X : right - pivot.X;
            var dy = (k & 2) == 0 ? top - pivot.Y : bottom - pivot.Y;
            var x = pivot.X + dx * cos - dy * sin;
            var y = pivot.Y + dx * sin + dy * cos;
            x0 = MathF.Min(x0, x);
            x1 = MathF.Max(x1, x);
            y0 = MathF.Min(y0, y);
            y1 = MathF.Max(y1, y);
        }
        // A pixel of slack for the sine and cosine's rounding at the corners.
        return (x0 - 1f, y0 - 1f, x1 + 1f, y1 + 1f);
    }

    private void Add(PixelRect r)
    {
        // Clipped to the window: a rectangle wholly outside it changes nothing on screen.
        var x0 = Math.Max(0, r.X);
        var y0 = Math.Max(0, r.Y);
        var x1 = Math.Min(_screenW, r.Right);
        var y1 = Math.Min(_screenH, r.Bottom);
        if (x1 <= x0 || y1 <= y0) return;
        Insert(new PixelRect(x0, y0, x1 - x0, y1 - y0));
        while (_rects.Count > MaxRects) MergeClosest();
    }

    // Overlapping rectangles become one, so no pixel is cleared and drawn twice; merging can make
    // a rectangle overlap others, so it goes round again.
    private void Insert(PixelRect r)
    {
        for (var i = 0; i < _rects.Count; i++)
        {
            if (!_rects[i].Overlaps(r)) continue;
            r = r.Union(_rects[i]);
            _rects.RemoveAt(i);
            i = -1;
        }
        _rects.Add(r);
    }

    // One rectangle too many: the two whose bounding box adds the fewest pixels become that box, so
    // a change at the top of the window and one at the bottom do not make the whole window redrawn.
    private void MergeClosest()
    {
        int bestI = 0, bestJ = 1;
        var best = long.MaxValue;
        for (var i = 0; i < _rects.Count; i++)
        {
            for (var j = i + 1; j < _rects.Count; j++)
            {
                var u = _rects[i].Union(_rects[j]);
                var added = Area(u) - Area(_rects[i]) - Area(_rects[j]);
                if (added >= best) continue;
                best = added;
                bestI = i;
                bestJ = j;
            }
        }
        var merged = _rects[bestI].Union(_rects[bestJ]);
        _rects.RemoveAt(bestJ);
        _rects.RemoveAt(bestI);
        Insert(merged);
    }

    private static long Area(in PixelRect r) => (long)r.W * r.H;
}
