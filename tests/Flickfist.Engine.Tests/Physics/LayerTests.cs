/*
 * Checks that PhysicsWorld's table of ignored layer pairs decides which colliders push and report
 * each other, for ordinary steps and for the sweep of fast bodies. Course builds a ball, a trigger
 * zone and a wall in one line; a test then sets the ignored pairs, runs steps and looks at reports
 * and the ball's final place. Blank also clears the table, so pairs must be set after the world is
 * built, never before.
 */
using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

public class LayerTests
{
    /// <summary>
    /// Two layers that differ from each other and from 0, the layer the coin keeps when none is
    /// set.
    /// </summary>
    private const int Ghosts = 5;
    private const int Sensors = 6;

    /// <summary>A ball rolled at a solid wall and through a trigger zone beyond it, on the layers given.</summary>
    private static (Rigidbody Ball, ContactLog BallLog, BoxCollider Wall, BoxCollider Zone) Course(int ballLayer, int wallLayer, int zoneLayer)
    {
        Blank();
        var ball = Ball("Ball", Vector3.Zero);
        ball.GameObject.Layer = ballLayer;
        // The ball meets the zone (x 0.2 to 0.4) before the wall (near face at 0.75), so a wall
        // that stops it cannot keep it from the zone.
        var zone = Box("Zone", new Vector3(0.3f, 0, 0), new Vector3(0.2f, 1, 1), trigger: true);
        zone.GameObject.Layer = zoneLayer;
        var wall = Box("Wall", new Vector3(0.8f, 0, 0), new Vector3(0.1f, 1, 1));
        wall.GameObject.Layer = wallLayer;
        ball.Velocity = new Vector3(2, 0, 0);
        return (ball, Log(ball), wall, zone);
    }

    [Theory]
    // ball, wall, zone layers; ignored pair; does the zone report, does the wall stop the ball
    [InlineData(0, 0, 0, -1, -1, true, true)]
    [InlineData(Ghosts, 0, 0, Ghosts, 0, false, false)] // the ball's layer meets neither
    [InlineData(0, Ghosts, 0, Ghosts, 0, true, false)] // only the wall is out of the ball's reach
    [InlineData(0, 0, Sensors, Sensors, 0, false, true)] // only the zone is
    [InlineData(0, Ghosts, Sensors, Ghosts, Sensors, true, true)] // ignoring two other layers changes nothing here
    [InlineData(Ghosts, Ghosts, Ghosts, Ghosts, Ghosts, false, false)] // a layer can be kept from itself
    public void Colliders_on_layers_that_do_not_meet_neither_push_nor_report(
        int ballLayer, int wallLayer, int zoneLayer, int ignoreA, int ignoreB, bool zoneReports, bool wallStops)
    {
        var (ball, log, wall, zone) = Course(ballLayer, wallLayer, zoneLayer);
        // A negative number in the data means that no pair is ignored; the table itself would
        // refuse it with an exception.
        if (ignoreA >= 0) PhysicsWorld.IgnoreLayerCollision(ignoreA, ignoreB);

        Steps(60);

        Assert.Equal(zoneReports ? 1 : 0, log.TriggersWith(zone));
        Assert.Equal(wallStops ? 1 : 0, log.CollisionsWith(wall));
        // Stopped, the ball's centre stays short of the near face at 0.75. Unhindered, it travels
        // 60 × 0.04 = 2.4 units, well past 1.5.
        if (wallStops) Assert.True(ball.Transform.Position.X < 0.75f, $"the wall stopped the ball at {ball.Transform.Position.X}");
        else Assert.True(ball.Transform.Position.X > 1.5f, $"the ball went through the wall to {ball.Transform.Position.X}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fast_body_with_continuous_collision_meets_only_the_layers_it_does_not_ignore(bool ignore)
    {
        Blank();
        // Fast enough to cross the thin wall within one step: only the sweep can catch it.
        var coin = Coin("Coin", Vector3.Zero);
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.02f, 1, 1));
        wall.GameObject.Layer = Ghosts;
        if (ignore) PhysicsWorld.IgnoreLayerCollision(0, Ghosts);
        var log = Log(coin);
        // That is 60 × 0.02 = 1.2 units a step against a wall 0.02 thick at 0.5, so no step ends
        // inside the wall.
        coin.Velocity = new Vector3(60, 0, 0);

        Steps(5);

        Assert.Equal(ignore ? 0 : 1, log.CollisionsWith(wall));
        if (ignore) Assert.True(coin.Transform.Position.X > 1f, $"the coin went on to {coin.Transform.Position.X}");
        else Assert.True(coin.Transform.Position.X < 0.5f, $"the wall stopped the coin at {coin.Transform.Position.X}");
    }

    [Fact]
    public void Ignoring_is_symmetric_can_be_undone_and_is_cleared_by_a_reset()
    {
        Blank();
        PhysicsWorld.IgnoreLayerCollision(Sensors, Ghosts);
        // Set in one order and read in the other, because a pair has no direction. Ignoring it
        // does not keep either layer from itself.
        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(Ghosts, Sensors));
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(Sensors, Sensors));

        PhysicsWorld.IgnoreLayerCollision(Ghosts, Sensors, ignore: false);
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(Sensors, Ghosts));

        PhysicsWorld.IgnoreLayerCollision(Ghosts, Ghosts);
        // Stands for the reset: the pair set just before must be gone in the new world.
        Blank();
        Assert.False(PhysicsWorld.GetIgnoreLayerCollision(Ghosts, Ghosts));
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, PhysicsWorld.LayerCount)]
    public void A_layer_outside_the_table_is_refused(int a, int b)
    {
        Blank();
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.IgnoreLayerCollision(a, b));
        Assert.Throws<ArgumentOutOfRangeException>(() => PhysicsWorld.GetIgnoreLayerCollision(a, b));
    }

    [Fact]
    public void An_object_on_a_layer_number_outside_the_table_meets_everything()
    {
        var (ball, log, wall, _) = Course(ballLayer: 40, wallLayer: 0, zoneLayer: 0);
        // Makes the wall's layer ignore each layer in the table. The ball on 40 has no entry
        // there, so no pair can exclude it and the wall still stops it; a lookup by its layer
        // number must not run out of range.
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++) PhysicsWorld.IgnoreLayerCollision(0, layer);

        Steps(60);

        Assert.Equal(1, log.CollisionsWith(wall));
        Assert.True(ball.Transform.Position.X < 0.75f);
    }
}
