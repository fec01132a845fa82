/*
 * Drives the human's hand through the pointer in the stages around the flick: steering the arm
 * handle in a rally, charging and releasing the attack coin, and putting the fist down. Drag moves
 * the finger a frame at a time for the steering tests, and AttackRound builds by hand the pose,
 * coin and stage that a shot needs. The stage and the Transitioning flag decide what a press does,
 * so tests set both before touching the screen. The last tests cover what a hand reset clears and
 * the static blood switch.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>The human's hand outside the flick: steering by drag, the shot, the fist going down.</summary>
public class PlayerSteerShootDropTests
{
    /// <summary>Finger down, then dragged a few pixels a frame in one screen direction.</summary>
    private static void Drag(HandsTable t, Vector2 step, int frames, Action? eachFrame = null)
    {
        var at = HandsTable.Finger;
        Pointer.Down(t.Host, at);
        for (var i = 0; i < frames; i++)
        {
            at += step;
            Pointer.Move(t.Host, at);
            // Runs after the frame of each move, so a caller can inspect the states in between as
            // well as the final one. The finger is still down when Drag returns.
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// The patch spans x -0.4 to 0.3 and z -0.2 to 0.4. Each case pushes toward one edge and
    /// expects to end on it; NaN marks the axis that is not compared.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.3f, float.NaN)]
    [InlineData(-1f, 0f, -0.4f, float.NaN)]
    [InlineData(0f, 1f, float.NaN, 0.4f)]
    [InlineData(0f, -1f, float.NaN, -0.2f)]
    public void Steering_never_takes_the_arm_handle_off_its_patch(float sx, float sy, float edgeX, float edgeZ)
    {
        var t = new HandsTable();
        t.Rally(States.EnemyFlick, TableLayout.EnemyCoinStart);
        var handle = t.Player.ArmHandle;
        var y = handle.Position.Y;
        var outside = 0;
        // 200 frames at 0.45 per second come to 1.5, more than twice the patch's width, so the
        // handle is sure to reach the edge and be held there. Counting in each frame also catches
        // an overshoot that is corrected later.
        Drag(t, new Vector2(sx, sy) * 3f, 200, () =>
        {
            var p = handle.Position;
            if (p.X < -0.4f - 1e-5f || p.X > 0.3f + 1e-5f || p.Z < -0.2f - 1e-5f || p.Z > 0.4f + 1e-5f) outside++;
        });
        Assert.Equal(0, outside);
        var end = handle.Position;
        if (!float.IsNaN(edgeX)) Assert.Equal(edgeX, end.X, 4);
        if (!float.IsNaN(edgeZ)) Assert.Equal(edgeZ, end.Z, 4);
        Assert.Equal(y, end.Y);
    }

    [Fact]
    public void Screen_right_steers_toward_plus_x_and_screen_up_toward_plus_z_at_045_per_second()
    {
        var t = new HandsTable();
        t.Rally(States.EnemyFlick, TableLayout.EnemyCoinStart);
        var handle = t.Player.ArmHandle;
        var start = handle.Position;
        Drag(t, new Vector2(3f, 0f), 30);
        var moved = handle.Position - start;
        // Half a second of full deflection, less the first frame in which the finger only went down.
        Assert.InRange(moved.X, 0.45f * 29f / 60f - 0.002f, 0.45f * 30f / 60f);
        Assert.Equal(0f, moved.Z, 5);

        // Lifting the finger ends the first drag, so the second starts from a fresh press. The
        // start is read again after the lift, which keeps any movement in that frame out of the
        // second measurement.
        Pointer.Up(t.Host, HandsTable.Finger);
        start = handle.Position;
        Drag(t, new Vector2(0f, 3f), 30);
        moved = handle.Position - start;
        Assert.InRange(moved.Z, 0.45f * 28f / 60f, 0.45f * 30f / 60f);
        Assert.InRange(MathF.Abs(moved.X), 0f, 0.01f);
    }

    [Fact]
    public void Steering_needs_the_finger_down_and_a_rally()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerDrop, TableLayout.EnemyCoinStart);
        var start = t.Player.ArmHandle.Position;
        // The press itself puts the fist down and moves the stage on to DamagePlayer; the drag
        // that follows must not shift the handle in that stage either, hence the exact comparison.
        Drag(t, new Vector2(3f, 0f), 30);
        Assert.Equal(start, t.Player.ArmHandle.Position);
    }

    /// <summary>
    /// Sets up the human's attack without playing the transition. SetStateWithoutEntry skips the
    /// stage's own set-up, so the root, the pose and the coins are arranged here first. The 20
    /// frames at the end let the pose settle before a test reads the thumb.
    /// </summary>
    private static HandsTable AttackRound(int strength)
    {
        var t = new HandsTable(strength: strength);
        // The attacking pose of the round transition, and the attack coin on the thumb.
        t.Player.Transform.Position = new Vector3(-0.06f, 0f, 0.065f);
        t.Player.PreAttack();
        t.Gm.SpinCoin.GameObject.SetActive(false);
        t.Gm.HurtCoin.GameObject.SetActive(true);
        var rb = t.Gm.HurtCoin.Rb;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.Position = t.Player.ThumbHandle.Position;
        rb.Velocity = Vector3.Zero;
        t.Gm.SetStateWithoutEntry(States.DamageEnemy);
        t.Gm.Transitioning = false;
        t.Run(20);
        return t;
    }

    /// <summary>
    /// Charge grows by 0.1 a frame up to half the strength level. Level 2 reaches its cap of 1
    /// within 30 frames but has 0.3 after 3; level 10 has 3 after 30 frames, still under its cap of
    /// 5. Level 0 cannot charge at all.
    /// </summary>
    [Theory]
    [InlineData(0, 30, 0f)]
    [InlineData(2, 30, 1f)]
    [InlineData(2, 3, 0.3f)]
    [InlineData(10, 30, 3f)]
    public void A_held_shot_charges_up_to_half_the_strength_level(int strength, int held, float damagePower)
    {
        var t = AttackRound(strength);
        var thumbZ = t.Player.ThumbHandle.Position.Z;
        Pointer.Down(t.Host, HandsTable.Finger);
        // Starts at 1 because the press already counts as the first held frame.
        for (var i = 1; i < held; i++) Pointer.Move(t.Host, HandsTable.Finger);
        // While held: the arm animator is off, the thumb solver aims, the thumb draws back.
        Assert.False(t.Player.LeftArm.Enabled);
        Assert.True(t.Player.ThumbIK.Enabled);
        // The thumb draws back 0.0005 a frame, 0.015 over 30 frames, and its world z stays between
        // -1.1 and -1.0.
        Assert.Equal(Math.Clamp(thumbZ - 0.0005f * held, -1.1f, -1.0f), t.Player.ThumbHandle.Position.Z, 4);
        Assert.Equal(damagePower, t.Player.DamagePower, 4);

        Pointer.Up(t.Host, HandsTable.Finger);
        var rb = t.Gm.HurtCoin.Rb;
        Assert.True(t.Gm.HurtCoin.Shot);
        // Power = DamagePower x 0.5 + 3 straight up the table, with accuracy 0's spread of at most 0.15 sideways.
        Assert.Equal(damagePower * 0.5f + 3f, rb.Velocity.Z, 3);
        // The spread scales with the power: at full charge for level 2 the power is 3.5, so the
        // coin may drift sideways by up to 0.525.
        Assert.InRange(MathF.Abs(rb.Velocity.X), 0f, 0.15f * (damagePower * 0.5f + 3f) + 1e-4f);
        Assert.True(t.Player.LeftArm.Enabled);
        Assert.False(t.Player.ThumbIK.Enabled);
        Assert.Equal("Attack", t.Player.LeftArm.CurrentState);
        // The release also puts the handle back to its local rest, undoing the draw.
        Assert.Equal(TableLayout.PlayerThumbRest, t.Player.ThumbHandle.LocalPosition);
    }

    [Fact]
    public void Only_the_first_release_of_an_attack_round_shoots()
    {
        var t = AttackRound(strength: 4);
        t.HoldAndRelease(5);
        var first = t.Gm.HurtCoin.Rb.Velocity;
        var power = t.Player.DamagePower;
        // At level 4, 20 more frames would be enough to reach the cap of 2, so an unchanged power
        // shows that the second hold charges nothing. The animator must stay on as well, since a
        // charging hold would switch it off.
        t.HoldAndRelease(20);
        Assert.Equal(power, t.Player.DamagePower);
        Assert.Equal("Attack", t.Player.LeftArm.CurrentState);
        Assert.True(t.Player.LeftArm.Enabled);
        Assert.NotEqual(Vector3.Zero, first);
    }

    [Fact]
    public void Before_the_shot_the_attack_coin_rides_on_the_thumb()
    {
        var t = AttackRound(strength: 0);
        // Moves the thumb without any press; a single frame has to be enough for the coin to
        // follow. Height is not compared, as the coin's y is frozen.
        t.Player.ThumbHandle.Position += new Vector3(0.02f, 0f, -0.03f);
        t.Run(1);
        var coin = t.Gm.HurtCoin.Transform.Position;
        var thumb = t.Player.ThumbHandle.Position;
        Assert.Equal(thumb.X, coin.X, 4);
        Assert.Equal(thumb.Z, coin.Z, 4);
    }

    [Fact]
    public void A_tap_after_a_lost_exchange_puts_the_fist_down_but_not_while_the_table_is_reset()
    {
        var t = new HandsTable();
        t.Gm.SetStateWithoutEntry(States.PlayerDrop);
        t.Gm.Transitioning = true;
        Pointer.Tap(t.Host, HandsTable.Finger);
        Assert.Equal(States.PlayerDrop, t.Gm.CurrentStage);
        Assert.False(t.Player.DorvelCollider.Enabled);

        t.Gm.Transitioning = false;
        // Only a press this time, with no release: the fist goes down as soon as the finger
        // touches.
        Pointer.Down(t.Host, HandsTable.Finger);
        Assert.Equal(States.DamagePlayer, t.Gm.CurrentStage);
        Assert.True(t.Player.DorvelCollider.Enabled);
        Assert.Equal("Drop", t.Player.LeftArm.CurrentState);
    }

    [Fact]
    public void Resetting_a_hand_lifts_its_fist_and_keeps_the_score()
    {
        var t = new HandsTable();
        t.Gm.SetStateWithoutEntry(States.PlayerDrop);
        Pointer.Tap(t.Host, HandsTable.Finger);
        // These values differ from what a fresh hand has, so the assertions can tell a cleared
        // value from a kept one.
        t.Player.Damage = 7.5f;
        t.Player.Hits = 2;
        t.Player.FlickPower = 3f;
        t.Player.DamagePower = 1f;
        var increase = t.Player.FlickPowerIncrease;

        // The reset clears what belongs to one attempt: the fist, the pose and both charges.
        // Damage, hits and the growth of the charge rate last beyond it.
        t.Player.ResetHand();

        Assert.False(t.Player.DorvelCollider.Enabled);
        Assert.Equal("Idle", t.Player.LeftArm.CurrentState);
        Assert.Equal(1f, t.Player.FlickPower);
        Assert.Equal(0f, t.Player.DamagePower);
        Assert.Equal(7.5f, t.Player.Damage);
        Assert.Equal(2, t.Player.Hits);
        Assert.Equal(increase, t.Player.FlickPowerIncrease);
    }

    [Fact]
    public void With_the_blood_switch_off_an_impact_sprays_no_blood()
    {
        var t = new HandsTable();
        SdkMgr.BloodEnabled = false;
        var pool = ObjectPooler.Instance!;
        // Makes sure the pool exists, because the lookup below depends on this key.
        Assert.True(pool.poolDictionary.ContainsKey("ImpactBlood"));
        t.Player.PlayImpactBlood(new Vector3(0, 0.5f, -0.9f));
        t.Enemy.PlayImpactBlood(new Vector3(0, 0.5f, -0.1f));
        Assert.DoesNotContain(pool.poolDictionary["ImpactBlood"], o => o.ActiveSelf);

        // The counterpart with the switch on shows that this call does take an object from the
        // pool, so the empty result above is owed to the switch.
        SdkMgr.BloodEnabled = true;
        t.Player.PlayImpactBlood(new Vector3(0, 0.5f, -0.9f));
        Assert.Contains(pool.poolDictionary["ImpactBlood"], o => o.ActiveSelf);
        // The switch is static and would carry over into later tests if left on.
        SdkMgr.BloodEnabled = false;
    }
}
