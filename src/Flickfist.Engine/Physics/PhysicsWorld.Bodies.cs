/*
 * Keeps a Jitter body behind each rigid body and each collider that has none above it. A rigid
 * body's node starts without shapes and gains them as colliders attach, whereas a static
 * collider's node is built around its one shape. Resizing swaps the shape on the same body, and
 * detaching undoes the links. Bodies, ShapeOwners, Collider.Body, Collider.Shape and
 * Rigidbody.Body describe the same links, so they have to change together. Poses, velocities and
 * impulses are converted by JitterMath on the way in and out.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Flickfist.Engine;

// Jitter bodies built for rigid bodies and static colliders, their shapes, mass, material and
// settings, and the velocities and forces game code reads and applies.
public static partial class PhysicsWorld
{
    /// <summary>
    /// Both bodies of a pair carry these handlers, so one contact is announced twice and the
    /// contact records have to tolerate the repeat.
    /// </summary>
    private static RigidBody NewJitterBody()
    {
        var body = _world.CreateRigidBody();
        body.BeginCollide += BeginCollideHandler;
        body.EndCollide += EndCollideHandler;
        return body;
    }

    /// <summary>
    /// Settings go in before velocity because a switch to kinematic zeroes the motion; the cached
    /// velocities are then restored on a dynamic body only. Force left queued from an earlier body
    /// is dropped.
    /// </summary>
    private static void CreateRigidbodyBody(Rigidbody rb)
    {
        var node = new PhysicsBody(NewJitterBody(), rb, null);
        rb.Body = node;
        var t = rb.Transform;
        node.Body.Position = JitterMath.ToSim(t.Position);
        node.Body.Orientation = JitterMath.ToSim(t.Rotation);
        node.SyncedPosition = t.Position;
        node.SyncedRotation = t.Rotation;
        ApplySettings(node);
        if (node.IsDynamic)
        {
            node.Body.Velocity = JitterMath.ToSim(rb.CachedVelocity);
            node.Body.AngularVelocity = JitterMath.ToSimAngular(rb.CachedAngularVelocity);
        }
        rb.PendingForce = Vector3.Zero;
        rb.PendingAcceleration = Vector3.Zero;
        Bodies.Add(node);
    }

    private static void RemoveRigidbodyBody(Rigidbody rb)
    {
        var node = rb.Body!;
        // A body that comes back keeps the motion it left with.
        if (node.IsDynamic)
        {
            rb.CachedVelocity = JitterMath.FromSim(node.Body.Velocity);
            rb.CachedAngularVelocity = JitterMath.FromSimAngular(node.Body.AngularVelocity);
        }
        // Runs backwards because Detach removes the entry from this very list.
        for (var i = node.Colliders.Count - 1; i >= 0; i--) Detach(node.Colliders[i]);
        RemoveBody(node);
        rb.Body = null;
    }

    /// <summary>
    /// The body sits at the collider's centre, not at its transform, so the shape needs no offset.
    /// With an unrotated, unscaled transform at (0, 1, 0) and Center (0, 0.5, 0), the body lands at
    /// (0, 1.5, 0), which is (0, 15, 0) in the simulation.
    /// </summary>
    private static void CreateStaticBody(Collider c)
    {
        var node = new PhysicsBody(NewJitterBody(), null, c);
        node.Body.MotionType = MotionType.Static;
        var t = c.Transform;
        node.SyncedScale = t.LossyScale;
        AddShape(c, node, c.CreateShape(node.SyncedScale));
        PlaceStatic(node, t.TransformPoint(c.Center), t.Rotation);
        ApplyMaterial(node);
        Bodies.Add(node);
    }

    private static void PlaceStatic(PhysicsBody node, Vector3 center, Quaternion rotation)
    {
        node.Body.Position = JitterMath.ToSim(center);
        node.Body.Orientation = JitterMath.ToSim(rotation);
        // For a static body the synced position is the shape's centre, so compare it with the
        // transformed Center and not with the transform's position.
        node.SyncedPosition = center;
        node.SyncedRotation = rotation;
        // A follower was moving by velocity; left in place, that velocity would outlive the jump
        // to the final pose.
        if (node.Following)
        {
            node.Body.Velocity = JVector.Zero;
            node.Body.AngularVelocity = JVector.Zero;
            node.Following = false;
        }
    }

    private static void AttachToRigidbody(Collider c, PhysicsBody node)
    {
        AddShape(c, node, ShapeInBody(c, node));
        UpdateMass(node);
        ApplyMaterial(node);
    }

    /// <summary>The collider's shape placed where it sits relative to its rigid body's origin.</summary>
    private static RigidBodyShape ShapeInBody(Collider c, PhysicsBody node)
    {
        var ct = c.Transform;
        var bt = node.Transform;
        var shape = c.CreateShape(ct.LossyScale);
        var inverse = Quaternion.Inverse(bt.Rotation);
        // The inverse rotation takes the world offset into the body's axes. For a body turned 90°
        // about y, a collider 2 units along world z sits at (-2, 0, 0) in the body, or (-20, 0, 0)
        // after scaling.
        var offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
        var turn = Quaternion.Normalize(inverse * ct.Rotation);
        // The absolute value is needed because q and -q are the same rotation. Turns under about
        // 0.16° count as none, and with an offset under 1e-7 units as well, the plain shape is
        // used without a wrapper.
        var turned = MathF.Abs(turn.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-14f) return shape;
        var translation = JitterMath.ToSim(offset);
        var matrix = turned ? JMatrix.CreateFromQuaternion(JitterMath.ToSim(turn)) : JMatrix.Identity;
        return new TransformedShape(shape, translation, matrix);
    }

    /// <summary>
    /// Preserve leaves mass and inertia untouched, so callers working on a rigid body must follow
    /// with UpdateMass. The ShapeOwners entry is how contact callbacks get from a shape id back to
    /// its collider.
    /// </summary>
    private static void AddShape(Collider c, PhysicsBody node, RigidBodyShape shape)
    {
        node.Body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        node.Colliders.Add(c);
        c.Body = node;
        c.Shape = shape;
        ShapeOwners[shape.ShapeId] = c;
    }

    /// <summary>Takes the collider's shape out of the world (a static collider's whole body).</summary>
    private static void Detach(Collider c)
    {
        var node = c.Body;
        // A collider without a body is ignored, so detaching twice does no harm.
        if (node == null) return;
        ForgetContacts(c);
        if (c.Shape != null) ShapeOwners.Remove(c.Shape.ShapeId);
        node.Colliders.Remove(c);
        if (node.IsStatic)
        {
            RemoveBody(node);
        }
        else
        {
            if (c.Shape != null) node.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
            UpdateMass(node);
            // If the first collider left, the next one now supplies the material; if none is left,
            // the body keeps its last values.
            ApplyMaterial(node);
        }
        c.Body = null;
        c.Shape = null;
    }

    /// <summary>
    /// Leaves the Body references of the collider and rigid body alone; callers clear those.
    /// </summary>
    private static void RemoveBody(PhysicsBody node)
    {
        ForgetContacts(node.Body);
        _world.Remove(node.Body);
        Bodies.Remove(node);
    }

    /// <summary>New size, centre or scale: the collider gets a fresh shape on the same body.</summary>
    private static void RebuildShape(Collider c)
    {
        var node = c.Body!;
        ForgetContacts(c);
        if (c.Shape != null)
        {
            ShapeOwners.Remove(c.Shape.ShapeId);
            node.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
        }
        node.Colliders.Remove(c);
        if (node.IsStatic)
        {
            var t = c.Transform;
            node.SyncedScale = t.LossyScale;
            AddShape(c, node, c.CreateShape(node.SyncedScale));
            // A changed Center moves the body itself here, since a static shape carries no offset.
            PlaceStatic(node, t.TransformPoint(c.Center), t.Rotation);
        }
        else
        {
            AddShape(c, node, ShapeInBody(c, node));
            UpdateMass(node);
        }
    }

    /// <summary>
    /// Inertia depends on the shapes as well as on Mass, so this runs after each change to a rigid
    /// body's shapes. Static bodies are skipped.
    /// </summary>
    private static void UpdateMass(PhysicsBody node)
    {
        if (node.Owner == null) return;
        node.Body.SetMassInertia(node.Owner.Mass);
    }

    private static void ApplyMaterial(PhysicsBody node)
    {
        if (node.Colliders.Count == 0) return;
        // Jitter keeps friction and bounce per body; a compound takes its first collider's.
        var c = node.Colliders[0];
        node.Body.Friction = c.Friction;
        node.Body.Restitution = c.Bounciness;
    }

    private static void ApplySettings(PhysicsBody node)
    {
        var rb = node.Owner!;
        var body = node.Body;
        var wanted = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        // Compared first so that re-applying settings does not stop a kinematic body already
        // moving toward its transform.
        if (body.MotionType != wanted)
        {
            body.MotionType = wanted;
            if (wanted == MotionType.Kinematic)
            {
                // Jitter keeps a kinematic body's velocity and moves it by that; ours go where the transform is.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        // Assigning the allowed motion drops the solver's saved impulses, so only a real change does it.
        var axes = ToMotionAxes(rb.Constraints);
        if (body.AllowedMotion != axes) body.AllowedMotion = axes;
        ApplyDamping(node);
        UpdateMass(node);
    }

    private static void ApplyDamping(PhysicsBody node)
    {
        var rb = node.Owner!;
        // The factors fit only a step of _dampingStep and must be recomputed if it changes. Drag 1
        // at a 0.02 s step gives about 0.0198, and 50 such steps leave about 37% of the speed.
        node.Body.Damping = (DampingPerStep(rb.Drag, _dampingStep), DampingPerStep(rb.AngularDrag, _dampingStep));
    }

    /// <summary>Jitter damps by a factor per step; ours is per second: e^(−drag·t) over any run of steps.</summary>
    internal static float DampingPerStep(float dragPerSecond, float step) =>
        dragPerSecond <= 0 ? 0f : Math.Clamp(1f - MathF.Exp(-dragPerSecond * step), 0f, 1f);

    /// <summary>
    /// Constraints name what is frozen and axes what may move, so each flag clears a bit.
    /// FreezePositionY with FreezeRotationX leaves all but LinearY and AngularX; the combined flags
    /// need no case of their own.
    /// </summary>
    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    // ---- Velocities and forces -----------------------------------------------------------------------

    internal static Vector3 GetVelocity(Rigidbody rb, Vector3 cached) =>
        rb.Body is { IsDynamic: true } node ? JitterMath.FromSim(node.Body.Velocity) : cached;

    internal static void SetVelocity(Rigidbody rb, Vector3 v)
    {
        // Without a dynamic body nothing is written and the stepping check is not reached; reads
        // then return the caller's cached value.
        if (rb.Body is not { IsDynamic: true } node) return;
        ThrowIfStepping();
        node.Body.Velocity = JitterMath.ToSim(v);
    }

    internal static Vector3 GetAngularVelocity(Rigidbody rb, Vector3 cached) =>
        rb.Body is { IsDynamic: true } node ? JitterMath.FromSimAngular(node.Body.AngularVelocity) : cached;

    internal static void SetAngularVelocity(Rigidbody rb, Vector3 v)
    {
        if (rb.Body is not { IsDynamic: true } node) return;
        ThrowIfStepping();
        node.Body.AngularVelocity = JitterMath.ToSimAngular(v);
    }

    internal static void AddForce(Rigidbody rb, Vector3 force, ForceMode mode)
    {
        if (rb.Body is not { IsDynamic: true } node) return;
        switch (mode)
        {
            case ForceMode.Force:
                // Queued in game units without touching the body, so it needs no stepping check.
                // Calls add up: (0, 3, 0) and then (0, -1, 0) leave (0, 2, 0).
                rb.PendingForce += force;
                break;
            case ForceMode.Acceleration:
                rb.PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                ThrowIfStepping();
                // Takes effect at once and is divided by the mass: (0, 4, 0) on mass 2 adds 2 game
                // units per second, while VelocityChange would add 4 at any mass.
                node.Body.ApplyImpulse(JitterMath.ToSim(force));
                break;
            case ForceMode.VelocityChange:
                ThrowIfStepping();
                node.Body.Velocity += JitterMath.ToSim(force);
                break;
        }
    }
}
