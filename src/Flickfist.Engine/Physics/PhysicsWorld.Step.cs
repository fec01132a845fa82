using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Flickfist.Engine;

// The fixed step: transforms pushed into the bodies, the substeps, poses pulled back.
public static partial class PhysicsWorld
{
    /// <summary>
    /// Simulation steps per fixed step. Jitter predicts contacts from the pose at the start of a step; a toss
    /// coin spinning at up to 49 rad/s turns a whole radian in 0.02 s, swings its rim deep into the table and
    /// now and then through it. A third of a step keeps the turn near 0.3 rad. The count is fixed: Jitter's
    /// contacts carry impulses from step to step and go unstable when the step length changes.
    /// </summary>
    internal const int Substeps = 3;

    /// <summary>Stopwatch ticks spent in fixed steps in this world (the callbacks included); for the bench.</summary>
    internal static long StepTicks
    {
        get => S.StepTicks;
        private set => S.StepTicks = value;
    }

    /// <summary>One fixed step of the world, then the contact callbacks that began in it.</summary>
    internal static void Step(float dt)
    {
        var bodies = Bodies;
        if (!(dt > 0)) return;
        ThrowIfStepping();
        var started = Stopwatch.GetTimestamp();
        PushTransforms(dt);

        var sub = dt / Substeps;
        if (sub != _dampingStep)
        {
            _dampingStep = sub;
            for (var i = 0; i < bodies.Count; i++)
                if (bodies[i].Owner != null) ApplyDamping(bodies[i]);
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
        StepTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Moves bodies whose transforms game code or tweens moved, and hands pending forces over.</summary>
    private static void PushTransforms(float dt)
    {
        var bodies = Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var node = bodies[i];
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
        var bodies = Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var node = bodies[i];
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
        var bodies = Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var node = bodies[i];
            if (!node.IsDynamic) continue;
            var t = node.Owner!.Transform;
            t.Position = JitterMath.FromSim(node.Body.Position);
            t.Rotation = JitterMath.FromSim(node.Body.Orientation);
            // Read back what the transform made of it, so a parent's rounding is not taken for a teleport.
            node.SyncedPosition = t.Position;
            node.SyncedRotation = t.Rotation;
        }
    }
}
