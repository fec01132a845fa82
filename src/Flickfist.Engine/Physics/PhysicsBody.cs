using System.Numerics;
using Jitter2.Dynamics;

namespace Flickfist.Engine;

/// <summary>
/// One simulated body and what it stands for: a <see cref="Rigidbody"/> with the colliders on and under its
/// object as shapes, or a single collider with no rigid body above it, which is static and follows its
/// transform.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(RigidBody body, Rigidbody? owner, Collider? staticCollider)
    {
        Body = body;
        Owner = owner;
        StaticCollider = staticCollider;
        body.Tag = this;
    }

    public RigidBody Body { get; }

    /// <summary>The rigid body component, or null for a static collider's body.</summary>
    public Rigidbody? Owner { get; }

    /// <summary>The collider of a static body, or null for a rigid body's.</summary>
    public Collider? StaticCollider { get; }

    public readonly List<Collider> Colliders = new(2);

    public bool IsStatic => Owner == null;

    /// <summary>Simulated by the solver: moved by forces and contacts, its pose written back to the transform.</summary>
    public bool IsDynamic => Owner != null && !Owner.IsKinematic;

    /// <summary>The transform pose (world) last pushed into or read back from the body; a difference is a teleport.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>A following body (static collider, kinematic rigid body) is on its way to its transform's pose.</summary>
    public bool Following;

    /// <summary>A static collider's lossy scale when its shape was built.</summary>
    public Vector3 SyncedScale = Vector3.One;

    /// <summary>Velocity (game units) at the start of the current step, for the relative velocity of contacts.</summary>
    public Vector3 VelocityBeforeStep;

    public Transform Transform => Owner?.Transform ?? StaticCollider!.Transform;
}
