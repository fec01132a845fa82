/*
 * Pins down the numbers of the human's flick: charge per held frame, the edges between grades, the
 * push on the coin, and how upgrades shift them. Tests build a HandsTable, call Rally to set the
 * stage and lay the coin still, then use HoldAndRelease and read the coin's body and the player's
 * counters. The coin is placed relative to the hit spot, so the cases hold wherever the hand
 * rests. The threshold tests skip the pointer and read the distances or call GradeOf directly.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>The human's flick: hold to charge, release, graded by where the coin sits beside the hit spot.</summary>
public class PlayerFlickTests
{
    public enum Outcome { Good, Perfect, Bad, OutOfReach }

    private const int Held = 30; // frames the finger is down: the charge is 1 + 30 x 0.01

    /// <summary>
    /// Reach is the straight distance in x and z, while the other edges look at dx alone. Offsets
    /// -0.160 and 0.050 are 0.168 apart and in reach; -0.160 and 0.080 are 0.179 apart and out of
    /// it, although dx by itself would be perfect.
    /// </summary>
    [Theory]
    // Accuracy 0: reach 0.175, struck at dx <= -0.05, perfect at dx <= -0.125 (dx = hit spot x - coin x).
    [InlineData(-0.100f, 0f, Outcome.Good)]
    [InlineData(-0.052f, 0f, Outcome.Good)]
    [InlineData(-0.048f, 0f, Outcome.Bad)]
    [InlineData(0.030f, 0f, Outcome.Bad)]
    [InlineData(-0.123f, 0f, Outcome.Good)]
    [InlineData(-0.127f, 0f, Outcome.Perfect)]
    [InlineData(-0.160f, 0.050f, Outcome.Perfect)]
    [InlineData(-0.160f, 0.080f, Outcome.OutOfReach)]
    [InlineData(-0.100f, -0.150f, Outcome.OutOfReach)]
    public void A_release_is_graded_by_the_coins_offset_from_the_hit_spot(float dx, float dz, Outcome expected)
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(dx, dz));
        // The list is static and outlives a test, so it is emptied just before the flick to leave
        // this release's pulses alone in it.
        Haptics.Played.Clear();

        t.HoldAndRelease(Held);

        var p = t.Player;
        var rb = t.Gm.SpinCoin.Rb;
        var charge = 1f + Held * 0.01f;
        switch (expected)
        {
            case Outcome.Good:
            case Outcome.Perfect:
            {
                var perfect = expected == Outcome.Perfect;
                Assert.Equal(perfect ? 0 : 1, p.Flicks);
                Assert.Equal(perfect ? 1 : 0, p.PerfectFlicks);
                Assert.Equal(new[] { perfect ? HapticKind.Medium : HapticKind.Light }, Haptics.Played);
                Assert.True(t.Gm.CoinMoving);
                // A struck flick spends the charge, which returns to its base of 1.
                Assert.Equal(1f, p.FlickPower);
                // The push: P = charge - 2 dx, doubled when perfect; the coin leaves at 0.4 P toward the bot
                // and spins at 2 P + 25.
                var power = (charge - 2f * dx) * (perfect ? 2f : 1f);
                // At dx -0.100 the power is 1.3 + 0.2 = 1.5, giving speed 0.6 and spin -28. At
                // -0.127 it is 1.554 doubled to 3.108, giving 1.243 and -31.2. The clamp to 0.5
                // and 5 does not bite in these cases.
                Assert.Equal(Math.Clamp(power * 0.4f, 0.5f, 5f), rb.Velocity.Z, 3);
                Assert.Equal(-(2f * power + 25f), rb.AngularVelocity.Y, 2);
                Assert.Equal(States.PlayerFlick, t.Gm.CurrentStage);
                break;
            }
            // A bad release loses the exchange: the coin crashes and the stage moves on to the
            // human's drop. The charge is not spent here.
            case Outcome.Bad:
                Assert.True(t.Gm.SpinCoin.Crashed);
                Assert.Equal(States.PlayerDrop, t.Gm.CurrentStage);
                Assert.Equal(0, p.Flicks + p.PerfectFlicks);
                Assert.Equal(charge, p.FlickPower, 4);
                break;
            case Outcome.OutOfReach:
                Assert.False(t.Gm.CoinMoving);
                Assert.False(t.Gm.SpinCoin.Crashed);
                Assert.Equal(States.PlayerFlick, t.Gm.CurrentStage);
                Assert.Equal(0, p.Flicks + p.PerfectFlicks);
                Assert.Empty(Haptics.Played);
                break;
        }
        // Every release plays the flick and wakes the hit spot, whatever the grade.
        Assert.Equal("Flick", p.LeftArm.CurrentState);
        Assert.True(p.HitSpot.Enabled);
    }

    [Fact]
    public void Untouched_the_hit_spot_sits_beside_the_coins_start_for_a_good_flick()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, TableLayout.PlayerCoinStart);
        var hit = t.Player.HitSpot.Transform.Position;
        // The coin's start is taken to be at x 0, so dx is simply the hit spot's x. The range is
        // the band for a good flick at accuracy 0, between the perfect and the miss edge.
        var dx = hit.X - 0f;
        Assert.InRange(dx, -0.125f, -0.05f);
        Assert.True(Vector3.Distance(hit, TableLayout.PlayerCoinStart) <= 0.175f);

        t.HoldAndRelease(10);
        Assert.Equal(1, t.Player.Flicks);
    }

    [Fact]
    public void A_release_out_of_reach_keeps_the_charge_for_the_next_attempt()
    {
        var t = new HandsTable();
        // A dz of 0.3 alone exceeds the reach of 0.175, so this release strikes nothing, and its
        // 20 frames leave the charge at 1.2.
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f, 0.3f));
        t.HoldAndRelease(20);
        Assert.Equal(1.2f, t.Player.FlickPower, 4);

        t.PlaceCoin(t.BesideHitSpot(-0.1f));
        t.HoldAndRelease(10);
        // The second flick pushes with both charges: 1 + 30 x 0.01, plus the offset's 0.2.
        Assert.Equal(0.4f * (1.3f + 0.2f), t.Gm.SpinCoin.Rb.Velocity.Z, 3);
    }

    [Fact]
    public void A_hold_during_the_bots_turn_charges_nothing_and_its_release_does_nothing()
    {
        var t = new HandsTable();
        // The coin on the bot's half (on ours the coin would hand the turn back at once).
        t.Rally(States.EnemyFlick, TableLayout.EnemyCoinStart);
        t.HoldAndRelease(40);
        Assert.Equal(States.EnemyFlick, t.Gm.CurrentStage);
        Assert.Equal(1f, t.Player.FlickPower);
        Assert.False(t.Gm.CoinMoving);
        Assert.Equal(0, t.Player.Flicks);
        Assert.Equal("Idle", t.Player.LeftArm.CurrentState);
    }

    [Fact]
    public void Input_is_ignored_while_the_table_is_being_reset()
    {
        var t = new HandsTable();
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        // Set after Rally, which clears the flag itself. The coin lies where a release would
        // otherwise be a good flick, so the flag alone must stop it.
        t.Gm.Transitioning = true;
        t.HoldAndRelease(20);
        Assert.Equal(1f, t.Player.FlickPower);
        Assert.False(t.Gm.CoinMoving);
        Assert.Equal("Idle", t.Player.LeftArm.CurrentState);
    }

    [Fact]
    public void Charging_gets_faster_with_every_struck_flick_by_the_strength_level()
    {
        var t = new HandsTable(strength: 50);
        Assert.Equal(0.015f, t.Player.FlickPowerIncrease, 6);
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        t.HoldAndRelease(5);
        // Level 50 starts at 0.01 + 50 / 10000 = 0.015, and the struck flick adds the same 0.005
        // again.
        Assert.Equal(0.02f, t.Player.FlickPowerIncrease, 6);
        // A missed attempt changes nothing.
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f, 0.5f));
        t.HoldAndRelease(5);
        Assert.Equal(0.02f, t.Player.FlickPowerIncrease, 6);
    }

    /// <summary>
    /// Each level adds 0.0001 to the reach and the miss edge and 0.0002 to the perfect edge. The
    /// reach stops at 0.2: level 400 would give 0.215. The perfect edge moves twice as fast and
    /// overtakes the miss edge past level 750, where both are 0.025.
    /// </summary>
    [Theory]
    [InlineData(0, 0.175f, -0.05f, -0.125f)]
    [InlineData(100, 0.185f, -0.04f, -0.105f)]
    [InlineData(400, 0.2f, -0.01f, -0.045f)]
    [InlineData(1000, 0.2f, 0.05f, 0.075f)]
    public void The_grading_distances_follow_the_accuracy_level(int accuracy, float reach, float miss, float perfect)
    {
        var t = new HandsTable(accuracy: accuracy);
        Assert.Equal(reach, t.Player.DistFromCoin, 5);
        Assert.Equal(miss, t.Player.DistForMiss, 5);
        Assert.Equal(perfect, t.Player.DistForPerfect, 5);
    }

    [Theory]
    // Accuracy 0: reach 0.175, struck at dx <= -0.05, perfect at dx <= -0.125; a margin of 0.004 moves each
    // edge inwards to 0.171, -0.054 and -0.129.
    [InlineData(0.173f, -0.100f, 0f, FlickGrade.Good)]
    [InlineData(0.173f, -0.100f, 0.004f, FlickGrade.OutOfReach)]
    [InlineData(0.100f, -0.052f, 0f, FlickGrade.Good)]
    [InlineData(0.100f, -0.052f, 0.004f, FlickGrade.Bad)]
    [InlineData(0.100f, -0.127f, 0f, FlickGrade.Perfect)]
    [InlineData(0.100f, -0.127f, 0.004f, FlickGrade.Good)]
    [InlineData(0.100f, -0.131f, 0.004f, FlickGrade.Perfect)]
    public void A_margin_moves_every_grade_edge_inwards(float distance, float dx, float margin, FlickGrade expected)
    {
        var t = new HandsTable();
        // GradeOf takes distance and dx as separate values, so a case can test one edge without
        // being a possible position, such as distance 0.100 with dx -0.127.
        Assert.Equal(expected, t.Player.GradeOf(distance, dx, margin));
    }

    [Fact]
    public void With_the_perfect_threshold_past_the_miss_threshold_every_struck_flick_is_perfect()
    {
        // At level 1000 the miss edge is 0.05 and the perfect edge 0.075. An offset of 0.03 is
        // inside both, so no struck offset is left that would grade as merely good.
        var t = new HandsTable(accuracy: 1000);
        t.Rally(States.PlayerFlick, t.BesideHitSpot(0.03f));
        t.HoldAndRelease(5);
        Assert.Equal(1, t.Player.PerfectFlicks);
        Assert.Equal(0, t.Player.Flicks);
    }
}
