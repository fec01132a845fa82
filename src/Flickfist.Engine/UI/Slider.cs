namespace Flickfist.Engine;

/// <summary>
/// A horizontal slider from 0 to 1: a press on the track jumps there and a drag follows the pointer;
/// <see cref="Adjust"/> steps it (Left/Right while it has the keyboard's focus). The fill grows from the
/// left and the handle rides on its end. <see cref="OnReleased"/> says a change is finished (the press
/// let go, or a step), so a setting is saved once rather than on every frame of a drag.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler, IPointerUpHandler, IFocusAdjustable
{
    private float _value = 1f;
    private RectTransform? _fill, _handle;

    /// <summary>Raised with the new value whenever it changes, by the pointer, a step or code.</summary>
    public UIEvent<float> OnValueChanged { get; } = new();

    /// <summary>Raised when a change is done: the press was let go, or a step was taken.</summary>
    public UIEvent OnReleased { get; } = new();

    /// <summary>How far one <see cref="Adjust"/> moves it.</summary>
    public float Step { get; set; } = 0.1f;

    /// <summary>Stretched from the track's left edge to the value.</summary>
    public RectTransform? FillRect
    {
        get => _fill;
        set
        {
            _fill = value;
            Show();
        }
    }

    /// <summary>Anchored at the value along the track.</summary>
    public RectTransform? HandleRect
    {
        get => _handle;
        set
        {
            _handle = value;
            Show();
        }
    }

    public float Value
    {
        get => _value;
        set
        {
            var v = Clamp(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged.Invoke(v);
        }
    }

    /// <summary>Shows a value without raising <see cref="OnValueChanged"/> (a loaded setting).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp(value);
        Show();
    }

    private static float Clamp(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    /// <summary>One step down (−1) or up (+1), landing on the step grid.</summary>
    public void Adjust(int direction)
    {
        if (!IsInteractable() || direction == 0) return;
        var steps = MathF.Round(_value / Step) + Math.Sign(direction);
        Value = steps * Step;
        OnReleased.Invoke();
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData);

    public void OnDrag(PointerEventData eventData) => Follow(eventData);

    public void OnPointerUp(PointerEventData eventData)
    {
        if (IsInteractable()) OnReleased.Invoke();
    }

    private void Follow(PointerEventData e)
    {
        if (!IsInteractable()) return;
        var r = RectTransform.ScreenRect;
        if (r.Width <= 0) return;
        Value = (e.Position.X - r.X) / r.Width;
    }

    private void Show()
    {
        if (_fill != null)
        {
            _fill.AnchorMin = new System.Numerics.Vector2(0, 0);
            _fill.AnchorMax = new System.Numerics.Vector2(_value, 1);
            _fill.SizeDelta = System.Numerics.Vector2.Zero;
            _fill.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
        if (_handle != null)
        {
            _handle.AnchorMin = new System.Numerics.Vector2(_value, 0.5f);
            _handle.AnchorMax = new System.Numerics.Vector2(_value, 0.5f);
            _handle.AnchoredPosition = System.Numerics.Vector2.Zero;
        }
    }
}
