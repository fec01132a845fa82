using System.Collections;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The end of the table a hand plays from: the near end (the camera's), or the far end across the table.</summary>
public enum TableEnd : byte
{
    Near,
    Far,
}

/// <summary>
/// A person's hand: hold to steer and charge, release to flick; in a won attack round hold to draw the
/// thumb back and release to shoot; in a lost one tap to put the fist down. The one-player game's hand
/// plays the near end with every device at once; in a duel a second one plays the far end, turned half
/// round, with the second player's device, and both play at level 0. The rules are written once, in the
/// hand's own frame: at the far end the screen's directions and the table's z turn round with the hand.
/// </summary>
public class Player : PlayerController
{
    public SphereCollider HitSpot = null!;
    public int PerfectFlicks;
    public int Flicks;
    internal float DistFromCoin;
    internal float DistForPerfect;
    internal float DistForMiss;

    // ----- scene data -----

    /// <summary>Which end the hand plays from.</summary>
    public TableEnd End;

    /// <summary>The one device the hand obeys in a duel; null: the one-player game's controls, every device at once.</summary>
    public HandControls? Controls;

    /// <summary>Upgrades left out (a duel): every rule at level 0, whatever the account holds.</summary>
    public bool AtLevelZero;

    private static readonly WaitForSeconds FlickContactDelay = new(0.015f);

    private float Level(UpgradeType type) =>
        AtLevelZero ? 0 : AccountMgr.AccountData.Upgrades.TryGetValue(type, out var level) ? level : 0;

    /// <summary>+1 at the near end, -1 at the far end: the hand's frame against the table's (x and z alike).</summary>
    private float Turn => End == TableEnd.Far ? -1f : 1f;

    /// <summary>The state in which this hand is to flick the coin.</summary>
    internal States FlickState => End == TableEnd.Far ? States.EnemyFlick : States.PlayerFlick;

    /// <summary>The state in which this hand has lost the exchange and is to put its fist down.</summary>
    internal States DropState => End == TableEnd.Far ? States.EnemyDrop : States.PlayerDrop;

    /// <summary>The state in which this hand has won the exchange and shoots at the other's fist.</summary>
    internal States ShootState => End == TableEnd.Far ? States.DamagePlayer : States.DamageEnemy;

    /// <summary>The hand's press is held now (its device's in a duel; any device's otherwise).</summary>
    internal bool Held => Controls?.Held ?? PlayControls.Held;
    private bool Pressed => Controls?.Pressed ?? PlayControls.Pressed;
    private bool Released => Controls?.Released ?? PlayControls.Released;
    private Vector3 Steer => Controls?.Steer ?? PlayControls.Steer;

    /// <summary>The pointer's drag steers this hand: the one-player hand's, or a duel hand's played with the pointer.</summary>
    private bool DragSteers => Controls == null || Controls.Device == HandDevice.Pointer;

    public override void Start()
    {
        base.Start();
        HitSpot.Enabled = false;
        var rules = GameRules.Current;
        HitSpot.Radius += Level(UpgradeType.Accuracy) / rules.HitSpotAccuracyDivisor;
        FlickPowerIncrease = rules.FlickCharge + Level(UpgradeType.Strength) / rules.StrengthChargeDivisor;
    }

    /// <summary>The grading distances from the current Accuracy level.</summary>
    public void UpdateDistances()
    {
        var rules = GameRules.Current;
        var a = Level(UpgradeType.Accuracy);
        DistFromCoin = Math.Clamp(rules.Reach + a / rules.ReachAccuracyDivisor, rules.Reach, rules.ReachMax);
        DistForMiss = rules.MissEdge + a / rules.MissAccuracyDivisor;
        DistForPerfect = rules.PerfectEdge + a / rules.PerfectAccuracyDivisor;
    }

    public override void Update()
    {
        var gm = GameMgr.Instance;
        if (gm == null) return;
        if (gm.Transitioning && !TutorialMgr.ActivateTutorial) return;
        var state = gm.CurrentStage;
        // A frame without game time (paused, or the window covered) moves nothing: the charge grows once a
        // frame, and the frame the pause begins in is still a whole one, whichever runs first in it.
        if (Time.Stopped) return;
        var held = Held;
        var steer = Steer;
        var turn = Turn;

        // Keys and the pad steer without a press, as a finger steers only while it is down.
        if ((state == States.PlayerFlick || state == States.EnemyFlick) && (held || steer != Vector3.Zero))
        {
            var d = steer != Vector3.Zero || !DragSteers ? steer : VirtualJoystick.Instance?.InputDirection ?? Vector3.Zero;
            // The heading is the screen's, for either player (right is right); the bounds are the hand's own,
            // turned round at the far end.
            var pos = ArmHandle.Position;
            var target = pos + new Vector3(d.X, 0f, d.Y);
            var next = MathEx.Lerp(pos, target, Time.DeltaTime * 0.45f);
            next.X = Math.Clamp(next.X * turn, -0.4f, 0.3f) * turn;
            next.Z = Mirrored(Math.Clamp(Mirrored(next.Z), -0.2f, 0.4f));
            next.Y = pos.Y;
            ArmHandle.Position = next;
        }

        if (state == FlickState)
        {
            // Once per rendered frame, so the charge follows the frame rate.
            if (held) FlickPower += FlickPowerIncrease;
            if (Released)
            {
                StartCoroutine(AttemptFlick());
                HitSpot.Enabled = true;
            }
        }

        if (state == ShootState)
        {
            var coin = gm.HurtCoin.Transform;
            if (!Shot)
            {
                var thumb = ThumbHandle.Position;
                coin.Position = new Vector3(thumb.X, coin.Position.Y, thumb.Z);
            }
            if (held && !Shot)
            {
                LeftArm.Enabled = false;
                ThumbIK.Enabled = true;
                gm.ZoomInOnHurtCoin();
                DamagePower = Math.Clamp(DamagePower + GameRules.Current.ShotChargePerFrame, 0f, Level(UpgradeType.Strength) * GameRules.Current.ShotPowerPerStrength);
                var t = ThumbHandle.Position;
                t.Z = Mirrored(Math.Clamp(Mirrored(t.Z) - 0.0005f, -1.1f, -1.0f));
                ThumbHandle.Position = t;
                var most = Level(UpgradeType.Strength) * GameRules.Current.ShotPowerPerStrength;
                GameAudio.Charging(coin.Position, most > 0 ? DamagePower / most : 1f);
            }
            if (Released && !Shot)
            {
                LeftArm.Enabled = true;
                ThumbIK.Enabled = false;
                ThumbHandle.LocalPosition = TableLayout.PlayerThumbRest;
                Shot = true;
                LeftArm.Play("Attack");
                gm.ShootCoin(new Vector3(0, 0, turn), DamagePower * GameRules.Current.PlayerShotPowerPerCharge + GameRules.Current.PlayerShotPowerBase, Level(UpgradeType.Accuracy));
            }
        }

        if (state == DropState && Pressed) DropDorvels();
    }

    /// <summary>
    /// A world z as the near hand would see it: itself at the near end, turned about the line between the
    /// two serving points at the far end, so the near hand's measures serve both.
    /// </summary>
    private float Mirrored(float z) => End == TableEnd.Far ? 2f * TableLayout.EndsMeetZ - z : z;

    /// <summary>
    /// How a flick would be graded with the coin this far from the hit spot and this far across from it
    /// (hit spot x minus coin x): the one rule the flick, the on-screen guide and the player models read.
    /// A <paramref name="margin"/> moves every edge that much inwards, for a player model that wants to be
    /// sure of a grade rather than only just in it; the flick itself grades with none.
    /// </summary>
    internal FlickGrade GradeOf(float distance, float dx, float margin = 0f) =>
        distance > DistFromCoin - margin ? FlickGrade.OutOfReach
        : dx > DistForMiss - margin ? FlickGrade.Bad
        : dx <= DistForPerfect - margin ? FlickGrade.Perfect
        : FlickGrade.Good;

    /// <summary>The flick: a beat after the finger snaps, grade where the coin sits beside the hit spot.</summary>
    internal IEnumerator AttemptFlick()
    {
        FlickCoin();
        yield return FlickContactDelay;

        var gm = GameMgr.Instance!;
        var coin = gm.SpinCoin;
        var coinPos = coin.Transform.Position;
        if (Vector3.Distance(coinPos, HitSpot.Transform.Position) > DistFromCoin)
        {
            Graded?.Invoke(FlickGrade.OutOfReach);
            yield break;
        }

        var coinCentre = coin.OwnCollider.Bounds.Center;
        // Across from the hit spot in the hand's own frame: the far hand's right is the table's left.
        var turn = Turn;
        var dx = (HitSpot.Bounds.Center.X - coinCentre.X) * turn;
        var grade = GradeOf(0f, dx);
        Graded?.Invoke(grade);
        if (grade == FlickGrade.Bad)
        {
            GameAudio.Snap(SnapKind.Bad, coinPos, FlickPower);
            coin.Crash();
            yield break;
        }

        var p = FlickPower;
        FlickPower = 1f;
        var r = GameRandom.Range(-3.5f, 3.5f);
        p -= 2f * dx;
        if (grade == FlickGrade.Perfect)
        {
            PerfectFlicks++;
            gm.MainCamera.GetComponent<CameraShake>()?.ShakeCamera(0.1f, 0.5f);
            // A duel's news stands on the half of the hand that made it, in place of its grade there (the
            // cues'): on the other half it would cover the other hand's grade as that hand returned the coin.
            UIMgr.Instance?.GameUI?.ShowNotification("PERFECT!", GameUI.Meaning.Great, lower: gm.Duel != null && End == TableEnd.Near);
            gm.Vibrate(HapticKind.Medium);
            GameAudio.Snap(SnapKind.Perfect, coinPos, p);
            p *= GameRules.Current.PerfectPowerFactor;
            gm.PlayPerfectHitEffect(coinPos);
        }
        else
        {
            gm.Vibrate(HapticKind.Light);
            GameAudio.Snap(SnapKind.Good, coinPos, p);
            Flicks++;
            gm.PlayHitEffect(coinPos);
        }
        FlickPowerIncrease += Level(UpgradeType.Strength) / GameRules.Current.StrengthChargeDivisor;

        var direction = new Vector3(-dx * r * turn, 0f, turn);
        if (TutorialMgr.ActivateTutorial)
        {
            var tutorial = TutorialMgr.Instance;
            if (tutorial != null) tutorial.DidFlick = true;
            gm.FlickCoinTutorial(direction);
        }
        else
        {
            // The spin turns round with the hand, so the far hand's flick curves as the near hand's would, turned.
            gm.FlickCoin(direction, p, turn * (2f * p + 25f));
        }
    }

    protected override void DropDorvels()
    {
        base.DropDorvels();
        GameMgr.Instance?.ChangeState(End == TableEnd.Far ? States.DamageEnemy : States.DamagePlayer);
    }
}
