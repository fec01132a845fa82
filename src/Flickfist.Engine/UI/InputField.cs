namespace Flickfist.Engine;

/// <summary>
/// A one-line text field. A press on it starts an edit; typed characters go to the end of the text and
/// Backspace removes the last one; Enter, or a press anywhere else, ends the edit and raises
/// <see cref="OnEndEdit"/> once with the text. The edit also ends if the field is hidden or disabled.
/// The event system feeds it; the host draws its caret from the draw list.
/// </summary>
public sealed class InputField : Selectable, IPointerDownHandler
{
    private string _text = "";
    private double _blinkStart;

    /// <summary>The label that shows the text; the field keeps it in step.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the text is empty and no edit runs ("Enter name...").</summary>
    public Graphic? Placeholder { get; set; }

    /// <summary>Most characters the field takes; 0 for no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>Caret width, reference pixels.</summary>
    public float CaretWidth { get; set; } = 4f;

    public Color CaretColor { get; set; } = Color.White;

    /// <summary>Seconds (real time) of one caret blink: visible for the first half.</summary>
    public float CaretBlinkPeriod { get; set; } = 1f;

    /// <summary>
    /// What a press from a pad runs instead of an edit (an on-screen keyboard, which ends by raising
    /// <see cref="OnEndEdit"/> as an edit would); without one a pad leaves the text as it is.
    /// </summary>
    public Action<InputField>? EditWithoutKeyboard { get; set; }

    /// <summary>Raised with the new text on each change made by typing.</summary>
    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised once with the text when an edit ends.</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    public bool IsFocused => EventSystem.FocusedField == this;

    /// <summary>The field's text. Setting it from code raises nothing; the label follows.</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (CharacterLimit > 0 && _text.Length > CharacterLimit) _text = _text[..CharacterLimit];
            ShowText();
        }
    }

    /// <summary>Whether the host should draw the caret this frame (an edit runs and the blink is in its visible half).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!IsFocused) return false;
            var period = CaretBlinkPeriod <= 0 ? 1 : CaretBlinkPeriod;
            var phase = (Time.RealTime - _blinkStart) % period;
            return phase < period * 0.5;
        }
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) Focus();
    }

    /// <summary>Starts an edit (ending any other field's edit first).</summary>
    public void Focus()
    {
        if (IsFocused) return;
        EventSystem.FocusedField?.EndEdit();
        EventSystem.FocusedField = this;
        _blinkStart = Time.RealTime;
        ShowText();
    }

    /// <summary>Ends the running edit and raises <see cref="OnEndEdit"/>; does nothing when no edit runs.</summary>
    public void EndEdit()
    {
        if (!IsFocused) return;
        EventSystem.FocusedField = null;
        ShowText();
        OnEndEdit.Invoke(_text);
    }

    /// <summary>Applies one frame of keyboard input to the running edit.</summary>
    internal void ProcessKeys()
    {
        var changed = false;
        var typed = Input.TypedText;
        if (typed.Length > 0)
        {
            var text = _text;
            for (var i = 0; i < typed.Length; i++)
            {
                var c = typed[i];
                // One line only: line breaks and other control characters are not text.
                if (char.IsControl(c)) continue;
                // A character outside the basic plane is two chars; it goes in whole or not at all.
                var units = char.IsHighSurrogate(c) && i + 1 < typed.Length && char.IsLowSurrogate(typed[i + 1]) ? 2 : 1;
                if (units == 1 && char.IsSurrogate(c)) continue;
                if (CharacterLimit > 0 && text.Length + units > CharacterLimit) break;
                text += typed.Substring(i, units);
                i += units - 1;
            }
            if (!ReferenceEquals(text, _text))
            {
                _text = text;
                changed = true;
            }
        }
        if (Input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            _text = _text[..^cut];
            changed = true;
        }
        if (changed)
        {
            _blinkStart = Time.RealTime;
            ShowText();
            OnValueChanged.Invoke(_text);
        }
        if (Input.GetKeyDown(Key.Enter)) EndEdit();
    }

    private void ShowText()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = _text;
            // While typing, the end of a long text is what matters; once done, its start.
            TextComponent.EllipsisAtStart = IsFocused;
        }
        if (Placeholder != null) Placeholder.Enabled = _text.Length == 0 && !IsFocused;
    }

    protected override void OnDisable()
    {
        if (IsFocused) EndEdit();
    }
}
