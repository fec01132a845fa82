using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    private void StartCoinToss()
    {
        UIMgr.Instance?.ShowCoinTossPanel();
        CoinToss();
    }

    private void CoinToss()
    {
        var rb = FlipCoin.GetComponent<Rigidbody>()!;
        // One physics step of 200 throws a coin of mass 1 about 0.8 high.
        rb.AddForce(Vector3.UnitY * 200f, ForceMode.Force);
        var spin = GameRandom.Range(30, 50);
        rb.MaxAngularVelocity = spin;
        rb.AngularVelocity = new Vector3(0, 0, -spin);
    }

    /// <summary>The toss coin has touched the ground: the side facing up decides who flicks first.</summary>
    public void SetCoinResults(bool playerFirst)
    {
        ChangeState(playerFirst ? States.PlayerFlick : States.EnemyFlick);
        UIMgr.Instance?.CoinTossUI?.ShowResults(playerFirst);
        StartCoroutine(TransitionToNewRound());
        MainCamera.Transform.TweenRotation(TableLayout.CameraRigRestAngles, 0.5f);
        // A duel counts in no figure of the account's.
        if (Duel == null) SdkMgr.LogEvent("Match Started", new Dictionary<string, object> { ["fb_level"] = AccountMgr.AccountData.Games });
    }
}
