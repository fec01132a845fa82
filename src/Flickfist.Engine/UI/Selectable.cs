namespace Flickfist.Engine;

/// <summary>
/// Base of the controls the player presses. Its look is a colour tint of its target image: normal,
/// hovered (a slight brighten), pressed (a dip) and, when it cannot be used, grey.
/// </summary>
public abstract class Selectable : Component
{
    private Image? _target;
    private bool _targetSet;

    /// <summary>When false the control ignores the pointer and looks disabled.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>False for a control the keyboard and pad skip (a hidden tap target).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>Escape or B presses it while it is the topmost visible one (a close button).</summary>
    public bool IsCancel { get; set; }

    /// <summary>Where the focus lands first when its screen comes up (the main action).</summary>
    public bool DefaultFocus { get; set; }

    /// <summary>
    /// Where a step of the focus (a unit direction, y up) goes from this control, for controls laid out
    /// in a grid of their own (an on-screen keyboard); the function's null keeps the focus here. Left
    /// null, a step goes to the nearest control that way.
    /// </summary>
    public Func<System.Numerics.Vector2, Selectable?>? Neighbour { get; set; }

    /// <summary>The keyboard or pad focus is on this control and shown.</summary>
    public bool HasVisibleFocus => FocusNavigator.ShowFocus && ReferenceEquals(FocusNavigator.Focused, this);

    /// <summary>The image that shows the control's state; by default the image on the same object.</summary>
    public Image? TargetGraphic
    {
        get => _targetSet ? _target : GameObject.GetComponent<Image>();
        set
        {
            _target = value;
            _targetSet = true;
        }
    }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(1.1f, 1.1f, 1.1f);
    public Color PressedColor { get; set; } = new(0.8f, 0.8f, 0.8f);

    /// <summary>Multiplies the greyed colour of a control that cannot be used.</summary>
    public Color DisabledColor { get; set; } = new(0.85f, 0.85f, 0.85f, 0.75f);

    /// <summary>The element's rect transform, added if the object has none.</summary>
    public RectTransform RectTransform => GameObject.GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>Usable now: interactable itself, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    /// <summary>The pointer is over this control (or over one of its children).</summary>
    public bool IsHovered => EventSystem.IsUnder(EventSystem.HoveredObject, GameObject);

    /// <summary>A press that began on this control is held and the pointer is still over it.</summary>
    public bool IsPressed => EventSystem.IsPressHeld && EventSystem.IsUnder(EventSystem.PressedObject, GameObject) && IsHovered;

    /// <summary>Writes the current look into the target image; the UI walk calls it every frame.</summary>
    internal void RefreshLook()
    {
        var target = TargetGraphic;
        if (target == null) return;
        if (!IsInteractable())
        {
            target.Greyed = true;
            target.Tint = DisabledColor;
            return;
        }
        target.Greyed = false;
        target.Tint = IsPressed ? PressedColor : IsHovered || HasVisibleFocus ? HighlightedColor : NormalColor;
    }

    protected override void Awake() => _ = RectTransform;
}
