namespace Flickfist.Engine;

/// <summary>An on/off switch: a click flips it; an optional graphic (a check mark, a knob) shows it on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _graphic;

    /// <summary>Raised with the new value whenever it changes, by a click or by code.</summary>
    public UIEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Enabled while the toggle is on, disabled while off.</summary>
    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            if (value != null) value.Enabled = _isOn;
        }
    }

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            SetIsOnWithoutNotify(value);
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the value and its graphic without raising <see cref="OnValueChanged"/> (showing a loaded setting).</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        _isOn = value;
        if (_graphic != null) _graphic.Enabled = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) IsOn = !IsOn;
    }
}
