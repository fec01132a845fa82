using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

public class ShapeTests
{
    public enum Kind { Box, Sphere, Cylinder, Capsule, BoxTurned, CylinderOnItsSide }

    /// <summary>
    /// A static collider at the origin, scaled by 2 with its centre raised by 0.1 (0.2 after scale); a small
    /// ball dropped on it comes to rest on its top. Each shape's local size puts that top at <paramref name="top"/>.
    /// </summary>
    [Theory]
    [InlineData(Kind.Box, 0.4f)]               // half height 0.1, ×2, + 0.2
    [InlineData(Kind.Sphere, 0.4f)]            // radius 0.1, ×2, + 0.2
    [InlineData(Kind.Cylinder, 0.4f)]          // height 0.2 along local y, ×2 / 2, + 0.2
    [InlineData(Kind.Capsule, 0.6f)]           // height 0.4 caps included, ×2 / 2, + 0.2
    [InlineData(Kind.BoxTurned, 0.8f)]         // 0.6 long along x, turned 90° about z: half 0.3, ×2, + 0.2
    [InlineData(Kind.CylinderOnItsSide, 0.6f)] // radius 0.2 once turned about x: ×2, + 0.2
    public void Each_shape_applies_its_size_centre_rotation_and_the_transform_scale(Kind kind, float top)
    {
        Blank(gravity: true);
        var go = new GameObject("Shape");
        go.Transform.LocalScale = new Vector3(2, 2, 2);
        Collider c;
        switch (kind)
        {
            case Kind.Box:
                c = go.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(1, 0.2f, 1);
                break;
            case Kind.Sphere:
                c = go.AddComponent<SphereCollider>();
                ((SphereCollider)c).Radius = 0.1f;
                break;
            case Kind.Cylinder:
                var cylinder = go.AddComponent<CylinderCollider>();
                cylinder.Radius = 0.3f;
                cylinder.Height = 0.2f;
                c = cylinder;
                break;
            case Kind.Capsule:
                var capsule = go.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.1f;
                capsule.Height = 0.4f;
                c = capsule;
                break;
            case Kind.BoxTurned:
                go.Transform.EulerAngles = new Vector3(0, 0, 90);
                c = go.AddComponent<BoxCollider>();
                ((BoxCollider)c).Size = new Vector3(0.6f, 0.5f, 0.5f);
                break;
            default:
                go.Transform.EulerAngles = new Vector3(90, 0, 0);
                var side = go.AddComponent<CylinderCollider>();
                side.Radius = 0.2f;
                side.Height = 0.5f;
                c = side;
                break;
        }
        // The centre is in the collider's own axes: along local y, which a turn moves; keep it on world y.
        c.Center = kind switch
        {
            Kind.BoxTurned => new Vector3(0.1f, 0, 0),           // local x is world y after the turn
            Kind.CylinderOnItsSide => new Vector3(0, 0, -0.1f),  // local -z is world y after the turn
            _ => new Vector3(0, 0.1f, 0),
        };
        var ball = Ball("Ball", new Vector3(0, 1.2f, 0), radius: 0.02f);

        Steps(100);

        Assert.InRange(ball.Transform.Position.Y, top + 0.02f - 0.0015f, top + 0.02f + 0.0005f);
        Assert.InRange(c.Bounds.Max.Y, top - 1e-4f, top + 1e-4f);
    }

    [Fact]
    public void Colliders_on_children_are_shapes_of_the_rigid_body_above_them()
    {
        Blank();
        var root = new GameObject("Root");
        var rb = root.AddComponent<Rigidbody>();
        var arm = new GameObject("Arm", root);
        arm.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        var tip = arm.AddComponent<SphereCollider>();
        tip.Radius = 0.05f;
        var wall = Box("Wall", new Vector3(1f, 0, 0), new Vector3(0.1f, 1, 1));
        var armLog = Log(tip);
        var rootLog = Log(rb);
        rb.Velocity = new Vector3(1, 0, 0);

        Steps(40);

        Assert.Equal(2, PhysicsWorld.BodyCount);
        // The tip leads the root by 0.5 and stops at the wall's face (0.95 less its radius).
        Assert.InRange(root.Transform.Position.X, 0.38f, 0.41f);
        Assert.Equal(1, armLog.CollisionsWith(wall));
        Assert.Equal(1, rootLog.CollisionsWith(wall)); // the body's object hears it too
    }

    [Theory]
    [InlineData(0f, 0.005f)]   // lying flat: half its thickness
    [InlineData(90f, 0.05f)]   // turned onto its edge on the child: its radius
    public void A_child_collider_turned_against_its_body_keeps_the_turn(float childTurn, float restHeight)
    {
        Blank(gravity: true);
        Box("Ground", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        var coin = new GameObject("Coin");
        coin.Transform.Position = new Vector3(0, 0.2f, 0);
        var rb = coin.AddComponent<Rigidbody>();
        rb.Constraints = RigidbodyConstraints.FreezeRotation; // so the coin on its edge cannot topple
        var disc = new GameObject("Disc", coin);
        disc.Transform.LocalEulerAngles = new Vector3(childTurn, 0, 0);
        var shape = disc.AddComponent<CylinderCollider>();
        shape.Radius = 0.05f;
        shape.Height = 0.01f;

        Steps(100);

        Assert.InRange(coin.Transform.Position.Y, restHeight - 0.0015f, restHeight + 0.0005f);
    }
}
