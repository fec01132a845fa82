using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Flickfist.Engine;

/// <summary>
/// The physics world behind rigid bodies and colliders, over Jitter2. Components tell it when they come,
/// go or change; it keeps one simulated body per <see cref="Rigidbody"/> (its colliders are the body's
/// shapes) and one static body per collider with no rigid body above it. Each fixed step: transforms that
/// game code moved are pushed into the bodies, one single-threaded Jitter step runs, body poses are written
/// back to the transforms, then the contacts and trigger overlaps that began are reported to behaviours.
/// </summary>
public static partial class PhysicsWorld
{
    private static readonly Vector3 DefaultGravity = new(0, -9.81f, 0);

    private static readonly List<Rigidbody> Rigidbodies = new(32);
    private static readonly List<Collider> Colliders = new(64);

    /// <summary>Every body in the world, in the order it was added; steps walk this list.</summary>
    private static readonly List<PhysicsBody> Bodies = new(64);

    private static readonly Dictionary<ulong, Collider> ShapeOwners = new(128);

    private static readonly OverlapFilter Filter = new();
    private static readonly Action<Arbiter> BeginCollideHandler = OnBeginCollide;
    private static readonly Action<Arbiter> EndCollideHandler = OnEndCollide;
    private static readonly World.WorldStep PostStepHandler = OnPostStep;

    private static World _world = CreateWorld();
    private static Vector3 _gravity = DefaultGravity;
    private static bool _stepping;
    private static float _dampingStep = Time.FixedDeltaTime / Substeps;

    public static Vector3 Gravity
    {
        get => _gravity;
        set
        {
            _gravity = value;
            _world.Gravity = JitterMath.ToSim(value);
        }
    }

    /// <summary>Bodies in the simulation (rigid bodies plus static colliders); for tests and the bench.</summary>
    public static int BodyCount => _world.RigidBodies.Count - 1; // Jitter's own null body is always there

    /// <summary>Components the world keeps track of (alive, enabled or not).</summary>
    internal static int TrackedComponentCount => Rigidbodies.Count + Colliders.Count;

    private static World CreateWorld()
    {
        var world = new World
        {
            // A static collider moved by a tween must still hit a coin that lies still, and a sleeping body
            // would not notice it. The game has a handful of bodies, so nothing ever sleeps.
            AllowDeactivation = false,
            Gravity = JitterMath.ToSim(DefaultGravity),
            NarrowPhaseFilter = Filter,
        };
        world.PostStep += PostStepHandler;
        ShrinkPairTable(world);
        return world;
    }

    // ---- Component notifications -------------------------------------------------------------------

    internal static void ColliderChanged(Collider c)
    {
        if (!c.Registered)
        {
            if (c.IsDestroyed || !c.IsActiveAndEnabled) return;
            c.Registered = true;
            Colliders.Add(c);
        }
        Reconcile();
    }

    internal static void BodyChanged(Rigidbody rb)
    {
        if (!rb.Registered)
        {
            if (rb.IsDestroyed || !rb.IsActiveAndEnabled) return;
            rb.Registered = true;
            Rigidbodies.Add(rb);
        }
        Reconcile();
    }

    internal static void ColliderGeometryChanged(Collider c)
    {
        if (c.Body == null) return;
        ThrowIfStepping();
        RebuildShape(c);
    }

    internal static void MaterialChanged(Collider c)
    {
        if (c.Body != null) ApplyMaterial(c.Body);
    }

    internal static void BodySettingsChanged(Rigidbody rb)
    {
        if (rb.Body == null) return;
        ThrowIfStepping();
        ApplySettings(rb.Body);
    }

    /// <summary>
    /// Brings the world in line with the components: a body for every active rigid body, every active
    /// collider's shape on the nearest active rigid body above it or on a static body of its own, and
    /// nothing left of what went inactive or was destroyed.
    /// </summary>
    private static void Reconcile()
    {
        ThrowIfStepping();

        for (var i = 0; i < Rigidbodies.Count; i++)
        {
            var rb = Rigidbodies[i];
            if (rb.Body == null && rb.IsActiveAndEnabled) CreateRigidbodyBody(rb);
        }

        for (var i = Colliders.Count - 1; i >= 0; i--)
        {
            var c = Colliders[i];
            if (!c.IsActiveAndEnabled)
            {
                Detach(c);
                if (c.IsDestroyed)
                {
                    c.Registered = false;
                    Colliders.RemoveAt(i);
                }
                continue;
            }
            var owner = OwnerOf(c);
            if (owner != null)
            {
                if (c.Body != owner.Body)
                {
                    Detach(c);
                    AttachToRigidbody(c, owner.Body!);
                }
            }
            else if (c.Body == null || !c.Body.IsStatic)
            {
                Detach(c);
                CreateStaticBody(c);
            }
        }

        for (var i = Rigidbodies.Count - 1; i >= 0; i--)
        {
            var rb = Rigidbodies[i];
            if (!rb.IsActiveAndEnabled && rb.Body != null) RemoveRigidbodyBody(rb);
            if (rb.IsDestroyed)
            {
                rb.Registered = false;
                Rigidbodies.RemoveAt(i);
            }
        }
    }

    /// <summary>The nearest rigid body at or above the collider that takes part in the world.</summary>
    private static Rigidbody? OwnerOf(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    // ---- Building bodies -----------------------------------------------------------------------------

    private static RigidBody NewJitterBody()
    {
        var body = _world.CreateRigidBody();
        body.BeginCollide += BeginCollideHandler;
        body.EndCollide += EndCollideHandler;
        return body;
    }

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
        for (var i = node.Colliders.Count - 1; i >= 0; i--) Detach(node.Colliders[i]);
        RemoveBody(node);
        rb.Body = null;
    }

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
        node.SyncedPosition = center;
        node.SyncedRotation = rotation;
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
        var offset = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
        var turn = Quaternion.Normalize(inverse * ct.Rotation);
        var turned = MathF.Abs(turn.W) < 0.999999f;
        if (!turned && offset.LengthSquared() < 1e-14f) return shape;
        var translation = JitterMath.ToSim(offset);
        var matrix = turned ? JMatrix.CreateFromQuaternion(JitterMath.ToSim(turn)) : JMatrix.Identity;
        return new TransformedShape(shape, translation, matrix);
    }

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
            ApplyMaterial(node);
        }
        c.Body = null;
        c.Shape = null;
    }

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
            PlaceStatic(node, t.TransformPoint(c.Center), t.Rotation);
        }
        else
        {
            AddShape(c, node, ShapeInBody(c, node));
            UpdateMass(node);
        }
    }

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
        node.Body.Damping = (DampingPerStep(rb.Drag, _dampingStep), DampingPerStep(rb.AngularDrag, _dampingStep));
    }

    /// <summary>Jitter damps by a factor per step; ours is per second: e^(−drag·t) over any run of steps.</summary>
    internal static float DampingPerStep(float dragPerSecond, float step) =>
        dragPerSecond <= 0 ? 0f : Math.Clamp(1f - MathF.Exp(-dragPerSecond * step), 0f, 1f);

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
                rb.PendingForce += force;
                break;
            case ForceMode.Acceleration:
                rb.PendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                ThrowIfStepping();
                node.Body.ApplyImpulse(JitterMath.ToSim(force));
                break;
            case ForceMode.VelocityChange:
                ThrowIfStepping();
                node.Body.Velocity += JitterMath.ToSim(force);
                break;
        }
    }

    // ---- The step ------------------------------------------------------------------------------------

    /// <summary>
    /// Simulation steps per fixed step. Jitter predicts contacts from the pose at the start of a step; a toss
    /// coin spinning at up to 49 rad/s turns a whole radian in 0.02 s, swings its rim deep into the table and
    /// now and then through it. A third of a step keeps the turn near 0.3 rad. The count is fixed: Jitter's
    /// contacts carry impulses from step to step and go unstable when the step length changes.
    /// </summary>
    internal const int Substeps = 3;

    /// <summary>One fixed step of the world, then the contact callbacks that began in it.</summary>
    internal static void Step(float dt)
    {
        if (!(dt > 0)) return;
        ThrowIfStepping();
        PushTransforms(dt);

        var sub = dt / Substeps;
        if (sub != _dampingStep)
        {
            _dampingStep = sub;
            for (var i = 0; i < Bodies.Count; i++)
                if (Bodies[i].Owner != null) ApplyDamping(Bodies[i]);
        }

        for (var k = 0; k < Substeps; k++)
        {
            _stepping = true;
            try
            {
                _world.Step(sub, false);
            }
            finally
            {
                _stepping = false;
            }
            CollectContacts(ageEndedPairs: k == 0);
        }
        PullTransforms();
        FinishOverlaps();
        DispatchEvents();
    }

    /// <summary>Moves bodies whose transforms game code or tweens moved, and hands pending forces over.</summary>
    private static void PushTransforms(float dt)
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var node = Bodies[i];
            var body = node.Body;
            if (node.IsStatic)
            {
                var c = node.StaticCollider!;
                var t = c.Transform;
                if (t.LossyScale != node.SyncedScale)
                {
                    RebuildShape(c);
                    continue;
                }
                Follow(node, t.TransformPoint(c.Center), t.Rotation, dt);
                continue;
            }

            var rb = node.Owner!;
            var tr = rb.Transform;
            if (!node.IsDynamic)
            {
                Follow(node, tr.Position, tr.Rotation, dt);
                rb.PendingForce = Vector3.Zero;
                rb.PendingAcceleration = Vector3.Zero;
                continue;
            }

            var position = tr.Position;
            var turn = tr.Rotation;
            if (position != node.SyncedPosition || turn != node.SyncedRotation)
            {
                body.Position = JitterMath.ToSim(position);
                body.Orientation = JitterMath.ToSim(turn);
                node.SyncedPosition = position;
                node.SyncedRotation = turn;
            }

            // Jitter turns its own accumulated force into velocity only at the end of a step, one step late;
            // a force here acts in the very next step, as the game expects.
            var dv = (rb.PendingForce / rb.Mass + rb.PendingAcceleration) * dt;
            if (dv != Vector3.Zero) body.Velocity += JitterMath.ToSim(dv);
            node.VelocityBeforeStep = JitterMath.FromSim(body.Velocity);
            rb.PendingForce = Vector3.Zero;
            rb.PendingAcceleration = Vector3.Zero;
        }
    }

    /// <summary>Farther than this in one step (25 m/s) or a turn past this, a move is a teleport, not a sweep.</summary>
    private const float FollowDistancePerStep = 0.5f;
    private const float FollowTurnPerStep = MathF.PI / 2f;

    /// <summary>
    /// Brings a body that follows its transform (a static collider, a kinematic rigid body) to where the
    /// transform now is. A tween's move is swept: the body travels there at the speed it takes during the
    /// step, so it pushes what is in its way and its contacts carry the right velocity. A jump is a teleport.
    /// </summary>
    private static void Follow(PhysicsBody node, Vector3 position, Quaternion rotation, float dt)
    {
        var body = node.Body;
        if (position == node.SyncedPosition && rotation == node.SyncedRotation)
        {
            if (node.Following)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                node.Following = false;
            }
            node.VelocityBeforeStep = Vector3.Zero;
            return;
        }
        node.SyncedPosition = position;
        node.SyncedRotation = rotation;

        var delta = position - JitterMath.FromSim(body.Position);
        var turn = Quaternion.Normalize(rotation * Quaternion.Conjugate(JitterMath.FromSim(body.Orientation)));
        if (turn.W < 0) turn = new Quaternion(-turn.X, -turn.Y, -turn.Z, -turn.W);
        var angle = 2f * MathF.Acos(MathF.Min(turn.W, 1f));
        if (delta.LengthSquared() > FollowDistancePerStep * FollowDistancePerStep || angle > FollowTurnPerStep)
        {
            body.Position = JitterMath.ToSim(position);
            body.Orientation = JitterMath.ToSim(rotation);
            if (body.MotionType == MotionType.Kinematic)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            node.Following = false;
            node.VelocityBeforeStep = Vector3.Zero;
            return;
        }

        // Jitter only moves a static body by teleport; a kinematic one it moves by its velocity.
        if (body.MotionType == MotionType.Static) body.MotionType = MotionType.Kinematic;
        var velocity = delta / dt;
        var axis = new Vector3(turn.X, turn.Y, turn.Z);
        var sine = axis.Length();
        var spin = sine > 1e-7f ? axis * (angle / (sine * dt)) : Vector3.Zero;
        body.Velocity = JitterMath.ToSim(velocity);
        body.AngularVelocity = JitterMath.ToSimAngular(spin);
        node.Following = true;
        node.VelocityBeforeStep = velocity;
    }

    /// <summary>Caps angular speeds inside the step, so the world ends the step within every cap.</summary>
    private static void OnPostStep(TimeStep step)
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var node = Bodies[i];
            if (!node.IsDynamic) continue;
            var cap = MathF.Abs(node.Owner!.MaxAngularVelocity);
            var w = node.Body.AngularVelocity;
            var lengthSquared = w.X * w.X + w.Y * w.Y + w.Z * w.Z;
            // Assign only when over the cap: the setter wakes the body and clears nothing we want kept.
            if (lengthSquared > cap * cap) node.Body.AngularVelocity = w * (cap / MathF.Sqrt(lengthSquared));
        }
    }

    /// <summary>Writes every simulated body's pose back to its transform.</summary>
    private static void PullTransforms()
    {
        for (var i = 0; i < Bodies.Count; i++)
        {
            var node = Bodies[i];
            if (!node.IsDynamic) continue;
            var t = node.Owner!.Transform;
            t.Position = JitterMath.FromSim(node.Body.Position);
            t.Rotation = JitterMath.FromSim(node.Body.Orientation);
            // Read back what the transform made of it, so a parent's rounding is not taken for a teleport.
            node.SyncedPosition = t.Position;
            node.SyncedRotation = t.Rotation;
        }
    }

    private static void ThrowIfStepping()
    {
        if (_stepping) throw new InvalidOperationException("the physics world cannot be changed while it steps");
    }

    /// <summary>An empty world with default gravity; for tests (FrameLoop.ResetAll).</summary>
    internal static void Reset()
    {
        for (var i = 0; i < Colliders.Count; i++)
        {
            Colliders[i].Body = null;
            Colliders[i].Shape = null;
            Colliders[i].Registered = false;
        }
        for (var i = 0; i < Rigidbodies.Count; i++)
        {
            Rigidbodies[i].Body = null;
            Rigidbodies[i].Registered = false;
        }
        Colliders.Clear();
        Rigidbodies.Clear();
        Bodies.Clear();
        ShapeOwners.Clear();
        ResetContacts();
        _world.Dispose();
        _world = CreateWorld();
        _gravity = DefaultGravity;
        _dampingStep = Time.FixedDeltaTime / Substeps;
        _stepping = false;
    }
}
