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
        // The throw is the same every time and lands heads up in about three seeds of five. A one-player
        // match lives with that (every match opens alike); two people across a table would not, so in a
        // duel which of them heads stands for is drawn at each throw.
        if (Duel != null) _farCallsHeads = GameRandom.Range(0, 2) == 1;
    }

    private bool _farCallsHeads;

    /// <summary>The toss coin has touched the ground with heads up, or not.</summary>
    internal void TossLanded(bool headsUp) => SetCoinResults(headsUp != _farCallsHeads);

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
