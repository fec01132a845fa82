/*
 * Closes a decided match: a duel goes to EndDuel and returns before the account is touched, while
 * a one-player result is logged, counted, saved and then shown on the end panel.
 */
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    /// <summary>Records the result, counts the match and saves. The state stays where the match ended.</summary>
    private void EndGame(bool playerWon)
    {
        if (Duel != null)
        {
            EndDuel(playerWon);
            return;
        }
        if (playerWon)
        {
            Confetti.GameObject.SetActive(true);
            Confetti.Play();
        }
        // Read before the increment, so the event leaves this match out: at 4 it logs 4, and 5 is
        // saved.
        var games = AccountMgr.AccountData.Games;
        SdkMgr.LogEvent(playerWon ? "Match Won" : "Match Lost", new Dictionary<string, object> { ["fb_level"] = games });
        AccountMgr.AccountData.Games = MathEx.SaturatingAdd(games, 1);
        AccountMgr.Save();
        MatchStats.RecordResult(playerWon);
        MatchEnded = true;
        GameAudio.MatchResult(playerWon);
        var ui = UIMgr.Instance;
        ui?.ShowEndPanel();
        ui?.EndUI?.UpdateWinner(playerWon);
    }
}
