using System.Collections;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The result screen: says who won, pays the trophies at once and the currency while it counts up on
/// screen, then offers the continue button, which loads the scene afresh for the next match.
/// </summary>
public class EndUI : BaseUI
{
    // ----- scene data -----
    internal Text ResultsText = null!;
    internal Text CurrencyRewardText = null!;
    internal Text TrophyRewardText = null!;
    internal Button ContinueButton = null!;

    private bool Won;

    // ----- a duel's end (scene data) -----
    internal GameObject[] PayoutRows = [];
    internal Text DuelNote = null!;
    internal Button RematchButton = null!;
    internal Button MenuButton = null!;

    private bool _duel;

    /// <summary>The card's flying rewards and confetti (scene data; absent, the card only counts).</summary>
    internal RewardShow? Rewards;

    private int _trophiesBefore;

    private static readonly WaitForSeconds BeforeCount = new(0.5f);
    private static readonly WaitForSeconds AfterCountStart = new(1.5f);

    /// <summary>Fills the outcome and the trophies while the screen is still hidden, and pays the trophies.</summary>
    public void UpdateWinner(bool playerWon)
    {
        var gm = GameMgr.Instance!;
        var trophies = gm.GetTrophy(playerWon);
        ResultsText.Value = playerWon ? "YOU WON!" : "YOU LOST!";
        ResultsText.Color = playerWon ? ScreenPalette.Green : ScreenPalette.Red;
        if (playerWon) Won = true;
        TrophyRewardText.Value = ScreenMotion.Gain(trophies);
        _trophiesBefore = AccountMgr.AccountData.Trophy;
        Rewards?.ShowTotals(_trophiesBefore, AccountMgr.AccountData.Currency);

        AccountMgr.AccountData.Trophy = MathEx.SaturatingAdd(AccountMgr.AccountData.Trophy, trophies);
        AccountMgr.Save();
        RankMgr.Instance!.UpdateLeaderboardView();
    }

    /// <summary>A duel's outcome (null: a draw), said for both players; nothing is paid, added or saved.</summary>
    public void ShowDuelWinner(bool? nearWon)
    {
        _duel = true;
        ResultsText.Value = nearWon switch { true => "PLAYER 1 WINS", false => "PLAYER 2 WINS", null => "DRAW" };
        ResultsText.Color = nearWon == null ? Color.White : ScreenPalette.Gold;
        DuelNote.Value = nearWon == null ? "THE COIN DECIDES WHO FLICKS FIRST" : "THE LOSER FLICKS FIRST";
    }

    public override void Show()
    {
        Panel.Alpha = 0f;
        base.Show();
        ContinueButton.GameObject.SetActive(false);
        if (_duel)
        {
            foreach (var row in PayoutRows) row.SetActive(false);
            DuelNote.GameObject.SetActive(true);
            Panel.TweenAlpha(1f, 0.25f).OnComplete(() => StartCoroutine(OfferRematch()));
            return;
        }
        Panel.TweenAlpha(1f, 0.25f).OnComplete(() => StartCoroutine(AnimatePanel()));
    }

    private static readonly WaitForSeconds BeforeRematch = new(0.75f);

    /// <summary>A duel's result: a moment to read who won, then the rematch and the menu; the duel counts as a match of the run.</summary>
    private IEnumerator OfferRematch()
    {
        ScreenMotion.Pop(ResultsText.Transform);
        MatchStats.RecordPayout();
        yield return BeforeRematch;
        RematchButton.GameObject.SetActive(true);
        MenuButton.GameObject.SetActive(true);
        ScreenMotion.Pop(RematchButton.Transform);
    }

    private IEnumerator AnimatePanel()
    {
        var gm = GameMgr.Instance!;
        var shown = 0;
        var earnings = gm.GetEarnings(Won);
        var coinsBefore = AccountMgr.AccountData.Currency;
        // Paid before the count starts: quitting during the count loses nothing.
        AccountMgr.AccountData.Currency = MathEx.SaturatingAdd(AccountMgr.AccountData.Currency, earnings);
        Rewards?.PayTrophies(_trophiesBefore, AccountMgr.AccountData.Trophy - _trophiesBefore);
        Rewards?.PayCoins(coinsBefore, AccountMgr.AccountData.Currency - coinsBefore, delay: 0.5f);
        if (Won) Rewards?.Celebrate();
        AccountMgr.Save();
        MatchStats.RecordPayout();
        ScreenMotion.PrepareGains(earnings);
        if (Won) ScreenMotion.Pop(ResultsText.Transform);
        yield return BeforeCount;

        Tween.To(() => shown, v => shown = v, earnings, 0.5f).OnUpdate(() =>
        {
            CurrencyRewardText.Value = ScreenMotion.Gain(shown);
            gm.Vibrate(HapticKind.Selection);
            GameAudio.CountTick(earnings > 0 ? shown / (float)earnings : 1f);
        });
        yield return AfterCountStart;

        ContinueButton.GameObject.SetActive(true);
        // A big button doubling in size would cover the card: it grows in from a little smaller instead.
        var t = ContinueButton.Transform;
        t.LocalScale = new System.Numerics.Vector3(0.6f);
        t.TweenScale(1f, 0.2f);
    }

    /// <summary>The continue button: the next match starts from a freshly loaded scene.</summary>
    public void ResetTemp() => LevelLoader.Instance!.LoadLevel("Game");
}
