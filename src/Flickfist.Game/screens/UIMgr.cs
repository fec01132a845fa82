using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Shows and hides the screens on the match controller's orders.</summary>
public class UIMgr : Singleton<UIMgr>
{
    public GameUI? GameUI;

    public void UpdateCurrencyTotalText()
    {
    }

    public void ShowFindingEnemyPanel()
    {
    }

    public void ShowCoinTossPanel()
    {
    }

    public void ShowGamePanel()
    {
    }

    public void ShowEndPanel()
    {
    }
}
