using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A screen-space overlay: the top of a UI hierarchy, drawn over the 3D scene. Put it on a root object;
/// its rect transform covers the whole screen.
/// <para>
/// Layouts are made for a 1080 × 1920 reference. The scale is the smaller of width / 1080 and
/// height / 1920, so the whole reference area always fits on the screen: at 540 × 960 it is exactly 0.5;
/// on a taller phone (1080 × 2340) the canvas grows to 1080 × 2340 reference pixels and edge-anchored
/// elements move out to the edges; in a landscape window (1280 × 800) the scale follows the height and the
/// canvas widens, so a portrait layout keeps its proportions with room at the sides instead of being cut
/// off or squashed. A blend of width and height would shrink the canvas below 1920 in landscape and
/// overlap the portrait layout.
/// </para>
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>One world's live canvases.</summary>
    internal sealed class State
    {
        internal readonly List<Canvas> Live = new(4);
    }

    private static List<Canvas> Live => EngineWorld.Current.CanvasState.Live;

    private RectTransform? _rect;

    /// <summary>The resolution layouts are made for, pixels.</summary>
    public Vector2 ReferenceResolution
    {
        get => _reference;
        set
        {
            UIChanges.Note();
            _reference = value;
        }
    }

    private Vector2 _reference = new(1080, 1920);

    /// <summary>Canvases with a higher order draw later (on top) and are hit first.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            if (value != _sortOrder) UIChanges.Note();
            _sortOrder = value;
        }
    }

    private int _sortOrder;

    /// <summary>Screen pixels per reference pixel.</summary>
    public float ScaleFactor
    {
        get
        {
            var w = Screen.Width;
            var h = Screen.Height;
            if (w <= 0 || h <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return 1f;
            return MathF.Min(w / ReferenceResolution.X, h / ReferenceResolution.Y);
        }
    }

    /// <summary>The canvas's extent in reference pixels: the screen divided by the scale.</summary>
    public Vector2 Size
    {
        get
        {
            var s = ScaleFactor;
            return new Vector2(Screen.Width / s, Screen.Height / s);
        }
    }

    /// <summary>
    /// False for a canvas placed inside another UI hierarchy: it is then laid out and drawn as an ordinary
    /// element of that hierarchy, not as an overlay of its own.
    /// </summary>
    public bool IsRoot => Transform.Parent?.GameObject.GetComponent<RectTransform>() == null;

    /// <summary>The canvas's own rect transform, added if the object has none.</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Makes a root object with a canvas and its rect transform.</summary>
    public static Canvas Create(string name = "Canvas")
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Canvas>();
    }

    /// <summary>Canvases that are active and enabled, in draw order (sort order, then creation).</summary>
    internal static List<Canvas> InDrawOrder
    {
        get
        {
            // Sort orders can change at any time; a stable insertion sort of a handful costs nothing.
            for (var i = 1; i < Live.Count; i++)
            {
                var c = Live[i];
                var j = i - 1;
                while (j >= 0 && Live[j].SortOrder > c.SortOrder) { Live[j + 1] = Live[j]; j--; }
                Live[j + 1] = c;
            }
            return Live;
        }
    }

    protected override void Awake() => _ = RectTransform;

    protected override void OnEnable()
    {
        if (!Live.Contains(this)) Live.Add(this);
        ApplyRootTransform();
    }

    protected override void OnDisable() => Live.Remove(this);

    /// <summary>Centres the canvas on the screen and scales it, so that world positions below it are pixels.</summary>
    internal void ApplyRootTransform()
    {
        var s = ScaleFactor;
        var centre = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);
        if (Transform.Position != centre) Transform.Position = centre;
        var scale = new Vector3(s, s, 1);
        if (Transform.LocalScale != scale) Transform.LocalScale = scale;
    }

    /// <summary>
    /// Fills <paramref name="into"/> with everything the canvases draw this frame, back to front. Allocates
    /// nothing once the list has grown to the frame's size. Hosts call it after the frame has run.
    /// </summary>
    public static void CollectDrawCommands(List<UIDrawCommand> into) => CanvasWalker.Collect(into);
}
