namespace Flickfist.Game;

/// <summary>"Quit Flickfist?" over the menu, asked when the player presses back there.</summary>
public class QuitQuestion : BaseUI
{
    public bool IsShown => Panel.GameObject.ActiveSelf;
}
