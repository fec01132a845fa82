using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Moves the game from one screen to the next on the match controller's orders, fills the menu's totals
/// and wires its start button. Every screen starts each match from its layout state: the scene is loaded
/// afresh for every match, so nothing here resets a screen.
/// </summary>
public class UIMgr : Singleton<UIMgr>
{
    // ----- scene data -----
    public MenuUI MenuUI = null!;
    internal FindingEnemyUI FindingEnemyPanel = null!;
    public CoinTossUI CoinTossUI = null!;
    public GameUI GameUI = null!;
    public EndUI EndUI = null!;

    private static readonly WaitForSeconds EndPanelDelay = new(1f);

    public override void Start()
    {
        UpdateCurrencyTotalText();
        UpdateTrophyTotalText();
        // Every click asks for matchmaking; the menu is gone once it starts, so it cannot be asked twice.
        MenuUI.StartButton.OnClick.AddListener(static () => GameMgr.Instance!.ChangeState(States.FindingPlayer));
    }

    public void UpdateCurrencyTotalText() =>
        MenuUI.CurrencyTotalText.Value = "$ " + ScreenMotion.Number(AccountMgr.AccountData.Currency);

    public void UpdateTrophyTotalText() =>
        MenuUI.TrophyTotalText.Value = ScreenMotion.Number(AccountMgr.AccountData.Trophy);

    public void ShowFindingEnemyPanel()
    {
        MenuUI.Hide();
        FindingEnemyPanel.Show();
    }

    public void ShowCoinTossPanel()
    {
        FindingEnemyPanel.Hide();
        CoinTossUI.Show();
    }

    public void ShowGamePanel()
    {
        CoinTossUI.Hide();
        GameUI.Show();
    }

    /// <summary>The HUD stays a second longer, so the deciding hit is seen before the result covers it.</summary>
    public void ShowEndPanel() => StartCoroutine(AnimateEndPanel());

    private IEnumerator AnimateEndPanel()
    {
        yield return EndPanelDelay;
        GameUI.Hide();
        EndUI.Show();
    }
}
