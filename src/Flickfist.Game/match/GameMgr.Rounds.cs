using System.Collections;

namespace Flickfist.Game;

public partial class GameMgr
{
    private void StartCoinToss()
    {
    }

    private IEnumerator TransitionToAttackRound(bool damagePlayer)
    {
        yield break;
    }

    private void CheckDamageWin()
    {
    }
}
