namespace Flickfist.Engine;

/// <summary>A control that runs its handlers when pressed and released on it.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>Handlers run in the order they were added, on every click while the button is usable.</summary>
    public UIEvent OnClick { get; } = new();

    /// <summary>Told of every click on any usable button before its handlers run (the game's press sound).</summary>
    public static Action<Button>? Clicked
    {
        get => EngineWorld.Current.UiState.Clicked;
        set => EngineWorld.Current.UiState.Clicked = value;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        Clicked?.Invoke(this);
        OnClick.Invoke();
    }
}
