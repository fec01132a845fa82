/*
 * Checks how a Rigidbody moves: force modes, drag, the spin cap, frozen axes, and the link between
 * the body and its transform. Each test calls Blank for an empty world, builds bodies with the
 * PhysicsFixture helpers and advances with Steps, where one step is 0.02 s. Expected values are
 * worked out from that step length, so changing it breaks many of them. Some assertions read a
 * property before any step has run, to separate what a setter does at once from what the step
 * does.
 */
using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

public class BodyMotionTests
{
    // A push of (4, 0, 0) on a body of mass 2, with the 0.02 s step.
    [Theory]
    [InlineData(ForceMode.Impulse, 2f, 2f)]          // Δv = F/m at once
    [InlineData(ForceMode.VelocityChange, 4f, 4f)]   // Δv = F at once
    [InlineData(ForceMode.Force, 0f, 0.04f)]         // Δv = F/m·dt over the next step
    [InlineData(ForceMode.Acceleration, 0f, 0.08f)]  // Δv = F·dt over the next step
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float atOnce, float afterOneStep)
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero, mass: 2f);

        rb.AddForce(new Vector3(4, 0, 0), mode);
        // Read before any step: the two instant modes already show their change, while the two
        // continuous ones must still show zero.
        Assert.Equal(atOnce, rb.Velocity.X, 5);

        Steps(1);
        Assert.Equal(afterOneStep, rb.Velocity.X, 5);

        // A continuous force acts for one step only.
        Steps(3);
        // With the velocity constant from the first step on, four steps make four equal moves. For
        // Force that is 0.04 × 4 × 0.02 = 0.0032; a change applied one step late would give only
        // three moves.
        Assert.Equal(afterOneStep, rb.Velocity.X, 5);
        // The change is in place for the whole of the first step: no step late.
        Assert.Equal(afterOneStep * 4 * Time.FixedDeltaTime, rb.Transform.Position.X, 5);
    }

    [Fact]
    public void Forces_added_in_one_frame_add_up_and_a_force_added_in_Update_acts_in_the_next_physics_step()
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero, mass: 2f);
        var pusher = rb.GameObject.AddComponent<PushInUpdate>();
        pusher.Force = new Vector3(1, 0, 0);
        pusher.Times = 3;

        Steps(1); // the first frame's Update adds three pushes after its physics step
        Assert.Equal(0f, rb.Velocity.X);

        // Stops the pushes before the second frame, whose physics step then uses up just the three
        // queued earlier: 3 / 2 × 0.02 = 0.03.
        pusher.Times = 0;
        Steps(1);
        Assert.Equal(3f / 2f * Time.FixedDeltaTime, rb.Velocity.X, 6);
    }

    private sealed class PushInUpdate : Behaviour
    {
        public Vector3 Force;
        public int Times;

        public override void Update()
        {
            // No mode is given, and the expected value is divided by the mass and multiplied by
            // the step, so the default acts as ForceMode.Force.
            for (var i = 0; i < Times; i++) GetComponent<Rigidbody>()!.AddForce(Force);
        }
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(-2f)] // a negative cap acts as its magnitude
    public void The_angular_speed_cap_holds_after_every_step_and_leaves_slower_spins_alone(float cap)
    {
        Blank();
        var fast = Ball("Fast", Vector3.Zero);
        var slow = Ball("Slow", new Vector3(1, 0, 0));
        // Raised first because the velocity setter clips to the current cap; the 10 rad/s must be
        // in place before the cap is lowered below it.
        fast.MaxAngularVelocity = 100f;
        fast.AngularVelocity = new Vector3(0, 6, 8); // 10 rad/s
        slow.MaxAngularVelocity = cap;
        slow.AngularVelocity = new Vector3(0, 1.2f, 1.6f); // 2 rad/s: at the cap, not over it

        fast.MaxAngularVelocity = cap;
        Steps(1);
        Assert.Equal(2f, fast.AngularVelocity.Length(), 4);
        // (0, 6, 8) has length 10, so its direction is (0, 0.6, 0.8). Clipping each component on
        // its own to 2 would give (0, 2, 2) and turn the axis.
        Assert.True(Vector3.Distance(Vector3.Normalize(fast.AngularVelocity), new Vector3(0, 0.6f, 0.8f)) < 1e-4f, "the spin keeps its axis");
        // Compared exactly: a spin right at the cap must not be rescaled, not even by a rounding
        // error.
        Assert.Equal(new Vector3(0, 1.2f, 1.6f), slow.AngularVelocity);

        Steps(20);
        Assert.InRange(fast.AngularVelocity.Length(), 1.999f, 2.001f);
    }

    [Fact]
    public void The_cap_also_clips_a_spin_set_straight_through_the_property()
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero);
        rb.MaxAngularVelocity = -25f;
        rb.AngularVelocity = new Vector3(0, 40, 0);
        // No step has run, so it is the property itself that clips 40 down to the magnitude of the
        // cap.
        Assert.Equal(25f, rb.AngularVelocity.Y, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(2f)]
    public void Drag_takes_the_same_fraction_of_speed_every_second(float drag)
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero);
        rb.Drag = drag;
        rb.Velocity = new Vector3(3, 0, 0);

        Steps(50); // one second
        // The decay is exponential, not a factor of (1 - drag × dt) per step. For drag 2 over 50
        // steps the exact value is 3 × e^-2 ≈ 0.406, while 3 × 0.96^50 ≈ 0.390 would fail at three
        // decimals.
        Assert.Equal(3f * MathF.Exp(-drag), rb.Velocity.X, 3);
        Steps(50);
        Assert.Equal(3f * MathF.Exp(-2 * drag), rb.Velocity.X, 3);
    }

    [Fact]
    public void Freezing_vertical_position_holds_y_exactly_through_pushes_gravity_and_a_slanted_collision()
    {
        Blank(gravity: true);
        var coin = Coin("Coin", new Vector3(0, 0.382f, 0));
        coin.Constraints = RigidbodyConstraints.FreezePositionY;
        // A wall leaning over the coin's path: its push has an upward part.
        var ramp = Box("Ramp", new Vector3(0, 0.382f, 0.4f), new Vector3(1, 0.05f, 0.5f));
        ramp.Transform.EulerAngles = new Vector3(-40, 0, 0);
        var log = Log(coin);

        // The upward parts of this impulse and of the force after it must be dropped, while the
        // sideways parts still carry the coin into the ramp.
        coin.AddForce(new Vector3(0.3f, 2f, 2f), ForceMode.Impulse);
        coin.AddForce(new Vector3(0, 300f, 0));
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            // No tolerance on purpose: the frozen coordinate may not be moved and then corrected,
            // since that would leave rounding errors behind.
            Assert.Equal(0.382f, coin.Transform.Position.Y);
            Assert.Equal(0f, coin.Velocity.Y);
        }
        // Proves that the coin did hit the slanted wall; without a hit, the checks in the loop
        // would say nothing about collisions.
        Assert.Equal(1, log.CollisionsWith(ramp));

        // Sideways and upward again: it slides along x, and y still does not move.
        var x = coin.Transform.Position.X;
        coin.AddForce(new Vector3(1, 1, 0), ForceMode.Impulse);
        for (var i = 0; i < 20; i++)
        {
            Steps(1);
            Assert.Equal(0.382f, coin.Transform.Position.Y);
        }
        Assert.True(coin.Transform.Position.X - x > 0.2f, $"x stays free: {x} to {coin.Transform.Position.X}");

        // Freed, it falls.
        coin.Constraints = RigidbodyConstraints.None;
        Steps(10);
        Assert.True(coin.Transform.Position.Y < 0.3f, $"y {coin.Transform.Position.Y}");
    }

    [Fact]
    public void Setting_constraints_replaces_the_previous_ones()
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero);
        rb.Constraints = RigidbodyConstraints.FreezePositionX;
        rb.Constraints = RigidbodyConstraints.FreezePositionY;
        rb.Velocity = new Vector3(1, 1, 1);
        Steps(10);
        // X was frozen first and moves now, so the second assignment replaced the flags instead of
        // adding to them. To freeze several things at once, combine the flags in one assignment,
        // as is done further down.
        Assert.Equal(new Vector3(1, 0, 1), rb.Velocity);
        Assert.Equal(0f, rb.Transform.Position.Y);
        Assert.Equal(0.2f, rb.Transform.Position.X, 4);

        rb.Constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionZ;
        rb.Velocity = new Vector3(1, 1, 1);
        rb.AngularVelocity = new Vector3(3, 3, 3);
        // Read back without a step, so the constraints already act when a velocity is set. Y
        // passes again because its flag is absent from the new set.
        Assert.Equal(new Vector3(1, 1, 0), rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void The_transform_follows_the_body_and_moving_the_transform_teleports_the_body()
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero);
        rb.Velocity = new Vector3(1, 0, 0);
        rb.AngularVelocity = new Vector3(0, MathF.PI, 0); // half a turn a second

        Steps(25);
        // 25 steps are half a second: 0.5 units along x, and a quarter turn that brings forward
        // from +z to +x.
        Assert.Equal(0.5f, rb.Transform.Position.X, 4);
        var forward = rb.Transform.Forward;
        Assert.True(Vector3.Distance(forward, new Vector3(1, 0, 0)) < 1e-3f, $"a quarter turn about y: forward {forward}");

        // The transform was last written by the simulation; a value set from outside must win over
        // the body's own pose at the next step.
        rb.Transform.Position = new Vector3(5, 2, 0);
        rb.Transform.Rotation = Quaternion.Identity;
        Steps(1);
        // The step starts from the new place and adds one move of 1 × 0.02. The turn likewise
        // restarts from identity and covers π × 0.02 radians.
        Assert.Equal(5.02f, rb.Transform.Position.X, 4);
        Assert.Equal(2f, rb.Transform.Position.Y);
        Assert.Equal(1f, rb.Velocity.X, 5); // a teleport keeps the motion
        Assert.True(Vector3.Distance(rb.Transform.Forward, new Vector3(MathF.Sin(MathF.PI * 0.02f), 0, MathF.Cos(MathF.PI * 0.02f))) < 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_goes_where_its_transform_is_put_and_pushes_a_dynamic_one()
    {
        Blank();
        var pusher = Ball("Pusher", Vector3.Zero, radius: 0.1f);
        pusher.IsKinematic = true;
        // Must have no effect: the pusher is checked after each step to be exactly where its
        // transform was put.
        pusher.AddForce(new Vector3(100, 0, 0), ForceMode.Impulse);
        var ball = Ball("Ball", new Vector3(0.5f, 0, 0));
        var log = Log(ball);

        for (var i = 1; i <= 30; i++)
        {
            pusher.Transform.Position = new Vector3(0.02f * i, 0, 0);
            Steps(1);
            Assert.Equal(0.02f * i, pusher.Transform.Position.X, 5);
        }
        Assert.Equal(1, log.CollisionsWith(pusher.GetComponent<Collider>()!));
        // The pusher's centre ends at x 0.6, beyond the ball's starting place at 0.5, so the ball
        // must have been driven ahead of it.
        Assert.True(ball.Transform.Position.X > 0.6f, $"the ball was pushed: {ball.Transform.Position.X}");
    }
}
