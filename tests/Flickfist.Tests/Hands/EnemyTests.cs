/*
 * Checks the bot's hand by setting its stats or its failure chance and then either calling
 * AttemptFlick directly or letting frames run until the bot acts. WithBot prepares an active bot
 * on a seeded table, so the random draws repeat from run to run. Tests of a single flick set
 * MatchEnded so that its outcome starts no new phase, while timing tests count frames at 60 to the
 * second and allow a frame or two at the limits. Chances and strengths are checked as numbers,
 * waits as ranges over several seeds.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>The bot's hand: its stats, its dice, its timings, and where its fist meets the coin.</summary>
public class EnemyTests
{
    /// <summary>
    /// Stats go in before SetStats, which works the flick parameters out from them. The defaults
    /// give a failure chance of 0.25, a step of 0.15 and a power increase of 0.0101; the frame at
    /// the end lets the activated hand run once.
    /// </summary>
    private static HandsTable WithBot(int seed = 1234, int strength = 1, int accuracy = 0)
    {
        var t = new HandsTable(seed);
        t.Enemy.Strength = strength;
        t.Enemy.Accuracy = accuracy;
        t.Enemy.SetStats();
        t.Enemy.GameObject.SetActive(true);
        t.Run(1);
        return t;
    }

    /// <summary>
    /// The rows fit three straight lines with floors. Chance is 0.25 - 0.0075 x accuracy, not below
    /// 0: accuracy 20 gives 0.10 and 34 would give -0.005, so 0. The step is 0.15 - 0.0025 x
    /// accuracy, not below 0.01: 34 gives 0.065, 56 reaches the floor. Power increase is 0.01 +
    /// strength / 10000, so 42 gives 0.0142.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0.25f, 0.15f, 0.01f)]
    [InlineData(20, 0, 0.10f, 0.10f, 0.01f)]
    [InlineData(34, 0, 0f, 0.065f, 0.01f)]
    [InlineData(56, 0, 0f, 0.01f, 0.01f)]
    [InlineData(200, 0, 0f, 0.01f, 0.01f)]
    [InlineData(0, 42, 0.25f, 0.15f, 0.0142f)]
    [InlineData(61, 42, 0f, 0.01f, 0.0142f)]
    public void The_stats_set_the_flick_parameters(int accuracy, int strength, float chance, float increase, float powerIncrease)
    {
        var t = new HandsTable();
        t.Enemy.Accuracy = accuracy;
        t.Enemy.Strength = strength;
        t.Enemy.SetStats();
        Assert.Equal(chance, t.Enemy.BadFlickChance, 5);
        Assert.Equal(chance, t.Enemy.OrgBadFlickChance, 5);
        Assert.Equal(increase, t.Enemy.BadFlickChanceIncrease, 5);
        Assert.Equal(powerIncrease, t.Enemy.FlickPowerIncrease, 6);
    }

    [Fact]
    public void The_chance_of_a_failed_return_grows_through_a_rally_and_restarts_after_a_failure()
    {
        var t = WithBot(seed: 99);
        // The outcome alone is under test here: no state change may start an attack round.
        t.Gm.MatchEnded = true;
        // Attempts and failures counted by the chance in force, in whole per cent.
        var trials = new Dictionary<int, (int Tried, int Failed)>();
        var chain = new List<float>();
        for (var match = 0; match < 2500; match++)
        {
            // Puts the chance back to 0.25, so each simulated match climbs 0.25, 0.40, 0.55 and so
            // on until a return fails.
            t.Enemy.SetStats();
            for (var attempt = 0; attempt < 10; attempt++)
            {
                // Read before the attempt, because AttemptFlick itself moves the chance on.
                var before = t.Enemy.BadFlickChance;
                if (match == 0) chain.Add(before);
                // No round is running to clear these flags, so they are cleared by hand; a Crashed
                // read afterwards can then only come from this attempt.
                t.Gm.SpinCoin.Crashed = false;
                t.Enemy.Attempted = false;
                t.Enemy.AttemptFlick();
                var failed = t.Gm.SpinCoin.Crashed;
                // Rounding absorbs the float error of repeated steps, and the cap gathers chances
                // above 1.05 under level 105.
                var level = (int)MathF.Round(MathF.Min(before, 1.05f) * 100f);
                // A level not met before gives (0, 0).
                var (tried, f) = trials.GetValueOrDefault(level);
                trials[level] = (tried + 1, f + (failed ? 1 : 0));
                // After a failure the chance starts again from the stats' value, plus one step.
                Assert.Equal(failed ? 0.40f : before + 0.15f, t.Enemy.BadFlickChance, 4);
                if (failed)
                {
                    Assert.Equal(0.40f, t.Enemy.BadFlickChance, 4);
                    break;
                }
            }
        }
        // Only match 0 fills the chain, and it has a second entry only if the first return
        // succeeds, which the fixed seed decides.
        Assert.Equal(new[] { 0.25f, 0.40f }, chain.Take(2).Select(c => MathF.Round(c, 2)));
        foreach (var (level, expected) in new[] { (25, 0.25), (40, 0.40), (55, 0.55), (70, 0.70) })
        {
            // Higher levels are reached less often: about 2500 tries at 25, 1875 at 40, 1125 at 55
            // and 506 at 70. Level 85 would see only some 150, too few for the 300 asked here, so
            // it is left out.
            var (tried, failed) = trials[level];
            Assert.True(tried > 300, $"level {level}: {tried} trials");
            Assert.InRange((double)failed / tried, expected - 0.05, expected + 0.05);
        }
        // Above 1 every return fails.
        foreach (var (level, (tried, failed)) in trials)
            if (level >= 100) Assert.Equal(tried, failed);
    }

    [Fact]
    public void A_failed_return_still_plays_the_flick_and_the_hit_effect()
    {
        var t = WithBot();
        t.Gm.MatchEnded = true;
        // A chance of 2 is above any draw between 0 and 1, so this return must fail.
        t.Enemy.BadFlickChance = 2f;
        var hits = t.Gm.HitEffect.PlayCount;
        t.Enemy.AttemptFlick();
        Assert.True(t.Gm.SpinCoin.Crashed);
        Assert.Equal("Flick", t.Enemy.LeftArm.CurrentState);
        Assert.Equal(hits + 1, t.Gm.HitEffect.PlayCount);
        // The charge is back at 1 even though the return failed.
        Assert.Equal(1f, t.Enemy.FlickPower);
    }

    [Fact]
    public void A_good_return_goes_back_down_the_table_with_the_charged_power()
    {
        var t = WithBot();
        t.Gm.MatchEnded = true;
        t.Gm.SpinCoin.GameObject.SetActive(true);
        t.Enemy.BadFlickChance = 0f;
        t.Enemy.FlickPower = 4f;
        t.Enemy.AttemptFlick();
        // Read with no frame run in between, so neither friction nor a collision has changed what
        // the flick gave.
        var v = t.Gm.SpinCoin.Rb.Velocity;
        // Force 0.4 x 4 along (s, 0, -1) with s in [-0.1, 0.1]; spin -25 - 2 x 4.
        Assert.Equal(-1.6f, v.Z, 3);
        Assert.InRange(v.X, -0.16f - 1e-4f, 0.16f + 1e-4f);
        Assert.Equal(33f, t.Gm.SpinCoin.Rb.AngularVelocity.Y, 2);
        // One strength point above the 1 that WithBot set: a good return raises the rate from
        // 0.0101 to 0.0102.
        Assert.Equal(0.01f + 2f / 10000f, t.Enemy.FlickPowerIncrease, 6);
    }

    [Fact]
    public void The_bot_returns_a_coming_coin_once_its_fist_is_within_a_quarter_of_it()
    {
        var t = WithBot();
        t.Enemy.BadFlickChance = 0f;
        t.Rally(States.EnemyFlick, new Vector3(0.1f, TableLayout.CoinRideY, -0.5f));
        // With the coin marked as moving the bot has a return to make, not an opening flick with
        // its wait.
        t.Gm.CoinMoving = true;
        t.Gm.SpinCoin.Rb.Velocity = new Vector3(0, 0, 0.8f);
        var far = new List<float>();
        var attemptedAt = float.NaN;
        for (var i = 0; i < 120 && float.IsNaN(attemptedAt); i++)
        {
            // Measured before the frame in which the bot decides. The coin covers about 0.013 a
            // frame at 0.8 a second, so the distance noted can differ a little from the 0.25 that
            // triggers the flick; hence the range 0.2 to 0.3 below.
            var before = Vector3.Distance(t.Gm.SpinCoin.Transform.Position, t.Enemy.DorvelCollider.Transform.Position);
            t.Run(1);
            if (t.Enemy.Attempted) attemptedAt = before;
            else far.Add(before);
        }
        Assert.False(float.IsNaN(attemptedAt));
        // Its fist on the coin's line: the bot tracks coin x + 0.35 with a fist 0.35 to its left.
        // It started 0.15 to the side of the coin's line and has closed most of that.
        Assert.InRange(t.Enemy.DorvelCollider.Transform.Position.X - t.Gm.SpinCoin.Transform.Position.X, -0.08f, 0.08f);
        // In no frame did the bot let the coin come nearer than 0.2 without trying.
        Assert.All(far, d => Assert.True(d > 0.2f));
        Assert.InRange(attemptedAt, 0.2f, 0.3f);
        Assert.True(t.Gm.SpinCoin.Rb.Velocity.Z < 0f);
        // Its turn passes to the player when the coin crosses: it may flick again next time.
        t.Gm.SetStateWithoutEntry(States.PlayerFlick);
        t.Run(1);
        Assert.False(t.Enemy.Attempted);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void The_opening_flick_leaves_after_a_wait_of_125_to_2_seconds(int seed)
    {
        var t = WithBot(seed);
        t.Rally(States.EnemyFlick, new Vector3(0.05f, TableLayout.CoinRideY, -0.3f));
        var frames = t.Until(() => t.Gm.CoinMoving, 200, "the bot's opening flick");
        Assert.InRange(frames / 60f, 1.25f - 1f / 60f, 2f + 1f / 60f);
        Assert.True(t.Enemy.Attempted);
        Assert.Equal(1f, t.Enemy.FlickPower);
        // The opening flick leaves at 0.5 whatever wait was drawn, although the charge grows
        // meanwhile; a return's speed is 0.4 x its power instead.
        Assert.Equal(-0.5f, t.Gm.SpinCoin.Rb.Velocity.Z, 3);
        Assert.Equal(25f, t.Gm.SpinCoin.Rb.AngularVelocity.Y, 2);
        // Meanwhile the hand slid beside the coin: root at coin x + 0.35.
        Assert.Equal(0.05f + 0.35f, t.Enemy.Transform.Position.X, 2);
    }

    [Fact]
    public void The_opening_flick_is_skipped_if_the_coin_already_moves()
    {
        var t = WithBot();
        t.Rally(States.EnemyFlick, new Vector3(0.05f, TableLayout.CoinRideY, -0.3f));
        // Half a second, less than the shortest wait of 1.25 s, so the flick is still pending and
        // charging.
        t.Run(30);
        var charged = t.Enemy.FlickPower;
        Assert.True(charged > 1f);
        // Something else got the coin going during the wait (here: it is on our side as if flicked).
        t.Gm.CoinMoving = true;
        t.PlaceCoin(TableLayout.PlayerCoinStart);
        t.Gm.SetStateWithoutEntry(States.PlayerFlick);
        // With the 30 frames above this makes 3 s, past the longest wait of 2 s, so a flick still
        // pending would have left by now.
        t.Run(150);
        Assert.False(t.Enemy.Attempted);
        // An unchanged charge shows both that charging stopped and that no flick set it back to 1.
        Assert.Equal(charged, t.Enemy.FlickPower);
        Assert.Equal(Vector3.Zero, t.Gm.SpinCoin.Rb.Velocity);
        Assert.NotEqual("Flick", t.Enemy.LeftArm.CurrentState);
    }

    [Fact]
    public void The_fist_goes_down_half_a_second_to_a_second_and_a_half_after_a_lost_exchange()
    {
        var delays = new List<float>();
        for (var seed = 1; seed <= 12; seed++)
        {
            var t = WithBot(seed);
            t.Gm.SpinCoin.GameObject.SetActive(true);
            t.Gm.ChangeState(States.EnemyDrop);
            var frames = t.Until(() => t.Gm.CurrentStage == States.DamageEnemy, 120, "the bot's fist down");
            delays.Add(frames / 60f);
            Assert.True(t.Enemy.DorvelCollider.Enabled);
            Assert.Equal("Drop", t.Enemy.LeftArm.CurrentState);
        }
        Assert.All(delays, d => Assert.InRange(d, 0.5f - 1f / 60f, 1.5f + 1f / 60f));
        // The waits may span a full second, so twelve seeds spreading over more than 0.4 s rule
        // out a constant.
        Assert.True(delays.Max() - delays.Min() > 0.4f, "the delay is drawn, not fixed");
    }

    [Theory]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_bots_shot_leaves_one_to_two_seconds_after_the_fist_is_down(int seed)
    {
        var t = WithBot(seed);
        t.Gm.SpinCoin.GameObject.SetActive(true);
        t.Gm.ChangeState(States.PlayerDrop);
        Assert.Equal("PreAttack", t.Enemy.LeftArm.CurrentState);
        // The player's tap has to come after the transition, when the drop phase takes input.
        t.Until(() => !t.Gm.Transitioning, 120, "the end of the transition");
        var rig = t.Gm.MainCamera.Transform.Parent!;
        // Kept from before the tap, to show later that the pull has moved the camera.
        var tilt = rig.EulerAngles.X;
        Pointer.Tap(t.Host, HandsTable.Finger);
        Assert.Equal(States.DamagePlayer, t.Gm.CurrentStage);
        // Tension: the thumb (and the coin on it) draws back while the camera tilts.
        t.Run(30);
        // Half a second in, the shot cannot have left yet, as its shortest wait is 1 s; the pull
        // is seen under way.
        Assert.True(t.Enemy.IncreaseTension);
        Assert.NotEqual(tilt, rig.EulerAngles.X);
        var frames = t.Until(() => t.Gm.HurtCoin.Shot, 150, "the bot's shot") + 31; // the tap's release frame and the 30 above
        Assert.InRange(frames / 60f, 1f - 1f / 60f, 2f + 2f / 60f);
        Assert.True(t.Enemy.LeftArm.Enabled);
        Assert.False(t.Enemy.ThumbIK.Enabled);
        Assert.False(t.Enemy.IncreaseTension);
        Assert.Equal("Attack", t.Enemy.LeftArm.CurrentState);
        // The handle must end at this one place however long the pull lasted, so that no draw is
        // carried into a later shot.
        Assert.Equal(new Vector3(0.2543f, 0.5331f, -1.2502f), t.Enemy.ThumbHandle.LocalPosition);
        // Power d x m + 3 down the table, d in [1, 2], m in [1, 3].
        Assert.InRange(-t.Gm.HurtCoin.Rb.Velocity.Z, 4f - 1e-3f, 9f + 1e-3f);
    }

    [Fact]
    public void A_new_round_clears_the_turn_and_lets_the_bot_open_again()
    {
        var t = WithBot();
        t.Rally(States.EnemyFlick, TableLayout.EnemyCoinStart);
        Assert.True(t.Until(() => t.Gm.CoinMoving, 200, "the coin moving") > 0);
        Assert.True(t.Enemy.Attempted);
        // Attempted stays set after the opening flick; without this reset the second rally would
        // begin with the bot's turn already spent.
        t.Enemy.ResetHand();
        Assert.False(t.Enemy.Attempted);
        t.Rally(States.EnemyFlick, TableLayout.EnemyCoinStart);
        // More than 0 frames means the coin was at rest when the wait began, so it was a second
        // flick that set it going.
        Assert.True(t.Until(() => t.Gm.CoinMoving, 200, "the coin moving") > 0);
    }
}
