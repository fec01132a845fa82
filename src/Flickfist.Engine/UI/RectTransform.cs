using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// The rectangle of a UI element, laid out in its parent's rectangle. Units are reference pixels of the
/// canvas (1080 × 1920 reference); the canvas turns them into screen pixels.
/// <para>
/// The anchors are fractions of the parent's rectangle (0,0 its lower-left, 1,1 its upper-right). The
/// element's size is the span between the anchors plus <see cref="SizeDelta"/>; its pivot sits
/// <see cref="AnchoredPosition"/> away from the anchor point (the anchors' span at the pivot's fractions).
/// </para>
/// <para>
/// The transform stays meaningful: its world position is the pivot's screen position in pixels and its
/// local scale scales the element about the pivot (the pops of texts and panels are plain scale tweens).
/// Moving the transform directly (a marker that follows the finger, a position tween) is taken over as the
/// new anchored position at the next layout.
/// </para>
/// <para>
/// A turn in the screen's plane (<see cref="Turn"/>, the transform's rotation about z) turns the element and
/// everything under it about its pivot, as drawn and as the pointer hits it; <see cref="ScreenRect"/> stays
/// the unturned rectangle about the pivot, and a slider's drag still runs along the screen's x. A tilt out
/// of the screen's plane is not drawn.
/// </para>
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    // The local position this component last wrote; anything else found there was put by someone else.
    private Vector2 _written;

    /// <summary>Makes a UI element: a game object with a rect transform under a parent element.</summary>
    public static RectTransform Create(string name, RectTransform? parent)
    {
        var go = new GameObject(name, parent?.GameObject);
        return go.AddComponent<RectTransform>();
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (value != _anchorMin) UIChanges.NoteMove(Transform); SyncChain(); _anchorMin = value; SyncSelf(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (value != _anchorMax) UIChanges.NoteMove(Transform); SyncChain(); _anchorMax = value; SyncSelf(); }
    }

    /// <summary>The point that stays put when the element is resized or scaled, as fractions of its own size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (value != _pivot) UIChanges.NoteMove(Transform); SyncChain(); _pivot = value; SyncSelf(); }
    }

    /// <summary>The pivot's offset from the anchor point, reference pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncChain(); return _anchoredPosition; }
        set { SyncChain(); if (value != _anchoredPosition) UIChanges.NoteMove(Transform); _anchoredPosition = value; SyncSelf(); }
    }

    /// <summary>Size added to the anchors' span, reference pixels. With both anchors at one point, the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (value != _sizeDelta) UIChanges.NoteMove(Transform); SyncChain(); _sizeDelta = value; SyncSelf(); }
    }

    /// <summary>
    /// Degrees the element is turned about its pivot, anticlockwise as seen on the screen: 180 sets words
    /// the right way up for someone across the table.
    /// </summary>
    public float Turn
    {
        get => TurnOf(Transform.LocalRotation);
        set => Transform.LocalRotation = value == 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitZ, value * (MathF.PI / 180f));
    }

    /// <summary>The turn a rotation makes in the screen's plane, degrees in (-180, 180]: its twist about z.</summary>
    internal static float TurnOf(Quaternion q)
    {
        if (q.Z == 0f) return 0f;
        var degrees = 2f * MathF.Atan2(q.Z, q.W) * (180f / MathF.PI);
        if (degrees > 180f) degrees -= 360f;
        else if (degrees <= -180f) degrees += 360f;
        // A half turn made from degrees comes back a hair either side of 180: it is the one half turn.
        return MathF.Abs(MathF.Abs(degrees) - 180f) < 1e-3f ? 180f : degrees;
    }

    /// <summary>The element's size in reference pixels (before any scale).</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            if (parent == null)
            {
                var canvas = GameObject.GetComponent<Canvas>();
                return canvas != null ? canvas.Size : _sizeDelta;
            }
            return (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        }
        set
        {
            var parent = ParentRect;
            var span = parent == null ? Vector2.Zero : (_anchorMax - _anchorMin) * parent.Size;
            SizeDelta = value - span;
        }
    }

    /// <summary>The rectangle in the element's own units, relative to its pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var size = Size;
            var pivot = PivotOrCanvasPivot;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle on the screen in pixels, origin bottom-left, y up; scales up the chain applied.</summary>
    public Rect ScreenRect
    {
        get
        {
            SyncChain();
            return ComputeScreenRect();
        }
    }

    /// <summary>Screen pixels per reference pixel of this element, scales up the chain included.</summary>
    public Vector2 PixelScale
    {
        get
        {
            SyncChain();
            var s = Transform.LossyScale;
            return new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The parent element, or null at the top of a UI hierarchy.</summary>
    public RectTransform? ParentRect
    {
        get
        {
            // Layout asks for the parent at every step up the chain, every frame; the answer only changes
            // when the element is moved to another parent, so it is looked up again only then.
            var parent = Transform.Parent;
            if (parent == null) return null;
            if (parent != _parentOf || _parentRect == null || _parentRect.IsDestroyed)
            {
                _parentRect = parent.GameObject.GetComponent<RectTransform>();
                _parentOf = _parentRect == null ? null : parent;
            }
            return _parentRect;
        }
    }

    private RectTransform? _parentRect;
    private Transform? _parentOf;

    // ----- conveniences for building layouts in code -----

    /// <summary>Sets both anchors and the pivot to one point of the parent (0..1 each), then places the element there.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 anchoredPosition, Vector2 size)
    {
        UIChanges.Note();
        SyncChain();
        _anchorMin = anchor;
        _anchorMax = anchor;
        _pivot = anchor;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = size;
        SyncSelf();
        return this;
    }

    /// <summary>Fills the parent, inset by the given reference pixels on every side.</summary>
    public RectTransform Stretch(float inset = 0)
    {
        UIChanges.Note();
        SyncChain();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2 * inset, -2 * inset);
        SyncSelf();
        return this;
    }

    /// <summary>Sets every layout value at once.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        UIChanges.Note();
        SyncChain();
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        SyncSelf();
        return this;
    }

    // ----- layout -----

    internal Vector2 PivotOrCanvasPivot => ParentRect == null && GameObject.GetComponent<Canvas>() != null ? new Vector2(0.5f, 0.5f) : _pivot;

    /// <summary>Brings this element's transform up to date, parents first.</summary>
    internal void SyncChain() => SyncChainSize();

    // Each element's size comes down the chain from the top, as in the UI walk, so bringing a chain of n
    // elements up to date takes n steps rather than asking every parent for its size (n more steps each).
    private Vector2 SyncChainSize()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            SyncSelf();
            return Size;
        }
        var parentSize = parent.SyncChainSize();
        return SyncUnder(parentSize, parent.PivotOrCanvasPivot);
    }

    /// <summary>
    /// Brings this element's transform up to date assuming its parent already is: adopts a move made on the
    /// transform, then writes the local position that the layout gives.
    /// </summary>
    internal void SyncSelf()
    {
        var parent = ParentRect;
        if (parent == null)
        {
            GameObject.GetComponent<Canvas>()?.ApplyRootTransform();
            return;
        }
        var local = Transform.LocalPosition;
        var anchor = AnchorPoint(parent);
        if (local.X != _written.X || local.Y != _written.Y)
            _anchoredPosition = new Vector2(local.X, local.Y) - anchor;
        var want = anchor + _anchoredPosition;
        if (want.X != local.X || want.Y != local.Y) Transform.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        _written = want;
    }

    /// <summary>
    /// <see cref="SyncSelf"/> for the UI walk, which already holds the parent's size and pivot (the values the
    /// parent's <see cref="Size"/> and pivot give, reached by the same arithmetic), so the chain above is not
    /// walked again for every element. Returns this element's size.
    /// </summary>
    internal Vector2 SyncUnder(Vector2 parentSize, Vector2 parentPivot)
    {
        var pr = new Rect(-parentPivot.X * parentSize.X, -parentPivot.Y * parentSize.Y, parentSize.X, parentSize.Y);
        var min = pr.Min + _anchorMin * pr.Size;
        var max = pr.Min + _anchorMax * pr.Size;
        var anchor = min + (max - min) * _pivot;
        var local = Transform.LocalPosition;
        if (local.X != _written.X || local.Y != _written.Y)
            _anchoredPosition = new Vector2(local.X, local.Y) - anchor;
        var want = anchor + _anchoredPosition;
        if (want.X != local.X || want.Y != local.Y) Transform.LocalPosition = new Vector3(want.X, want.Y, local.Z);
        _written = want;
        return (_anchorMax - _anchorMin) * parentSize + _sizeDelta;
    }

    // The anchor point in the parent's local units (relative to the parent's pivot).
    private Vector2 AnchorPoint(RectTransform parent)
    {
        var pr = parent.LocalRect;
        var min = pr.Min + _anchorMin * pr.Size;
        var max = pr.Min + _anchorMax * pr.Size;
        return min + (max - min) * _pivot;
    }

    /// <summary>Screen rectangle from the transform as it stands (the caller has synced).</summary>
    internal Rect ComputeScreenRect()
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        var r = LocalRect;
        var x0 = p.X + r.X * s.X;
        var x1 = p.X + r.XMax * s.X;
        var y0 = p.Y + r.Y * s.Y;
        var y1 = p.Y + r.YMax * s.Y;
        return new Rect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>Screen pixels for a point given in this element's local units (relative to its pivot).</summary>
    internal Vector2 LocalToScreen(Vector2 local)
    {
        var p = Transform.Position;
        var s = Transform.LossyScale;
        return new Vector2(p.X + local.X * s.X, p.Y + local.Y * s.Y);
    }
}
