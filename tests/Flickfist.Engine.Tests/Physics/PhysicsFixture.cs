using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;

namespace Flickfist.Tests.Engine.Physics;

/// <summary>Small worlds built in code, stepped one physics step per frame.</summary>
internal static class PhysicsFixture
{
    /// <summary>A blank engine; gravity off unless asked for, so a body goes only where the test sends it.</summary>
    public static void Blank(bool gravity = false)
    {
        Fresh.Engine();
        if (!gravity) PhysicsWorld.Gravity = Vector3.Zero;
    }

    /// <summary>Frames of exactly one physics step each.</summary>
    public static void Steps(int n)
    {
        for (var i = 0; i < n; i++) FrameLoop.Tick(Time.FixedDeltaTime);
    }

    public static Rigidbody Ball(string name, Vector3 position, float radius = 0.05f, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        rb.AngularDrag = 0f;
        go.AddComponent<SphereCollider>().Radius = radius;
        return rb;
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A coin-sized cylinder lying flat (axis y), with continuous collision detection.</summary>
    public static Rigidbody Coin(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var rb = go.AddComponent<Rigidbody>();
        rb.ContinuousCollision = true;
        var c = go.AddComponent<CylinderCollider>();
        c.Radius = 0.05f;
        c.Height = 0.01f;
        return rb;
    }

    public static ContactLog Log(Component c) => c.GameObject.GetComponent<ContactLog>() ?? c.GameObject.AddComponent<ContactLog>();
}

/// <summary>Writes down every contact and trigger report its object receives.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<(Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity, long Frame)> Collisions = new();
    public readonly List<(Collider Other, long Frame)> Triggers = new();

    public override void OnCollisionEnter(Collision collision) =>
        Collisions.Add((collision.Collider, collision.Point, collision.Normal, collision.RelativeVelocity, Time.FrameCount));

    public override void OnTriggerEnter(Collider other) => Triggers.Add((other, Time.FrameCount));

    public int CollisionsWith(Collider c) => Collisions.Count(x => x.Other == c);
    public int TriggersWith(Collider c) => Triggers.Count(x => x.Other == c);
}
