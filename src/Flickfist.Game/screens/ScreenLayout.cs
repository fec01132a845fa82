using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The three kinds of window the screens are laid out for.</summary>
public enum ScreenShape
{
    /// <summary>About 9 : 16: the portrait column fills the canvas.</summary>
    Portrait,

    /// <summary>Taller than 9 : 16 (a phone at 9 : 19.5): the column's blocks grow into the extra height.</summary>
    Tall,

    /// <summary>Wide enough for a pane each side of the table: the menu's blocks move to the sides.</summary>
    Landscape,
}

/// <summary>
/// Where one block of a screen sits in one shape: an anchor and pivot in its column, an offset from the
/// anchor and a uniform scale, all in reference pixels. A scale of 0 hides the block in that shape.
/// <para>
/// In landscape the column spans the canvas; an anchor at x 0 or 1 means the left or right pane, and the
/// offset's x is measured from the pane's centre (the pane's own scale applies to the offset too); a
/// placement <see cref="AtEdge"/> is measured from the anchor itself and keeps its own scale.
/// </para>
/// </summary>
public readonly record struct Placement(Vector2 Anchor, Vector2 Pivot, Vector2 Position, float Scale = 1f, bool AtEdge = false)
{
    public bool Hidden => Scale <= 0f;
}

/// <summary>
/// Lays the screens' blocks out for the window's shape and lays them out again whenever the canvas changes
/// size, so a window dragged from portrait to landscape gets the landscape layout at once. Building the
/// screens registers the blocks; nothing here runs again until the canvas's size changes.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    /// <summary>The canvas height the portrait layout is made for, and the height a tall layout is made for.</summary>
    internal const float PortraitHeight = 1920f, TallHeight = 2340f;

    /// <summary>Canvas width from which the menu moves to the side panes: a pane each side of a 1100 wide table.</summary>
    internal const float LandscapeWidth = 2400f;

    /// <summary>The middle of the canvas kept clear for the table in landscape, and a pane's width at full scale.</summary>
    internal const float TableGap = 1100f, PaneWidth = 1080f;

    /// <summary>How far toward the tall height a canvas must be before blocks made only for tall screens show.</summary>
    private const float RoomForExtras = 0.85f;

    private readonly struct Block(RectTransform rt, Placement portrait, Placement tall, Placement landscape)
    {
        public readonly RectTransform Rt = rt;
        public readonly Placement Portrait = portrait, Tall = tall, Landscape = landscape;
    }

    private readonly List<Block> _blocks = new(24);
    private readonly List<RectTransform> _wideColumns = new(4);
    private Vector2 _laidOutFor = new(-1, -1);

    public Canvas Canvas = null!;

    /// <summary>The shape the screens were last laid out for.</summary>
    public ScreenShape Shape { get; private set; }

    public static ScreenShape ShapeOf(Vector2 canvasSize) =>
        canvasSize.X >= LandscapeWidth ? ScreenShape.Landscape
        : canvasSize.Y > PortraitHeight * 1.04f ? ScreenShape.Tall
        : ScreenShape.Portrait;

    /// <summary>A column that spans the whole canvas in landscape (its edge-anchored content goes to the window's edges).</summary>
    public void Widen(RectTransform column) => _wideColumns.Add(column);

    /// <summary>
    /// A block placed as it is now in portrait, and as given in the tall (at <see cref="TallHeight"/>) and
    /// landscape layouts. Between portrait and tall heights the block moves and grows in proportion. A block
    /// left out of portrait appears in a tall layout only once the canvas is nearly as tall as the one it is
    /// placed for: it needs that room.
    /// </summary>
    public void Add(RectTransform block, Placement tall, Placement landscape, bool inPortrait = true)
    {
        var portrait = new Placement(block.AnchorMin, block.Pivot, block.AnchoredPosition, inPortrait ? 1f : 0f);
        _blocks.Add(new Block(block, portrait, tall, landscape));
    }

    public override void LateUpdate()
    {
        if (Canvas == null) return;
        var size = Canvas.Size;
        if (size != _laidOutFor) LayOut(size);
    }

    /// <summary>Lays every block out for a canvas of this size (reference pixels).</summary>
    public void LayOut(Vector2 canvasSize)
    {
        _laidOutFor = canvasSize;
        Shape = ShapeOf(canvasSize);
        var landscape = Shape == ScreenShape.Landscape;
        for (var i = 0; i < _wideColumns.Count; i++)
        {
            var c = _wideColumns[i];
            if (landscape) c.Stretch();
            else c.Set(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(UiKit.ColumnWidth, 0));
        }

        var tallness = Math.Clamp((canvasSize.Y - PortraitHeight) / (TallHeight - PortraitHeight), 0f, 1f);
        var paneWidth = (canvasSize.X - TableGap) * 0.5f;
        var paneScale = MathF.Min(1f, paneWidth / PaneWidth);
        for (var i = 0; i < _blocks.Count; i++)
        {
            var b = _blocks[i];
            Placement p;
            if (landscape)
            {
                var l = b.Landscape;
                if (l.AtEdge)
                {
                    Apply(b.Rt, l);
                    continue;
                }
                var x = l.Position.X * paneScale;
                if (l.Anchor.X <= 0f) x += paneWidth * 0.5f;
                else if (l.Anchor.X >= 1f) x -= paneWidth * 0.5f;
                p = new Placement(l.Anchor, l.Pivot, new Vector2(x, l.Position.Y * paneScale), l.Hidden ? 0f : l.Scale * paneScale);
            }
            else if (Shape == ScreenShape.Tall && !b.Tall.Hidden && !b.Portrait.Hidden)
                p = new Placement(b.Tall.Anchor, b.Tall.Pivot, Vector2.Lerp(b.Portrait.Position, b.Tall.Position, tallness),
                    MathEx.Lerp(b.Portrait.Scale, b.Tall.Scale, tallness));
            else if (Shape == ScreenShape.Tall) p = tallness >= RoomForExtras ? b.Tall : b.Tall with { Scale = 0f };
            else p = b.Portrait;
            Apply(b.Rt, p);
        }
    }

    private static void Apply(RectTransform rt, Placement p)
    {
        var go = rt.GameObject;
        if (p.Hidden)
        {
            if (go.ActiveSelf) go.SetActive(false);
            return;
        }
        if (!go.ActiveSelf) go.SetActive(true);
        var size = rt.SizeDelta;
        rt.Set(p.Anchor, p.Anchor, p.Pivot, p.Position, size);
        var scale = new Vector3(p.Scale, p.Scale, 1f);
        if (rt.Transform.LocalScale != scale) rt.Transform.LocalScale = scale;
    }
}
