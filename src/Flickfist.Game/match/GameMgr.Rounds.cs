using System.Collections;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    private static readonly WaitForSeconds WaitOneSecond = new(1f);

    /// <summary>
    /// Lays the spinning coin on the side that is to flick, announces the round after a second and
    /// releases the hands. The state of the coming round is set before this starts.
    /// </summary>
    private IEnumerator TransitionToNewRound()
    {
        HurtCoin.Shot = false;
        CoinMoving = false;
        Transitioning = true;

        LaySpinCoin(CurrentStage == States.EnemyFlick ? TableLayout.EnemyCoinStart : TableLayout.PlayerCoinStart);

        yield return WaitOneSecond;

        HurtCoin.hit = false;
        var ui = UIMgr.Instance;
        ui?.ShowGamePanel();
        Round++;
        // Announced on the half away from the coin that is to be flicked, so the serve is never hidden.
        ui?.GameUI?.ShowNotification("ROUND " + Round, lower: CurrentStage == States.EnemyFlick);

        ReadyRally();
        Transitioning = false;

        if (CurrentStage == States.PlayerFlick)
        {
            var hand = Player.Transform;
            hand.TweenPosition(TableLayout.PlayerRootStart with { Y = hand.Position.Y }, 0.25f);
        }
        else if (Duel != null)
        {
            var hand = Enemy.Transform;
            hand.TweenPosition(TableLayout.FarRootStart with { Y = hand.Position.Y }, 0.25f);
        }
    }

    /// <summary>The spinning coin lying still at a point of the table, face up, held to the table's plane.</summary>
    private void LaySpinCoin(Vector3 position)
    {
        var rb = SpinCoin.Rb;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        SpinCoin.Transform.Rotation = MathEx.FromEuler(-90, 180, 0);
        rb.Position = position;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;
    }

    /// <summary>A rally's table: the spinning coin alone in play (not crashed) and both hands back at rest.</summary>
    private void ReadyRally()
    {
        HurtCoin.GameObject.SetActive(false);
        FlipCoin.GameObject.SetActive(false);
        SpinCoin.GameObject.SetActive(true);
        SpinCoin.Crashed = false;

        Enemy.ResetHand();
        Player.ResetHand();
    }

    /// <summary>
    /// Brings both hands into the attack pose and, a second after the drop state was entered, puts the
    /// attack coin on the attacker's thumb.
    /// </summary>
    private IEnumerator TransitionToAttackRound(bool damagePlayer)
    {
        // The two waits are measured from the start, so the coin is on the thumb exactly one second
        // after the drop, however the first wait's frame fell.
        var start = Time.GameTime;
        Transitioning = true;

        var human = Player.Transform;
        if (Duel != null)
        {
            // Both hands people's: each stands where the other would, turned, thumb and fist on the middle line.
            var near = damagePlayer ? TableLayout.DuelDefenderRoot : TableLayout.DuelShooterRoot;
            var far = TableLayout.FarOf(damagePlayer ? TableLayout.DuelShooterRoot : TableLayout.DuelDefenderRoot);
            human.TweenPosition(near with { Y = human.Position.Y }, 1f);
            Enemy.Transform.TweenPosition(far with { Y = Enemy.Transform.Position.Y }, 1f);
        }
        else
        {
            human.TweenPosition(new Vector3(damagePlayer ? 0.07f : -0.06f, human.Position.Y, 0.065f), 1f);
            Enemy.Transform.TweenPosition(TableLayout.EnemyRootStart, 1f);
        }

        // Waiting frame by frame against the start keeps the sequence from allocating a wait object mid-round.
        while (Time.GameTime < start + 0.16 - 1e-7) yield return null;

        var attacker = damagePlayer ? Enemy : Player;
        attacker.LeftArm.Enabled = false;
        attacker.ThumbIK.Enabled = true;

        while (Time.GameTime < start + 1.0 - 1e-7) yield return null;

        var gameUI = UIMgr.Instance?.GameUI;
        if (Duel != null)
        {
            // Said to both, on the winner's half; each player's own prompt says what to do next.
            gameUI?.ShowNotification(damagePlayer ? "PLAYER 2 WINS THE ROUND" : "PLAYER 1 WINS THE ROUND", GameUI.Meaning.Good, lower: !damagePlayer);
        }
        else if (damagePlayer)
        {
            gameUI?.ShowNotification("You lost the round", GameUI.Meaning.Bad);
            gameUI?.TapToDropText?.SetActive(true);
        }
        else
        {
            // The player's strike lands on the bot's fist, up the table: the news stands on the player's half.
            gameUI?.ShowNotification("You won the round!", GameUI.Meaning.Good, lower: true);
        }

        SpinCoin.GameObject.SetActive(false);
        HurtCoin.GameObject.SetActive(true);

        var thumb = attacker.ThumbHandle.Position;
        var rb = HurtCoin.Rb;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        HurtCoin.Transform.Rotation = MathEx.FromEuler(0, 180, 0);
        rb.Position = thumb;
        rb.Velocity = Vector3.Zero;
        rb.AngularVelocity = Vector3.Zero;

        Transitioning = false;
    }
}
