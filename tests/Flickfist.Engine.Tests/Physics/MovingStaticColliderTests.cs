/*
 * Checks that a collider with no rigid body is carried along in the physics world when its
 * transform, parent, scale or centre changes. The two tween tests let a ball lie still, move a box
 * into it and count the reports in the contact logs. The third steps the loop itself and reads the
 * height at which the ball rests.
 */
using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

/// <summary>Colliders with no rigid body follow their transforms, as a hand's fist does on a tweened hand.</summary>
public class MovingStaticColliderTests
{
    [Fact]
    public void A_tweened_trigger_reaches_a_body_that_has_lain_still_for_seconds()
    {
        Blank();
        var host = new HeadlessHost();
        var ball = Ball("Ball", Vector3.Zero);
        var ballLog = Log(ball);
        var hand = new GameObject("Hand");
        hand.Transform.Position = new Vector3(1, 0, 0);
        var fist = Box("Fist", Vector3.Zero, new Vector3(0.1f, 0.1f, 0.1f), trigger: true);
        // The fist is made at the origin, where the ball is, so parenting has to carry it to the
        // hand at x = 1 before the first frame.
        fist.Transform.SetParent(hand.Transform, false);
        var fistLog = Log(fist);

        host.Run(180); // long enough for a body to fall asleep if it could
        Assert.Empty(ballLog.Triggers);

        hand.Transform.TweenPosition(new Vector3(-1, 0, 0), 1f);
        host.Run(90);

        Assert.Equal(1, ballLog.TriggersWith(fist));
        Assert.Single(fistLog.Triggers);
        Assert.Equal(Vector3.Zero, ball.Transform.Position); // a trigger pushes nothing
    }

    [Fact]
    public void A_tweened_solid_collider_hits_and_pushes_a_resting_body()
    {
        Blank();
        var host = new HeadlessHost();
        var ball = Ball("Ball", Vector3.Zero);
        var ballLog = Log(ball);
        var fist = Box("Fist", new Vector3(1, 0, 0), new Vector3(0.1f, 0.1f, 0.1f));

        host.Run(120);
        fist.Transform.TweenPosition(new Vector3(-0.5f, 0, 0), 1f);
        host.Run(90);

        Assert.Equal(1, ballLog.CollisionsWith(fist));
        // The fist stops with its leading face at -0.55, so a ball of radius 0.05 pushed ahead of
        // it ends near -0.6 or beyond.
        Assert.True(ball.Transform.Position.X < -0.5f, $"the fist pushed the ball to {ball.Transform.Position.X}");
    }

    [Fact]
    public void A_static_collider_picks_up_a_new_scale_and_centre()
    {
        Blank(gravity: true);
        var floor = Box("Floor", Vector3.Zero, new Vector3(2, 0.1f, 2));
        var ball = Ball("Ball", new Vector3(0, 0.5f, 0));
        Steps(60);
        Assert.InRange(ball.Transform.Position.Y, 0.095f, 0.101f); // on the top at 0.05

        floor.Transform.LocalScale = new Vector3(1, 2, 1); // top at 0.1
        floor.Center = new Vector3(0, 0.1f, 0);             // scaled: top at 0.3
        // The grown floor spans y 0.1 to 0.3 and would swallow the ball resting at 0.1.
        ball.Transform.Position = new Vector3(0, 0.6f, 0);
        Steps(60);
        Assert.InRange(ball.Transform.Position.Y, 0.345f, 0.351f);
    }
}
