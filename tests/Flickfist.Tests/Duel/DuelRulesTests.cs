/*
 * Compares the two hands of a duel under the same conditions: grading, push and spin, upgrades,
 * devices, steering and the cues on screen. Most tests follow one path: build a DuelTable, pick
 * the hand for an end, use Rally to give it the turn with the coin at an offset from its hit spot,
 * then feed its device. Offsets are in the hand's own frame, so the same numbers describe mirrored
 * positions at the two ends.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>The far hand of a duel obeys the near hand's rules, turned half round: grades, powers, spin, level 0.</summary>
public class DuelRulesTests
{
    /// <summary>
    /// Both ends hold for the same number of frames, so their flicks carry equal charge and can be
    /// compared.
    /// </summary>
    private const int HeldFrames = 30;

    /// <summary>
    /// The pairs sit close to the edges: -0.052 and -0.048 lie either side of the strike edge at
    /// -0.05, and -0.127 is just past the perfect edge. The last three try the reach: (-0.160,
    /// 0.050) is about 0.168 from the hit spot, inside 0.175, while (-0.160, 0.080) and (-0.100,
    /// -0.150) are about 0.179 and 0.180 away, outside it.
    /// </summary>
    public static TheoryData<float, float> Offsets => new()
    {
        // Level 0: reach 0.175, struck at dx <= -0.05, perfect at dx <= -0.125 (dx in the hand's own frame).
        { -0.100f, 0f },
        { -0.052f, 0f },
        { -0.048f, 0f },
        { 0.030f, 0f },
        { -0.127f, 0f },
        { -0.160f, 0.050f },
        { -0.160f, 0.080f },
        { -0.100f, -0.150f },
    };

    /// <summary>
    /// What one flick led to; Grade stays null when the hand raised no Graded event.
    /// </summary>
    private sealed record Flick(FlickGrade? Grade, bool Crashed, Vector3 Velocity, float Spin, States After);

    /// <summary>
    /// Plays one flick on a fresh table, so nothing carries over between the two ends. The handler
    /// is attached before the hold, or the grade would be missed, and three frames follow so that
    /// the push or the change of stage has happened before it is read.
    /// </summary>
    private static Flick FlickFrom(TableEnd end, float dx, float dz, HandDevice near, HandDevice far)
    {
        var t = new DuelTable(near: near, far: far);
        var hand = end == TableEnd.Near ? t.Near : t.Far;
        hand.UpdateDistances();
        FlickGrade? grade = null;
        hand.Graded += g => grade = g;
        t.Rally(hand.FlickState, DuelTable.BesideHitSpot(hand, dx, dz));
        t.Hold(hand, HeldFrames);
        t.Run(3);
        var rb = t.Gm.SpinCoin.Rb;
        return new Flick(grade, t.Gm.SpinCoin.Crashed, rb.Velocity, rb.AngularVelocity.Y, t.Gm.CurrentStage);
    }

    [Theory]
    [MemberData(nameof(Offsets))]
    public void The_far_hand_grades_and_pushes_a_mirrored_flick_as_the_near_hand_does(float dx, float dz)
    {
        var near = FlickFrom(TableEnd.Near, dx, dz, HandDevice.Pointer, HandDevice.RightKeys);
        var far = FlickFrom(TableEnd.Far, dx, dz, HandDevice.Pointer, HandDevice.RightKeys);

        // When neither hand gives a grade, the null grades and the crash flags are the whole
        // comparison.
        Assert.Equal(near.Grade, far.Grade);
        Assert.Equal(near.Crashed, far.Crashed);
        if (near.Grade is FlickGrade.Good or FlickGrade.Perfect)
        {
            // The same push down the table the other way, the same spin turned round.
            Assert.True(near.Velocity.Z > 0.4f, $"near push {near.Velocity.Z}");
            // The last argument is a number of decimal places: the push must agree to four and the
            // spin to three.
            Assert.Equal(near.Velocity.Z, -far.Velocity.Z, 4);
            Assert.Equal(near.Spin, -far.Spin, 3);
            Assert.Equal(States.PlayerFlick, near.After);
            Assert.Equal(States.EnemyFlick, far.After);
        }
        else if (near.Grade == FlickGrade.Bad)
        {
            // A bad flick loses the exchange for the hand that made it.
            Assert.Equal(States.PlayerDrop, near.After);
            Assert.Equal(States.EnemyDrop, far.After);
        }
    }

    [Fact]
    public void Both_hands_play_at_level_zero_whatever_the_account_has_bought()
    {
        var t = new DuelTable();
        // The upgrades are bought after the load; each hand reads the account at every flick and shot.
        AccountMgr.AccountData.Upgrades[UpgradeType.Strength] = 40;
        AccountMgr.AccountData.Upgrades[UpgradeType.Accuracy] = 40;
        // The distances are refreshed after the upgrades are bought; otherwise the test would read
        // values set before the purchase and could not show an upgrade leaking in.
        t.Near.UpdateDistances();
        t.Far.UpdateDistances();
        var rules = GameRules.Current;
        foreach (var hand in new[] { t.Near, t.Far })
        {
            Assert.Equal(rules.Reach, hand.DistFromCoin);
            Assert.Equal(rules.PerfectEdge, hand.DistForPerfect);
            Assert.Equal(rules.MissEdge, hand.DistForMiss);
            Assert.Equal(rules.FlickCharge, hand.FlickPowerIncrease);
        }
    }

    [Theory]
    [InlineData(HandDevice.Pointer, HandDevice.RightKeys)]
    [InlineData(HandDevice.LeftKeys, HandDevice.RightKeys)]
    [InlineData(HandDevice.RightKeys, HandDevice.LeftKeys)]
    [InlineData(HandDevice.LeftKeys, HandDevice.Pointer)]
    [InlineData(HandDevice.Pad1, HandDevice.Pad2)]
    [InlineData(HandDevice.Pad2, HandDevice.Pad1)]
    public void Each_hand_hears_its_own_device_and_not_the_other_players(HandDevice near, HandDevice far)
    {
        var t = new DuelTable(near: near, far: far);
        DuelTable.ConnectPads();
        t.Rally(States.PlayerFlick, DuelTable.BesideHitSpot(t.Near, -0.1f, 0f));
        // The far player's press while the near hand is to flick charges nothing of the near hand's.
        for (var i = 0; i < 20; i++) t.Press(far, true);
        t.Press(far, false);
        // A power of 1 is the uncharged value, so twenty frames of the far player's press left
        // nothing here.
        Assert.Equal(1f, t.Near.FlickPower);
        Assert.False(t.Gm.CoinMoving);

        // The near player's own press must work in the same setup, or the silence above could come
        // from a hand that is unable to flick at all.
        t.Hold(t.Near, 20);
        t.Run(3);
        Assert.True(t.Gm.CoinMoving, "the near player's own press flicks");
    }

    [Theory]
    [InlineData(TableEnd.Near, 1f)]
    [InlineData(TableEnd.Near, -1f)]
    [InlineData(TableEnd.Far, 1f)]
    [InlineData(TableEnd.Far, -1f)]
    public void Steering_right_moves_either_hand_to_the_screens_right(TableEnd end, float heading)
    {
        var t = new DuelTable(near: HandDevice.LeftKeys, far: HandDevice.RightKeys);
        var hand = end == TableEnd.Near ? t.Near : t.Far;
        t.Rally(hand.FlickState, DuelTable.BesideHitSpot(hand, -0.1f, 0f));
        var before = hand.HitSpot.Transform.Position.X;
        // The sign of the heading picks the key within the hand's half: Far with -1 gives Left,
        // Near with 1 gives D.
        var key = end == TableEnd.Near ? heading > 0 ? Key.D : Key.A : heading > 0 ? Key.Right : Key.Left;
        Input.SetKeyHeld(key, true);
        t.Run(20);
        Input.SetKeyHeld(key, false);
        t.Run(1);
        // Multiplying by the heading lets one check serve both directions: a move of -0.03 under
        // heading -1 gives 0.03, which passes, while a move the wrong way comes out negative.
        var moved = hand.HitSpot.Transform.Position.X - before;
        // World +x is the screen's right for both players: the far hand is not steered back to front.
        Assert.True(moved * heading > 0.01f, $"moved {moved} for heading {heading}");
    }

    /// <summary>
    /// The first two rows put the same offset at both ends and expect the same grade, which fails
    /// if the guide reads the far hand's offset unmirrored.
    /// </summary>
    [Theory]
    [InlineData(TableEnd.Near, -0.160f, 0.050f, FlickGrade.Perfect)]
    [InlineData(TableEnd.Far, -0.160f, 0.050f, FlickGrade.Perfect)]
    [InlineData(TableEnd.Far, -0.100f, 0f, FlickGrade.Good)]
    [InlineData(TableEnd.Far, 0.030f, 0f, FlickGrade.Bad)]
    public void Each_player_sees_the_guide_and_the_meter_at_their_own_hand_in_their_own_turn(TableEnd end, float dx, float dz, FlickGrade grade)
    {
        var t = new DuelTable();
        var hand = end == TableEnd.Near ? t.Near : t.Far;
        hand.UpdateDistances();
        var cues = GameScene.Last.Cues;
        t.Rally(hand.FlickState, DuelTable.BesideHitSpot(hand, dx, dz));
        // The guide is read before any press, so it must grade the coin from its position alone.
        t.Run(2);
        Assert.Equal(grade, cues.GuideGrade);

        // The press is not released, so the hand is still charging when the meter is read.
        for (var i = 0; i < 20; i++) t.Press(hand.Controls!.Device, true);
        Assert.True(cues.MeterValue > 0f, "no meter while the hand charges");
    }
}
