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

    /// <summary>Shown (on its backing, in the subtitle's place) only while the save file cannot be read or written.</summary>
    public Text? SaveProblemText;

    // The problem on show: a save can fail, or work again, while the menu is up.
    private string? _shownProblem;

    public Text? SubtitleText;

    public override void Start()
    {
        PlayerNameField.Text = AccountMgr.AccountData.Name;
        ShowSaveProblem();
    }

    public override void Update()
    {
        if (!ReferenceEquals(AccountMgr.SaveProblem, _shownProblem)) ShowSaveProblem();
    }

    private void ShowSaveProblem()
    {
        if (SaveProblemText == null) return;
        var problem = AccountMgr.SaveProblem;
        _shownProblem = problem;
        SaveProblemText.Transform.Parent!.GameObject.SetActive(problem != null);
        SubtitleText?.GameObject.SetActive(problem == null);
        // The folder is in the log; on the screen the file's name says enough and leaves room for the reason.
        if (problem != null) SaveProblemText.Value = char.ToUpperInvariant(problem[0]) + problem[1..].Replace(AccountMgr.FullPath, Path.GetFileName(AccountMgr.FullPath), StringComparison.Ordinal) + ".";
    }

    /// <summary>Keeps the field's text as the player's name, exactly as typed (an empty name too).</summary>
    public void UpdateName()
    {
        AccountMgr.AccountData.Name = PlayerNameField.Text;
        AccountMgr.Save();
        // The player's own row on the leaderboard below would go on showing the old name until the next match.
        // A field still being edited ends its edit as the scene is torn down, when the row may be gone.
        if (RankMgr.Instance is { PlayerUI.NameText: { } row }) row.Value = PlayerNameField.Text;
    }
}
