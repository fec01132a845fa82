/*
 * Checks which contacts the physics step reports, to whom and how often: OnCollisionEnter for
 * solid pairs, triggers for pairs with a trigger collider. Log attaches a recorder to a body or
 * collider, and the tests compare the recorders of both sides after a number of steps. A report
 * marks the beginning of a contact, so a lasting one counts once and a new one needs a separation
 * first. The second class covers colliders that are switched off, before a step or by a report
 * within it.
 */
using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

public class ContactReportTests
{
    [Fact]
    public void A_solid_contact_is_reported_once_to_both_sides_with_point_normal_and_velocity()
    {
        Blank();
        var ball = Ball("Ball", Vector3.Zero);
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.1f, 1, 1));
        var ballLog = Log(ball);
        var wallLog = Log(wall);
        ball.Velocity = new Vector3(2, 0, 0);

        // At 0.04 a step the ball would cover 0.8 units unhindered, which is well past the wall's
        // near face at 0.45.
        Steps(20);
        // Then keep pressing the ball against the wall: the contact lasts, and is still reported only once.
        for (var i = 0; i < 40; i++)
        {
            // Added again before each step because a continuous force lasts for one step only.
            ball.AddForce(new Vector3(5, 0, 0));
            Steps(1);
        }

        var ballCollider = ball.GetComponent<Collider>()!;
        Assert.Equal(1, ballLog.CollisionsWith(wall));
        Assert.Equal(1, wallLog.CollisionsWith(ballCollider));
        // CollisionsWith counts reports about one collider; this also rules out reports about
        // anything else.
        Assert.Single(ballLog.Collisions);
        Assert.Single(wallLog.Collisions);

        var seenByBall = ballLog.Collisions[0];
        var seenByWall = wallLog.Collisions[0];
        // Each side's normal points from the other toward itself.
        Assert.True(Vector3.Distance(seenByBall.Normal, new Vector3(-1, 0, 0)) < 1e-3f, $"ball's normal {seenByBall.Normal}");
        Assert.True(Vector3.Distance(seenByWall.Normal, new Vector3(1, 0, 0)) < 1e-3f, $"wall's normal {seenByWall.Normal}");
        // Between the wall's face (0.45) and the deepest the ball got into it in its last free step (0.49).
        Assert.InRange(seenByBall.Point.X, 0.44f, 0.50f);
        Assert.InRange(seenByBall.Point.Y, -0.01f, 0.01f);
        Assert.Equal(seenByBall.Point, seenByWall.Point);
        // The other's velocity relative to the receiver, just before they met.
        Assert.Equal(-2f, seenByBall.RelativeVelocity.X, 3);
        // The wall stands still, so the ball sees 0 - 2 = -2 along x and the wall sees the
        // opposite.
        Assert.Equal(-seenByBall.RelativeVelocity, seenByWall.RelativeVelocity);
        Assert.True(ball.Transform.Position.X < 0.41f, "the wall stopped the ball");
    }

    [Fact]
    public void A_body_resting_on_the_ground_reports_once_and_again_after_it_was_lifted_and_fell_back()
    {
        Blank(gravity: true);
        // Centre at -0.05 with a height of 0.1 puts the top at y = 0, so a resting ball's height
        // equals its radius.
        var ground = Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        var ball = Ball("Ball", new Vector3(0, 0.2f, 0));
        var log = Log(ball);

        Steps(100);
        Assert.Equal(1, log.CollisionsWith(ground));
        Assert.True(Vector3.Distance(log.Collisions[0].Normal, Vector3.UnitY) < 1e-3f, $"normal {log.Collisions[0].Normal}");
        Assert.InRange(ball.Transform.Position.Y, 0.045f, 0.055f);

        // Teleporting the ball up ends the contact, so the second landing is a new one and brings
        // the total to two.
        ball.Transform.Position = new Vector3(0, 0.3f, 0);
        Steps(100);
        Assert.Equal(2, log.CollisionsWith(ground));
    }

    [Fact]
    public void A_trigger_reports_once_on_entry_pushes_nothing_and_reports_again_after_leaving_and_coming_back()
    {
        Blank();
        var ball = Ball("Ball", Vector3.Zero);
        // Reaches from x 0.35 to 0.65, so the ball's run of 60 × 0.02 = 1.2 units takes it in and
        // fully out again.
        var zone = Box("Zone", new Vector3(0.5f, 0, 0), new Vector3(0.3f, 1, 1), trigger: true);
        var ballLog = Log(ball);
        var zoneLog = Log(zone);
        ball.Velocity = new Vector3(1, 0, 0);

        // The ball spends about twenty steps inside the zone on its way through.
        Steps(60);
        Assert.Equal(1, ballLog.TriggersWith(zone));
        Assert.Equal(1, zoneLog.TriggersWith(ball.GetComponent<Collider>()!));
        Assert.Empty(ballLog.Collisions);
        // The speed is unchanged, so the zone did not push the ball even though it reported it.
        Assert.Equal(1f, ball.Velocity.X, 4);
        Assert.True(ball.Transform.Position.X > 1.1f, "the ball went through");

        // The same distance back brings the ball near its start, through the zone a second time.
        ball.Velocity = new Vector3(-1, 0, 0);
        Steps(60);
        Assert.Equal(2, ballLog.TriggersWith(zone));
        Assert.Equal(2, zoneLog.Triggers.Count);
    }

    [Fact]
    public void A_trigger_on_a_body_meets_a_trigger_wall_and_a_solid_rail_as_the_spinning_coin_does()
    {
        // The spinning coin's shape: a trigger sphere on the body's root, the solid disc on a child.
        Blank();
        var coin = new GameObject("Coin");
        var rb = coin.AddComponent<Rigidbody>();
        var volume = coin.AddComponent<SphereCollider>();
        volume.Radius = 0.05f;
        volume.IsTrigger = true;
        // The disc is on a child object without a Rigidbody of its own, so its collider belongs to
        // the body on the coin's root.
        var disc = new GameObject("Disc", coin).AddComponent<CylinderCollider>();
        disc.Radius = 0.05f;
        disc.Height = 0.008f;
        var coinLog = Log(rb);
        var wallTrigger = Box("Wall", new Vector3(0, 0, 0.5f), new Vector3(1, 1, 0.1f), trigger: true);
        var rail = Box("Rail", new Vector3(0, 0, 1f), new Vector3(1, 1, 0.05f));
        rb.Velocity = new Vector3(0, 0, 2);

        Steps(40);

        Assert.Equal(3, PhysicsWorld.BodyCount); // the coin's two colliders are one body
        // Reports are per pair of colliders: the sphere and the disc each enter the wall once.
        Assert.Equal(2, coinLog.TriggersWith(wallTrigger));
        // Only the disc is solid, so the rail gives one collision although two colliders of the
        // coin reach it.
        Assert.Equal(1, coinLog.CollisionsWith(rail));
        Assert.True(coin.Transform.Position.Z < 0.98f, "the rail stopped the disc");
    }
}

public class ContactReportExclusionTests
{
    public enum Off { ColliderDisabled, ObjectInactive, ParentInactive }

    /// <summary>
    /// Expresses three ways to take a collider out of the simulation. ParentInactive needs the
    /// collider's object to have a parent, otherwise the lookup fails. Passing off as false undoes
    /// the same switch.
    /// </summary>
    private static void SwitchOff(Collider c, Off how, bool off)
    {
        switch (how)
        {
            case Off.ColliderDisabled: c.Enabled = !off; break;
            case Off.ObjectInactive: c.GameObject.SetActive(!off); break;
            case Off.ParentInactive: c.Transform.Parent!.GameObject.SetActive(!off); break;
        }
    }

    [Theory]
    [InlineData(Off.ColliderDisabled, false)]
    [InlineData(Off.ColliderDisabled, true)]
    [InlineData(Off.ObjectInactive, false)]
    [InlineData(Off.ObjectInactive, true)]
    [InlineData(Off.ParentInactive, false)]
    [InlineData(Off.ParentInactive, true)]
    public void A_switched_off_collider_reports_nothing_and_stops_nothing_until_it_is_back(Off how, bool trigger)
    {
        Blank();
        var holder = new GameObject("Holder");
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.1f, 1, 1), trigger);
        // Gives the wall the parent that the ParentInactive case switches. The holder is left at
        // the origin, so the wall stays where it was placed.
        wall.Transform.SetParent(holder.Transform);
        var ball = Ball("Ball", Vector3.Zero);
        var ballLog = Log(ball);
        var wallLog = Log(wall);
        SwitchOff(wall, how, off: true);
        ball.Velocity = new Vector3(2, 0, 0);

        Steps(30);
        Assert.Empty(ballLog.Collisions);
        Assert.Empty(ballLog.Triggers);
        Assert.Empty(wallLog.Collisions);
        Assert.Empty(wallLog.Triggers);
        // The ball covers 30 × 0.04 = 1.2 units, past the wall's far face at 0.55.
        Assert.True(ball.Transform.Position.X > 1f, "nothing was in the way");

        // Back on, with the ball heading back through it.
        SwitchOff(wall, how, off: false);
        // The way back starts beyond the wall, so the contact that follows is a fresh entry from
        // the far side.
        ball.Velocity = new Vector3(-2, 0, 0);
        Steps(30);
        if (trigger)
        {
            // The counts cover the whole test: one here means that nothing was recorded late for
            // the first pass.
            Assert.Equal(1, ballLog.TriggersWith(wall));
            Assert.Single(wallLog.Triggers);
        }
        else
        {
            Assert.Equal(1, ballLog.CollisionsWith(wall));
            Assert.Single(wallLog.Collisions);
            Assert.True(ball.Transform.Position.X > 0.5f, "the wall stopped the ball on its far side");
        }
    }

    [Fact]
    public void A_collider_switched_off_by_the_first_report_of_a_step_gets_no_report_of_its_own()
    {
        Blank();
        var ball = Ball("Ball", Vector3.Zero);
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.1f, 1, 1));
        var wallLog = Log(wall);
        ball.GameObject.AddComponent<DisableOtherOnContact>();
        ball.Velocity = new Vector3(2, 0, 0);

        Steps(30);

        // The ball's side is told first (it is the first body of the pair) and switches the wall off.
        Assert.False(wall.Enabled);
        // Empty although the pair did touch: whether a collider is enabled matters when its report
        // is delivered, not only when the contact is found.
        Assert.Empty(wallLog.Collisions);
    }

    private sealed class DisableOtherOnContact : Behaviour
    {
        /// <summary>
        /// The collision names the other side's collider, so this switches off the thing that was
        /// hit and not its own.
        /// </summary>
        public override void OnCollisionEnter(Collision collision) => collision.Collider.Enabled = false;
    }
}
