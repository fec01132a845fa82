using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// Walks every canvas in draw order: canvases by sort order, then each hierarchy depth first, a parent
/// before its children, children in child order. What comes later is drawn on top and is hit first.
/// Objects without a rect transform end the walk of their branch; an inactive object hides its branch; a
/// canvas group at alpha 0 hides its branch and takes no hits. A turned element turns its branch about its
/// pivot: its commands carry the turn, and a point is tested against the unturned rectangles turned back.
/// </summary>
internal static class CanvasWalker
{
    /// <summary>One world's walk: where it is going and what it found, and the targets the last one kept.</summary>
    internal sealed class State
    {
        internal List<UIDrawCommand>? Into;
        internal Vector2 Point;
        internal GameObject? Hit;
        internal bool KeepTargets;

        // Every object a raycast could hit, in walk order, with its screen rectangle, as the last walk that
        // kept them found them: while nothing that can move a hit changes, a pointer that moves is tested
        // against these instead of walking the whole UI again.
        internal readonly List<(GameObject Target, Rect Rect, float Turn, Vector2 Pivot)> Targets = new(64);
        internal Selectable? RingFor;
        internal Rect RingRect;
        internal float RingAlpha, RingTurn;
        internal Vector2 RingPivot;
    }

    private static State S => EngineWorld.Current.WalkerState;

    private static ref List<UIDrawCommand>? _into => ref S.Into;
    private static ref Vector2 _point => ref S.Point;
    private static ref GameObject? _hit => ref S.Hit;
    private static ref bool _keepTargets => ref S.KeepTargets;
    private static List<(GameObject Target, Rect Rect, float Turn, Vector2 Pivot)> Targets => S.Targets;

    /// <summary>The topmost raycast target under a screen point, bringing the layout up to date on the way.</summary>
    internal static GameObject? Raycast(Vector2 point) => Walk(point, keep: false);

    /// <summary>
    /// <see cref="Raycast"/>, keeping every target the walk meets for <see cref="HitAmongKept"/>.
    /// </summary>
    internal static GameObject? RaycastAndKeep(Vector2 point) => Walk(point, keep: true);

    /// <summary>
    /// What <see cref="Raycast"/> would hit at <paramref name="point"/> if nothing that can move a hit has
    /// changed since the last <see cref="RaycastAndKeep"/>: the last kept target whose rectangle holds it.
    /// </summary>
    internal static GameObject? HitAmongKept(Vector2 point)
    {
        for (var i = Targets.Count - 1; i >= 0; i--)
        {
            var (target, rect, turn, pivot) = Targets[i];
            if (rect.Contains(Unturned(point, turn, pivot))) return target;
        }
        return null;
    }

    private static GameObject? Walk(Vector2 point, bool keep)
    {
        _into = null;
        _point = point;
        _hit = null;
        _keepTargets = keep;
        if (keep) Targets.Clear();
        var canvases = Canvas.InDrawOrder;
        for (var i = 0; i < canvases.Count; i++)
            if (canvases[i].IsRoot) Walk(canvases[i].Transform, 1f, true, default, default, true, 0f);
        var hit = _hit;
        _hit = null;
        _keepTargets = false;
        return hit;
    }

    private static ref Selectable? _ringFor => ref S.RingFor;
    private static ref Rect _ringRect => ref S.RingRect;
    private static ref float _ringAlpha => ref S.RingAlpha;
    private static ref float _ringTurn => ref S.RingTurn;
    private static ref Vector2 _ringPivot => ref S.RingPivot;

    /// <summary>The focus ring's colour; its dark edge keeps it visible on light and dark screens alike.</summary>
    internal static readonly Color RingColor = new(1f, 0.93f, 0.45f), RingEdge = new(0.05f, 0.05f, 0.1f, 0.8f);

    internal static void Collect(List<UIDrawCommand> into)
    {
        into.Clear();
        _into = into;
        _ringFor = FocusNavigator.ShowFocus ? FocusNavigator.Focused : null;
        _ringAlpha = 0f;
        _ringTurn = 0f;
        try
        {
            var canvases = Canvas.InDrawOrder;
            for (var i = 0; i < canvases.Count; i++)
                if (canvases[i].IsRoot) Walk(canvases[i].Transform, 1f, true, default, default, true, 0f);
            // Drawn last, over everything: the focused control is always on the top layer.
            if (_ringAlpha > 0f) EmitRing(_ringRect, _ringAlpha, Canvas.InDrawOrder.Count > 0 ? Canvas.InDrawOrder[0].ScaleFactor : 1f);
        }
        finally
        {
            _into = null;
        }
    }

    // The parent's size and pivot come down the walk, so each element is laid out without walking up again;
    // so does the turn of the branch, in degrees.
    private static void Walk(Transform node, float alpha, bool blocks, Vector2 parentSize, Vector2 parentPivot, bool root, float turn)
    {
        var go = node.GameObject;
        if (!go.ActiveSelf || go.IsDestroyed) return;
        var rt = go.GetComponent<RectTransform>();
        if (rt == null) return;
        Vector2 size, pivot;
        if (root)
        {
            rt.SyncSelf();
            size = rt.Size;
            pivot = rt.PivotOrCanvasPivot;
        }
        else
        {
            size = rt.SyncUnder(parentSize, parentPivot);
            pivot = rt.Pivot;
        }

        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup g && g.Enabled)
            {
                alpha *= g.Alpha;
                blocks &= g.BlocksRaycasts;
            }
        }
        if (alpha <= 0f) return;

        var localTurn = node.LocalRotation;
        if (localTurn != Quaternion.Identity) turn = Normalised(turn + RectTransform.TurnOf(localTurn));
        // Only a turned element needs its pivot on the screen, which is worked out up its chain.
        var turnAbout = Vector2.Zero;
        if (turn != 0f)
        {
            var p = node.Position;
            turnAbout = new Vector2(p.X, p.Y);
        }

        if (_into != null)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Selectable s || !s.IsActiveAndEnabled) continue;
                s.RefreshLook();
                if (ReferenceEquals(s, _ringFor))
                {
                    _ringRect = rt.ComputeScreenRect();
                    _ringAlpha = alpha;
                    _ringTurn = turn;
                    _ringPivot = turnAbout;
                }
            }
            for (var i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.IsActiveAndEnabled) continue;
                if (c is Image image) EmitImage(image, rt, alpha, turn, turnAbout);
                else if (c is Text text) EmitText(text, rt, alpha, turn, turnAbout);
            }
        }
        else if (blocks)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.RaycastTarget || !gr.IsActiveAndEnabled) continue;
                var rect = rt.ComputeScreenRect();
                if (_keepTargets) Targets.Add((go, rect, turn, turnAbout));
                if (rect.Contains(Unturned(_point, turn, turnAbout))) _hit = go;
                break;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Walk(children[i], alpha, blocks, size, pivot, false, turn);
    }

    private static float Normalised(float degrees)
    {
        degrees %= 360f;
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        return degrees;
    }

    /// <summary>A screen point turned back by <paramref name="turn"/> degrees about <paramref name="pivot"/>: where it lies on the unturned element.</summary>
    private static Vector2 Unturned(Vector2 point, float turn, Vector2 pivot)
    {
        if (turn == 0f) return point;
        var (sin, cos) = MathF.SinCos(-turn * (MathF.PI / 180f));
        var d = point - pivot;
        return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    private static void EmitRing(Rect r, float alpha, float scale)
    {
        var gap = MathF.Max(2f, 8f * scale);
        var width = MathF.Max(2f, 6f * scale);
        var outer = new Rect(r.X - gap - width, r.Y - gap - width, r.Width + 2 * (gap + width), r.Height + 2 * (gap + width));
        var edge = MathF.Max(1f, width * 0.4f);
        EmitFrame(new Rect(outer.X - edge, outer.Y - edge, outer.Width + 2 * edge, outer.Height + 2 * edge), width + 2 * edge, RingEdge with { A = RingEdge.A * alpha });
        EmitFrame(outer, width, RingColor with { A = alpha });
    }

    // Four bars round the box: a frame that leaves the control itself uncovered.
    private static void EmitFrame(Rect o, float w, Color color)
    {
        EmitBar(new Rect(o.X, o.Y, o.Width, w), color);
        EmitBar(new Rect(o.X, o.Y + o.Height - w, o.Width, w), color);
        EmitBar(new Rect(o.X, o.Y + w, w, o.Height - 2 * w), color);
        EmitBar(new Rect(o.X + o.Width - w, o.Y + w, w, o.Height - 2 * w), color);
    }

    private static void EmitBar(Rect rect, Color color) => _into!.Add(new UIDrawCommand
    {
        Kind = UIDrawKind.Shape,
        Rect = rect,
        Turn = _ringTurn,
        Pivot = _ringPivot,
        Color = color,
        Source = _ringFor!,
        Shape = ImageShape.Rect,
    });

    private static void EmitImage(Image image, RectTransform rt, float alpha, float turn, Vector2 pivot)
    {
        var c = image.DisplayColor;
        // A hover brighten can push a channel past 1; the host gets colours it can use as they are.
        var color = new Color(MathF.Min(c.R, 1f), MathF.Min(c.G, 1f), MathF.Min(c.B, 1f), MathF.Min(c.A, 1f) * alpha);
        if (color.A <= 0f) return;
        var rect = rt.ComputeScreenRect();
        var half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var radius = image.Shape switch
        {
            ImageShape.RoundedRect => MathF.Min(image.CornerRadius * MinScale(rt), half),
            ImageShape.Pill => half,
            _ => 0f,
        };
        _into!.Add(new UIDrawCommand
        {
            Kind = UIDrawKind.Shape,
            Rect = rect,
            Turn = turn,
            Pivot = pivot,
            Color = color,
            Source = image,
            Shape = image.Shape,
            CornerRadius = radius,
            Texture = image.Texture,
        });
    }

    private static void EmitText(Text text, RectTransform rt, float alpha, float turn, Vector2 pivot)
    {
        var local = rt.LocalRect;
        text.Layout(local.Width);
        var field = EventSystem.FocusedField;
        var caret = field != null && ReferenceEquals(field.TextComponent, text) && field.CaretVisible;
        var color = text.Color with { A = text.Color.A * alpha };
        if (color.A <= 0f && !caret) return;

        var scale = Transform3Scale(rt);
        // The outline or shadow fades with the text's own colour too: a label faded out by its colour
        // alone would otherwise leave its dark outline behind, reading as black lettering.
        var effectColor = text.EffectColor with { A = text.EffectColor.A * color.A };
        var effectDistance = text.EffectDistance * scale;
        var lines = text.LaidLineCount;
        if (color.A > 0f)
        {
            for (var i = 0; i < lines; i++)
            {
                var line = text.LaidLine(i);
                if (line.Length == 0) continue;
                _into!.Add(new UIDrawCommand
                {
                    Kind = UIDrawKind.Text,
                    Rect = ToScreen(rt, text.LineRect(i, local)),
                    Turn = turn,
                    Pivot = pivot,
                    Color = color,
                    Source = text,
                    Text = line,
                    FontSize = text.LaidSizeAsIs * scale.Y,
                    Bold = text.Bold,
                    Alignment = text.Alignment,
                    Effect = text.Effect,
                    EffectColor = effectColor,
                    EffectDistance = effectDistance,
                });
            }
        }
        if (caret)
        {
            var last = text.LineRect(lines - 1, local);
            var box = new Rect(last.XMax, last.Y, field!.CaretWidth, last.Height);
            _into!.Add(new UIDrawCommand
            {
                Kind = UIDrawKind.Shape,
                Rect = ToScreen(rt, box),
                Turn = turn,
                Pivot = pivot,
                Color = field.CaretColor with { A = field.CaretColor.A * alpha },
                Source = field,
                Shape = ImageShape.Rect,
            });
        }
    }

    private static Rect ToScreen(RectTransform rt, Rect local)
    {
        var a = rt.LocalToScreen(local.Min);
        var b = rt.LocalToScreen(local.Max);
        return new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
    }

    private static Vector2 Transform3Scale(RectTransform rt)
    {
        var s = rt.Transform.LossyScale;
        return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
    }

    private static float MinScale(RectTransform rt)
    {
        var s = Transform3Scale(rt);
        return MathF.Min(s.X, s.Y);
    }
}
