namespace Flickfist.Engine;

/// <summary>Something a UI element draws: a colour, and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    private RectTransform? _rect;

    /// <summary>Base colour; its alpha multiplies with the canvas groups above.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>When true, the element is a target of pointer hits and hides what lies below it.</summary>
    public abstract bool RaycastTarget { get; set; }

    /// <summary>The element's rect transform, added if the object has none.</summary>
    public RectTransform RectTransform => _rect ??= GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public float Alpha
    {
        get => Color.A;
        set => Color = Color with { A = value };
    }

    protected override void Awake() => _ = RectTransform;
}
