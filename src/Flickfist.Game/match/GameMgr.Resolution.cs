using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

public partial class GameMgr
{
    private static readonly Vector3 RigFollow = new(75, 0, 0);
    private const float RigFollowZ = -0.55f;

    private Transform Rig => MainCamera.Transform.Parent!;

    /// <summary>Pushes the spinning coin; the curve bends it back against the side it was aimed at.</summary>
    public void FlickCoin(Vector3 direction, float power, float spin)
    {
        CoinMoving = true;
        var force = Math.Clamp(power * 0.4f, 0.5f, 5f);
        SpinCoin.CurveForce = direction.X > 0 ? -0.006f : 0.006f;
        var rb = SpinCoin.Rb;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(direction * force, ForceMode.Impulse);
        rb.MaxAngularVelocity = spin;
        rb.AngularVelocity = new Vector3(0, -spin, 0);
    }

    public void CrashCoin() => SpinCoin.Crash();

    /// <summary>Shoots the attack coin; the lower the accuracy, the wider the sideways spread.</summary>
    public void ShootCoin(Vector3 direction, float power, float accuracy)
    {
        var rig = Rig;
        if (CurrentStage == States.DamageEnemy && Enemy.Hits >= GameRules.Current.HitsToWin - 1)
        {
            // This shot can decide the match: follow it down the table, unless the player asked for less
            // motion; the swoop is the camera's only, so the shot is the same either way.
            if (!UserSettings.Current.ReduceMotion)
            {
                rig.TweenPositionZ(RigFollowZ, 0.2f);
                rig.TweenRotation(RigFollow, 0.2f);
            }
            FollowCoin = true;
        }
        HurtCoin.Shot = true;
        power = Math.Clamp(power, 0.01f, 20f);
        var rules = GameRules.Current;
        var spread = Math.Clamp(accuracy / rules.ShotSpreadAccuracyDivisor - rules.ShotSpread, -rules.ShotSpread, 0f);
        var x = GameRandom.Range(spread, -spread);
        var rb = HurtCoin.Rb;
        rb.Velocity = Vector3.Zero;
        rb.AddForce(new Vector3(x, direction.Y, direction.Z) * power, ForceMode.Impulse);
        MainCamera.Transform.TweenLocalPositionZ(0f, 0f);
        rig.TweenRotation(TableLayout.CameraRigRestAngles, 0.1f);
    }

    /// <summary>The attack coin has struck a fist.</summary>
    public void OnImpact()
    {
        MainCamera.GetComponent<CameraShake>()?.ShakeCamera(0.15f, 1.5f);
        StartCoroutine(SlowMo());
        if (CurrentStage == States.DamagePlayer) StartCoroutine(PostProcessingImpact());
        Vibrate(HapticKind.Heavy);
        EvaluateRound();
    }

    private void EvaluateRound()
    {
        var rules = GameRules.Current;
        var r = GameRandom.Range(0f, rules.ShotDamageRandom);
        PlayerController defender;
        float damageBase, extra;
        States next;
        if (CurrentStage == States.DamageEnemy)
        {
            defender = Enemy;
            // A duel is played at level 0 on both sides, whatever the account has bought.
            damageBase = Duel != null ? 0 : AccountMgr.AccountData.Upgrades.GetValueOrDefault(UpgradeType.Strength);
            extra = Player.DamagePower;
            next = States.EnemyFlick;
        }
        else
        {
            defender = Player;
            if (Enemy is Enemy bot)
            {
                damageBase = bot.Strength;
                extra = GameRandom.Range(0f, bot.Strength * rules.BotShotExtraPerStrength);
            }
            else
            {
                // A duel's far hand strikes as the near hand does, at level 0.
                damageBase = 0;
                extra = Enemy.DamagePower;
            }
            next = States.PlayerFlick;
        }
        var damage = r + (extra + damageBase);
        GameAudio.Strike(HurtCoin.Transform.Position, damage);
        defender.Hits++;
        defender.Damage += damage;
        UIMgr.Instance?.GameUI?.UpdateDamage(defender == Player, damage);

        if (CheckHitWin(defender))
        {
            EndGame(defender == Enemy);
            return;
        }
        ChangeState(next);
        StartCoroutine(TransitionToNewRound());
    }

    private static bool CheckHitWin(PlayerController player) => player.Hits >= GameRules.Current.HitsToWin;

    /// <summary>The attack coin reached a wall before any fist.</summary>
    public void ShotMiss()
    {
        // The player's own shot going wide is bad news; the bot's going wide is good news.
        var players = CurrentStage == States.DamageEnemy;
        UIMgr.Instance?.GameUI?.ShowNotification("MISS!", players ? GameUI.Meaning.Bad : GameUI.Meaning.Good);
        GameAudio.Miss(HurtCoin.Transform.Position);
        var next = CurrentStage == States.DamageEnemy ? States.EnemyFlick : States.PlayerFlick;
        if (FollowCoin)
        {
            FollowCoin = false;
            var rig = Rig;
            rig.TweenPositionZ(TableLayout.CameraRigRest.Z, 0.1f);
            rig.TweenRotation(TableLayout.CameraRigRestAngles, 0.1f);
        }
        ChangeState(next);
        StartCoroutine(TransitionToNewRound());
    }

    /// <summary>The clock has run out: less damage wins; equal damage goes to fewer hits, the bot on a tie.</summary>
    private void CheckDamageWin()
    {
        // Two people: a clock run out with nothing between them is a draw, not the far seat's win.
        if (Duel != null && Enemy.Damage == Player.Damage && Enemy.Hits == Player.Hits)
        {
            EndDuel(nearWon: null);
            return;
        }
        if (Enemy.Damage > Player.Damage) EndGame(true);
        else if (Enemy.Damage < Player.Damage) EndGame(false);
        else EndGame(Player.Hits < Enemy.Hits);
    }

    /// <summary>One frame of the bot's wind-up: the view tilts, the thumb draws back with the coin on it.</summary>
    public void IncreaseTensionEnemy()
    {
        Rig.Rotate(new Vector3(-0.015f, 0, 0));
        var thumb = Enemy.ThumbHandle;
        var t = thumb.Position;
        var coin = HurtCoin.Transform;
        coin.Position = new Vector3(t.X, coin.Position.Y, t.Z);
        thumb.Position = new Vector3(t.X, t.Y, t.Z + 0.0015f);
    }

    public void ZoomInOnHurtCoin()
    {
        // Reduced motion: the view holds still while the thumb charges.
        if (UserSettings.Current.ReduceMotion) return;
        var cam = MainCamera.Transform;
        var p = cam.LocalPosition;
        p.Z = Math.Clamp(p.Z + 0.001f, 0f, 0.3f);
        cam.LocalPosition = p;
    }
}
