using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

public class ContinuousCollisionTests
{
    // A coin at 5 m/s travels 0.1 a step, twice the wall's thickness: where the wall falls within a step
    // decides whether a discrete test would see it at all, so start from several phases.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.013f)]
    [InlineData(0.031f)]
    [InlineData(0.047f)]
    [InlineData(0.071f)]
    [InlineData(0.089f)]
    public void A_fast_coin_does_not_pass_through_a_thin_wall(float start)
    {
        Blank();
        var wall = Box("Wall", new Vector3(0, 0, 0.5f), new Vector3(1, 0.2f, 0.05f));
        var coin = Coin("Coin", new Vector3(0, 0, start));
        var log = Log(coin);
        coin.Velocity = new Vector3(0, 0, 5);

        Steps(30);

        Assert.True(coin.Transform.Position.Z < 0.475f, $"the coin ended at z {coin.Transform.Position.Z}");
        Assert.InRange(log.CollisionsWith(wall), 1, 2);
    }

    [Fact]
    public void A_coin_edge_on_at_speed_does_not_pass_through_a_thin_wall()
    {
        Blank();
        Box("Wall", new Vector3(0, 0, 0.5f), new Vector3(1, 0.2f, 0.05f));
        var coin = Coin("Coin", new Vector3(0, 0, 0.02f));
        coin.Transform.EulerAngles = new Vector3(90, 0, 0); // its thin side leads
        coin.Velocity = new Vector3(0, 0, 5);

        Steps(30);

        Assert.True(coin.Transform.Position.Z < 0.475f, $"the coin ended at z {coin.Transform.Position.Z}");
    }

    [Theory]
    [InlineData(0.3f, -3f)]
    [InlineData(0.31f, -3f)]
    [InlineData(0.33f, -5f)]
    [InlineData(0.5f, 0f)]
    public void A_falling_coin_lands_with_one_report(float height, float speed)
    {
        // Continuous detection first stops the coin a hair above the ground, then lets it settle: Jitter
        // ends that pair and begins another, which must not read as a second landing.
        Blank(gravity: true);
        var ground = Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        var coin = Coin("Coin", new Vector3(0, height, 0));
        coin.Velocity = new Vector3(0, speed, 0);
        var coinLog = Log(coin);
        var groundLog = Log(ground);

        Steps(60);

        Assert.Equal(1, coinLog.CollisionsWith(ground));
        Assert.Single(groundLog.Collisions);
        Assert.InRange(coin.Transform.Position.Y, 0.003f, 0.0055f); // resting on the top, sunk at most a millimetre
    }

    [Fact]
    public void A_tossed_coin_spinning_up_to_49_rad_s_lands_on_a_thin_table_and_stays_on_it()
    {
        // The toss: one step of 200 N up, a spin of 30 to 49 rad/s about z; it comes down tumbling, rim first.
        var sunk = new List<string>();
        for (var run = 0; run < 40; run++)
        {
            var spin = 30 + run % 20;
            Blank(gravity: true);
            Box("Table", new Vector3(0, 0.33f, 0), new Vector3(0.9f, 0.06f, 1.75f));
            var coin = Coin("Coin", new Vector3(0, 0.365f, -0.5f + run / 20 * 0.0037f));
            coin.Drag = 0.05f;
            coin.GetComponent<Collider>()!.Bounciness = 0.3f;
            var log = Log(coin);
            Steps(5);
            coin.AddForce(new Vector3(0, 200, 0));
            coin.MaxAngularVelocity = spin;
            coin.AngularVelocity = new Vector3(0, 0, -spin);

            var lowest = float.MaxValue;
            for (var i = 0; i < 150; i++)
            {
                Steps(1);
                lowest = MathF.Min(lowest, coin.Transform.Position.Y);
            }
            // Its centre never more than 1 cm under its flat resting height (0.365), and back on top at the end.
            if (lowest < 0.355f || coin.Transform.Position.Y < 0.36f || log.Collisions.Count == 0)
                sunk.Add($"spin {spin} run {run}: lowest {lowest}, final {coin.Transform.Position.Y}, reports {log.Collisions.Count}");
        }
        Assert.Empty(sunk);
    }
}
