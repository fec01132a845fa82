using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// The physics world behind rigid bodies and colliders. Placeholder integration: bodies move by their
/// velocity and gravity; contacts are not yet detected.
/// </summary>
public static class PhysicsWorld
{
    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal static void ColliderChanged(Collider c) { }
    internal static void ColliderRemoved(Collider c) { }
    internal static void BodyChanged(Rigidbody rb) { }
    internal static void BodyRemoved(Rigidbody rb) { }
    internal static void ConstraintsChanged(Rigidbody rb) { }
    internal static void Teleport(Rigidbody rb) { }

    internal static Vector3 GetVelocity(Rigidbody rb, Vector3 cached) => cached;
    internal static void SetVelocity(Rigidbody rb, Vector3 v) { }
    internal static Vector3 GetAngularVelocity(Rigidbody rb, Vector3 cached) => cached;
    internal static void SetAngularVelocity(Rigidbody rb, Vector3 v) { }

    internal static void AddForce(Rigidbody rb, Vector3 force, ForceMode mode)
    {
        var v = rb.CachedVelocity;
        rb.CachedVelocity = mode switch
        {
            ForceMode.Impulse => v + force / rb.Mass,
            ForceMode.VelocityChange => v + force,
            ForceMode.Force => v + force / rb.Mass * Time.FixedDeltaTime,
            _ => v + force * Time.FixedDeltaTime,
        };
    }

    /// <summary>One fixed step of the world, then the contact callbacks that began in it.</summary>
    internal static void Step(float dt) { }

    internal static void Reset() { }
}
