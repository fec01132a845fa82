using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The match HUD.</summary>
public class GameUI : Behaviour
{
    public GameObject? TapToDropText;

    public void UpdateTimer(float time)
    {
    }

    public void UpdateDamage(bool player, float damage)
    {
    }

    public void ShowNotification(string message)
    {
    }
}
