using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The menu: the start button, the player's totals and the editable name.</summary>
public class MenuUI : BaseUI
{
    // ----- scene data -----
    public Button StartButton = null!;

    /// <summary>A spare label: the league manager writes the menu's league through its own reference.</summary>
    public Text? LeagueText;

    public Text TrophyTotalText = null!;
    public Text CurrencyTotalText = null!;
    internal InputField PlayerNameField = null!;

    public override void Start() => PlayerNameField.Text = AccountMgr.AccountData.Name;

    /// <summary>Keeps the field's text as the player's name, exactly as typed (an empty name too).</summary>
    public void UpdateName()
    {
        AccountMgr.AccountData.Name = PlayerNameField.Text;
        AccountMgr.Save();
    }
}
