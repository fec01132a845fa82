using System.Collections;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    private static readonly Vector3 TutorialServeDirection = new(0, 0, -1f);
    private static readonly WaitForSeconds TutorialServeDelay = new(1.5f);

    /// <summary>
    /// Lays the table out for the tutorial: the coin on the human's side waiting for the first flick, no
    /// opponent, no attack coin. The state is set directly; no entry action belongs to this set-up.
    /// </summary>
    public void InitialFlickTutorial()
    {
        CoinMoving = false;
        // Held until the first flick; the human's input is not blocked by it during the tutorial.
        Transitioning = true;

        LaySpinCoin(TableLayout.PlayerCoinStart);
        SetStateWithoutEntry(States.PlayerFlick);
        if (Enemy is Enemy bot) bot.BadFlickChance = 0f;
        HurtCoin.hit = false;

        ReadyRally();
        Enemy.GameObject.SetActive(false);
        (Player as Player)?.UpdateDistances();
    }

    /// <summary>
    /// The tutorial's flick: always straight along the table with the same gentle push, whatever the
    /// charge, and without curve, so a beginner's coin goes where it is sent.
    /// </summary>
    public void FlickCoinTutorial(Vector3 direction)
    {
        CoinMoving = true;
        Transitioning = false;
        SpinCoin.CurveForce = 0f;
        var rb = SpinCoin.Rb;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(0, direction.Y, direction.Z) * 0.75f, ForceMode.Impulse);
        rb.MaxAngularVelocity = 25f;
        rb.AngularVelocity = new Vector3(0, -25f, 0);

        var tutorial = TutorialMgr.Instance;
        if (tutorial != null && tutorial.Step == 1) tutorial.ChangeStep(2);
    }

    /// <summary>Lays the coin at the table's centre, and after a moment serves it toward the human.</summary>
    public IEnumerator ReturnCoinTutorial()
    {
        LaySpinCoin(TableLayout.TutorialServeStart);
        yield return TutorialServeDelay;
        FlickCoinTutorial(TutorialServeDirection);
    }
}
