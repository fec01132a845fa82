namespace Flickfist.Engine;

/// <summary>A control that runs its handlers when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Handlers run in the order they were added, on every click while the button is usable.</summary>
    public UIEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable()) OnClick.Invoke();
    }
}
