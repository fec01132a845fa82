using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Matchmaking: shows the player's stats at once, "searches" for a moment, then presents the opponent
/// that the match controller makes up, announces the match and moves on to the coin toss. There is no
/// network; the search is a pause that lets the player read the two stat blocks.
/// </summary>
public class FindingEnemyUI : BaseUI
{
    // ----- scene data -----
    public StatUI PlayerStats = null!;
    public StatUI EnemyStats = null!;

    /// <summary>Presents the found opponent: transparent until then.</summary>
    internal CanvasGroup FoundPanel = null!;

    /// <summary>Shown while searching.</summary>
    internal GameObject SearchingPanel = null!;

    /// <summary>"GET READY!", inactive until the opponent has been presented.</summary>
    internal Text StartingText = null!;

    private static readonly WaitForSeconds PresentTime = new(1f);
    private static readonly WaitForSeconds ReadyTime = new(1.25f);

    public override void Show()
    {
        base.Show();
        UpdatePlayerStats();
        Panel.Alpha = 0f;
        Panel.TweenAlpha(1f, 0.25f).OnComplete(() => StartCoroutine(AnimatePanel()));
        ScreenMotion.Pop(PlayerStats.Transform);
    }

    public void UpdatePlayerStats()
    {
        var account = AccountMgr.AccountData;
        PlayerStats.StrengthStat.Value = "LEVEL " + ScreenMotion.Number(Level(account, UpgradeType.Strength));
        PlayerStats.AccuracyStat.Value = "LEVEL " + ScreenMotion.Number(Level(account, UpgradeType.Accuracy));
        PlayerStats.WinStat.Value = ScreenMotion.Number(account.Trophy);
        PlayerStats.NameText.Value = account.Name;
    }

    private void UpdateEnemyStats()
    {
        var hand = GameMgr.Instance!.Enemy;
        var bot = hand as Enemy ?? hand.GetComponent<Enemy>()!;
        EnemyStats.StrengthStat.Value = "LEVEL " + ScreenMotion.Number(bot.Strength);
        EnemyStats.AccuracyStat.Value = "LEVEL " + ScreenMotion.Number(bot.Accuracy);
        EnemyStats.WinStat.Value = ScreenMotion.Number(bot.Wins);
        EnemyStats.NameText.Value = hand.Name;
    }

    private IEnumerator AnimatePanel()
    {
        yield return new WaitForSeconds(GameRandom.Range(0.5f, 1.5f));

        var gm = GameMgr.Instance!;
        // Asking for the name also rolls the bot's stats.
        gm.Enemy.Name = gm.GetBotName();
        gm.Enemy.GameObject.SetActive(true);
        UpdateEnemyStats();
        SearchingPanel.SetActive(false);
        FoundPanel.Alpha = 1f;
        ScreenMotion.Pop(EnemyStats.Transform);
        yield return PresentTime;

        StartingText.GameObject.SetActive(true);
        StartingText.Value = "GET READY!";
        yield return ReadyTime;

        gm.ChangeState(States.CoinFlip);
    }

    private static int Level(AccountData account, UpgradeType type) =>
        account.Upgrades.TryGetValue(type, out var level) ? level : 0;
}
