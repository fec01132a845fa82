using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A screen of the one canvas. The component sits on an object that stays active; its panel is what
/// comes and goes, so the screen's own sequences keep running while the panel is hidden.
/// </summary>
public abstract class BaseUI : Behaviour
{
    /// <summary>The screen's root panel; its active flag shows and hides the screen (scene data).</summary>
    public CanvasGroup Panel = null!;

    public virtual void Show() => Panel.GameObject.SetActive(true);

    public virtual void Hide() => Panel.GameObject.SetActive(false);
}
