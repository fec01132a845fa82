/*
 * Pins down the numbers with which GameMgr sends the two coins off: FlickCoin for the spinning
 * coin and ShootCoin for the attack coin. Most tests put the coin in place, make one call and read
 * velocity, spin or curve straight from the body before a frame runs, so friction and contacts
 * have no part in the result. Those about the curve's effect, the zoom and the rig run frames,
 * because these change over time. ReadyToShoot prepares the attack coin for the shooting tests.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Match;

public class FlickAndShotTests
{
    /// <summary>
    /// Speed is 0.4 times power, held between 0.5 and 5: 1.25 gives exactly 0.5, 5 gives 2, 12.5
    /// gives exactly 5, while 0.1 is raised from 0.04 and 40 cut from 16.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.5f)]
    [InlineData(1.25f, 0.5f)]
    [InlineData(5f, 2f)]
    [InlineData(12.5f, 5f)]
    [InlineData(40f, 5f)]
    public void A_flick_pushes_with_four_tenths_of_its_power_between_half_and_five(float power, float speed)
    {
        var m = MatchScene.Load();
        m.Gm.SetStateWithoutEntry(States.PlayerFlick);
        m.PlaceSpinCoin(-0.85f);
        m.SpinCoin.Rb.Velocity = new Vector3(3, 0, 3); // whatever it had is dropped

        m.Gm.FlickCoin(new Vector3(0, 0, 1), power, 2 * power + 25);

        Assert.True(m.Gm.CoinMoving);
        var v = m.SpinCoin.Rb.Velocity;
        Assert.Equal(0f, v.X);
        Assert.Equal(speed, v.Z, 0.0001f);
    }

    /// <summary>
    /// Only the sign of x counts, not its size, and zero goes with the negative side: 0 bends by
    /// 0.006, 0.0001 already by -0.006.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.006f)]
    [InlineData(-0.3f, 0.006f)]
    [InlineData(0.0001f, -0.006f)]
    [InlineData(0.3f, -0.006f)]
    public void The_curve_bends_against_the_side_the_flick_was_aimed_at(float x, float curve)
    {
        var m = MatchScene.Load();
        m.PlaceSpinCoin(-0.85f);
        m.Gm.FlickCoin(new Vector3(x, 0, 1), 5f, 35f);
        Assert.Equal(curve, m.SpinCoin.CurveForce);
    }

    [Theory]
    [InlineData(35f)] // the human's spin
    [InlineData(-29f)] // the bot's spin is negative
    public void A_flick_spins_the_coin_about_the_vertical_at_minus_the_spin(float spin)
    {
        var m = MatchScene.Load();
        m.PlaceSpinCoin(-0.85f);
        m.Gm.FlickCoin(new Vector3(0, 0, 1), 5f, spin);
        Assert.Equal(spin, m.SpinCoin.Rb.MaxAngularVelocity);
        Assert.Equal(new Vector3(0, -spin, 0), m.SpinCoin.Rb.AngularVelocity);
    }

    [Fact]
    public void The_curve_bends_a_straight_human_flick_toward_positive_x()
    {
        var m = MatchScene.Load();
        m.Gm.SetStateWithoutEntry(States.PlayerFlick);
        m.PlaceSpinCoin(-0.85f);
        m.Gm.FlickCoin(new Vector3(0, 0, 1), 5f, 35f);
        // The flick starts with no sideways speed, so whatever x the coin has after a third of a
        // second comes from the curve.
        m.Host.Run(20);
        Assert.True(m.SpinCoin.Rb.Velocity.X > 0f, $"sideways speed {m.SpinCoin.Rb.Velocity.X}");
    }

    /// <summary>
    /// The state is set without its entry code, so nothing has brought out the attack coin; it is
    /// activated and placed here by hand.
    /// </summary>
    private static MatchScene ReadyToShoot(States state)
    {
        var m = MatchScene.Load();
        m.Gm.SetStateWithoutEntry(state);
        m.HurtCoin.GameObject.SetActive(true);
        m.HurtCoin.Rb.Position = new Vector3(0.046f, 0.403f, -0.1f);
        return m;
    }

    [Theory]
    [InlineData(0f, 0.01f)]
    [InlineData(-2f, 0.01f)]
    [InlineData(4.5f, 4.5f)]
    [InlineData(25f, 20f)]
    public void A_shot_s_power_is_held_between_a_hundredth_and_twenty(float power, float speed)
    {
        var m = ReadyToShoot(States.DamagePlayer);
        // An accuracy of 1000 leaves no sideways spread, which lets the whole velocity be compared
        // exactly.
        m.Gm.ShootCoin(new Vector3(0, 0, -1), power, 1000f);
        Assert.True(m.HurtCoin.Shot);
        Assert.Equal(new Vector3(0, 0, -speed), m.HurtCoin.Rb.Velocity);
    }

    /// <summary>
    /// The cases fit a spread of 0.15 minus a thousandth of the accuracy, held between 0 and 0.15:
    /// 100 gives 0.05, 150 and above give 0, and a negative accuracy gives no more than 0.15.
    /// </summary>
    [Theory]
    [InlineData(150f, 0f)]
    [InlineData(400f, 0f)]
    [InlineData(100f, 0.05f)]
    [InlineData(0f, 0.15f)]
    [InlineData(-50f, 0.15f)]
    public void The_sideways_spread_narrows_with_accuracy(float accuracy, float spread)
    {
        var m = ReadyToShoot(States.DamagePlayer);
        var lo = float.MaxValue;
        var hi = float.MinValue;
        // The spread is random, so its limits are read from many shots. Each side must come within
        // a fifth of the limit, and none may pass it.
        for (var i = 0; i < 300; i++)
        {
            // The direction's own x is never used.
            m.Gm.ShootCoin(new Vector3(0.7f, 0, -1), 1f, accuracy);
            var x = m.HurtCoin.Rb.Velocity.X;
            lo = MathF.Min(lo, x);
            hi = MathF.Max(hi, x);
        }
        if (spread == 0f)
        {
            Assert.Equal(0f, lo);
            Assert.Equal(0f, hi);
        }
        else
        {
            Assert.InRange(lo, -spread, -spread * 0.8f);
            Assert.InRange(hi, spread * 0.8f, spread);
        }
    }

    [Fact]
    public void The_aiming_zoom_stops_at_three_tenths_and_the_shot_undoes_it()
    {
        var m = ReadyToShoot(States.DamagePlayer);
        // Called far more often than needed, with no frame between; the exact 0.3 shows that the
        // zoom stops there and does not overshoot.
        for (var i = 0; i < 400; i++) m.Gm.ZoomInOnHurtCoin();
        Assert.Equal(0.3f, m.Camera.LocalPosition.Z);

        m.Gm.ShootCoin(new Vector3(0, 0, -1), 5f, 0f);
        m.Host.RunFrame();
        Assert.Equal(0f, m.Camera.LocalPosition.Z);
    }

    [Fact]
    public void A_shot_turns_the_rig_back_to_its_resting_tilt()
    {
        var m = ReadyToShoot(States.DamagePlayer);
        m.Rig.Rotation = MathEx.FromEuler(50, 0, 0); // tilted by the bot's wind-up
        m.Gm.ShootCoin(new Vector3(0, 0, -1), 5f, 0f);
        // Seven frames are about 0.12 s, the time the rig gets to swing back.
        m.Host.Run(7);
        Assert.True(MathF.Abs(Quaternion.Dot(m.Rig.Rotation, MathEx.FromEuler(TableLayout.CameraRigRestAngles))) > 0.99999f);
        Assert.Equal(TableLayout.CameraRigRest.Z, m.Rig.Position.Z, 0.0001f);
    }
}
