using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Flickfist.Engine;

/// <summary>
/// Contact and trigger reports. Jitter raises its events inside the step; they are only recorded there,
/// and behaviours hear about them after the step, on the main thread, in the order they were found.
/// </summary>
public static partial class PhysicsWorld
{
    /// <summary>
    /// How close (simulation units, 0.5 mm of the game's) two shapes must come to count as touching. Jitter
    /// begins a pair as soon as continuous collision detection predicts a hit, before the shapes meet; a pair
    /// is reported only once it really touches, so a coin that only flew past a wall reports nothing.
    /// </summary>
    private const float TouchSlop = 0.005f;

    /// <summary>
    /// Steps a pair is remembered after Jitter ends it. A landing with continuous collision detection ends
    /// the predicted pair and begins a real one a step later; within this time a new beginning of the same
    /// two colliders continues the old pair, so one landing is one report.
    /// </summary>
    private const int EndGraceSteps = 3;

    /// <summary>A solid pair Jitter is tracking, from BeginCollide until EndCollide.</summary>
    internal sealed class ContactPair
    {
        public Arbiter? Arbiter; // null once ended, while the grace runs
        public Collider A = null!; // the collider on the arbiter's first body
        public Collider B = null!;
        public bool Reported;
        public int GraceLeft;
    }

    internal struct PendingEvent
    {
        public bool IsTrigger;
        public Collider A;
        public Collider B;
        public Vector3 Point;
        public Vector3 NormalTowardB;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
    }

    private static List<ContactPair> Pairs => S.Pairs;
    private static Stack<ContactPair> SparePairs => S.SparePairs;
    private static List<PendingEvent> Events => S.Events;

    // Trigger overlaps seen in the step before and in this one, keyed by the two shapes' ids.
    private static ref HashSet<(ulong, ulong)> _overlapsBefore => ref S.OverlapsBefore;
    private static ref HashSet<(ulong, ulong)> _overlapsNow => ref S.OverlapsNow;

    // Handed to behaviours and refilled for every report: valid during the callback only.
    private static Collision Report => S.Report;

    // ---- Inside the step (Jitter's callbacks) --------------------------------------------------------

    /// <summary>Pairs Jitter has begun in this world (twice each, once per body); for the bench.</summary>
    internal static long PairsBegun => S.PairsBegun;

    private static void OnBeginCollide(Arbiter arbiter)
    {
        var pairs = Pairs;
        var owners = ShapeOwners;
        var spare = SparePairs;
        S.PairsBegun++;
        var key = arbiter.Handle.Data.Key;
        // Raised once for each of the two bodies. An arbiter Jitter dropped without an EndCollide may come
        // back for another pair; then the old record goes.
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Arbiter != arbiter) continue;
            if (SameShapes(pairs[i], key)) return;
            Recycle(i);
            break;
        }
        if (!owners.TryGetValue(key.Key1, out var first) || !owners.TryGetValue(key.Key2, out var second)) return;
        var firstOnBody1 = first.Body != null && first.Body.Body == arbiter.Body1;
        var a = firstOnBody1 ? first : second;
        var b = firstOnBody1 ? second : first;
        for (var i = 0; i < pairs.Count; i++)
        {
            var ended = pairs[i];
            if (ended.Arbiter != null || !((ended.A == a && ended.B == b) || (ended.A == b && ended.B == a))) continue;
            ended.Arbiter = arbiter;
            ended.A = a;
            ended.B = b;
            ended.GraceLeft = 0;
            return;
        }
        var pair = spare.Count > 0 ? spare.Pop() : new ContactPair();
        pair.Arbiter = arbiter;
        pair.A = a;
        pair.B = b;
        pair.Reported = false;
        pair.GraceLeft = 0;
        pairs.Add(pair);
    }

    private static bool SameShapes(ContactPair pair, ArbiterKey key)
    {
        var a = pair.A.Shape?.ShapeId;
        var b = pair.B.Shape?.ShapeId;
        return (a == key.Key1 && b == key.Key2) || (a == key.Key2 && b == key.Key1);
    }

    private static void OnEndCollide(Arbiter arbiter)
    {
        var pairs = Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            if (pairs[i].Arbiter != arbiter) continue;
            pairs[i].Arbiter = null;
            pairs[i].GraceLeft = EndGraceSteps;
            return;
        }
    }

    /// <summary>The narrow phase's word on every pair it found touching or about to touch.</summary>
    internal static bool FilterContact(RigidBodyShape shapeA, RigidBodyShape shapeB, float penetration)
    {
        var owners = ShapeOwners;
        if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b))
            return true;
        // Pairs of two bodies that only follow their transforms never get here (MayMeet).
        if (!a.IsTrigger && !b.IsTrigger) return true;
        // A negative depth is a predicted contact, not an overlap yet.
        if (penetration >= 0)
        {
            var key = shapeA.ShapeId < shapeB.ShapeId ? (shapeA.ShapeId, shapeB.ShapeId) : (shapeB.ShapeId, shapeA.ShapeId);
            if (_overlapsNow.Add(key) && !_overlapsBefore.Contains(key))
                Events.Add(new PendingEvent { IsTrigger = true, A = a, B = b });
        }
        return false;
    }

    // ---- After the step ------------------------------------------------------------------------------

    /// <summary>Solid pairs that touch for the first time since they began become reports; run after each simulation step.</summary>
    private static void CollectContacts(bool ageEndedPairs)
    {
        var pairs = Pairs;
        var events = Events;
        for (var i = pairs.Count - 1; ageEndedPairs && i >= 0; i--)
        {
            var pair = pairs[i];
            if (pair.Arbiter == null && --pair.GraceLeft <= 0) Recycle(i);
        }
        for (var i = 0; i < pairs.Count; i++)
        {
            var pair = pairs[i];
            if (pair.Reported || pair.Arbiter == null) continue;
            if (!Touching(pair.Arbiter, out var point, out var normal)) continue;
            pair.Reported = true;
            events.Add(new PendingEvent
            {
                A = pair.A,
                B = pair.B,
                Point = point,
                NormalTowardB = normal,
                VelocityA = pair.A.Body?.VelocityBeforeStep ?? Vector3.Zero,
                VelocityB = pair.B.Body?.VelocityBeforeStep ?? Vector3.Zero,
            });
        }
    }

    /// <summary>
    /// Whether the pair met in this step: a live contact point within <see cref="TouchSlop"/>, or one that
    /// pushed the bodies apart. Continuous collision detection stops a fast coin a hair before the wall, and
    /// that still is a hit; a predicted contact that never had to push is a near miss.
    /// </summary>
    private static bool Touching(Arbiter arbiter, out Vector3 point, out Vector3 normal)
    {
        point = default;
        normal = default;
        ref var data = ref arbiter.Handle.Data;
        var mask = data.UsageMask;
        var slots = (mask | (mask >> 4)) & ContactData.MaskContactAll;
        if (slots == 0) return false;
        var p1 = arbiter.Body1.Position;
        var p2 = arbiter.Body2.Position;
        var met = false;
        var best = float.NegativeInfinity;
        if ((slots & ContactData.MaskContact0) != 0) Consider(data.Contact0, mask, 0, p1, p2, ref met, ref best, ref point, ref normal);
        if ((slots & ContactData.MaskContact1) != 0) Consider(data.Contact1, mask, 1, p1, p2, ref met, ref best, ref point, ref normal);
        if ((slots & ContactData.MaskContact2) != 0) Consider(data.Contact2, mask, 2, p1, p2, ref met, ref best, ref point, ref normal);
        if ((slots & ContactData.MaskContact3) != 0) Consider(data.Contact3, mask, 3, p1, p2, ref met, ref best, ref point, ref normal);
        return met;
    }

    private static void Consider(in ContactData.Contact contact, uint mask, int slot, in JVector body1, in JVector body2,
        ref bool met, ref float best, ref Vector3 point, ref Vector3 normal)
    {
        var onFirst = body1 + contact.RelativePosition1;
        var onSecond = body2 + contact.RelativePosition2;
        var n = contact.Normal;
        // The normal runs from the second body's point toward the first's when they overlap.
        var depth = JVector.Dot(onFirst - onSecond, n);
        var live = (mask & (1u << slot)) != 0;
        var pushed = (mask & (1u << (slot + 4))) != 0 && contact.Impulse > 1e-6f;
        if ((live && depth >= -TouchSlop) || pushed) met = true;
        if (depth <= best) return;
        best = depth;
        point = JitterMath.FromSim((onFirst + onSecond) * 0.5f);
        normal = new Vector3(n.X, n.Y, n.Z);
    }

    private static void FinishOverlaps()
    {
        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        _overlapsNow.Clear();
    }

    private static void DispatchEvents()
    {
        var events = Events;
        try
        {
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                if (e.IsTrigger)
                {
                    if (Live(e.A, e.B)) SendTrigger(e.A, e.B);
                    if (Live(e.A, e.B)) SendTrigger(e.B, e.A);
                    continue;
                }
                if (Live(e.A, e.B)) SendCollision(e.A, e.B, e.Point, -e.NormalTowardB, e.VelocityB - e.VelocityA);
                if (Live(e.A, e.B)) SendCollision(e.B, e.A, e.Point, e.NormalTowardB, e.VelocityA - e.VelocityB);
            }
        }
        finally
        {
            events.Clear();
        }
    }

    private static bool Live(Collider a, Collider b) => a.IsActiveAndEnabled && b.IsActiveAndEnabled;

    /// <summary>Tells the behaviours of the collider's object (and of its rigid body's, if that is another) about the other.</summary>
    private static void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        var go = self.GameObject;
        var bodyObject = self.Body?.Owner?.GameObject;
        FillReport(other, point, normal, relativeVelocity);
        SendCollision(go);
        if (bodyObject != null && bodyObject != go)
        {
            FillReport(other, point, normal, relativeVelocity);
            SendCollision(bodyObject);
        }
    }

    private static void FillReport(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Report.Collider = other;
        Report.Point = point;
        Report.Normal = normal;
        Report.RelativeVelocity = relativeVelocity;
    }

    private static void SendCollision(GameObject go)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) b.OnCollisionEnter(Report);
    }

    private static void SendTrigger(Collider self, Collider other)
    {
        var go = self.GameObject;
        var bodyObject = self.Body?.Owner?.GameObject;
        SendTrigger(go, other);
        if (bodyObject != null && bodyObject != go) SendTrigger(bodyObject, other);
    }

    private static void SendTrigger(GameObject go, Collider other)
    {
        var components = go.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsActiveAndEnabled) b.OnTriggerEnter(other);
    }

    // ---- Bookkeeping when shapes and bodies leave ----------------------------------------------------

    // Jitter raises no EndCollide for pairs it drops because a shape or body was removed.
    private static void ForgetContacts(Collider c)
    {
        var pairs = Pairs;
        for (var i = pairs.Count - 1; i >= 0; i--)
            if (pairs[i].A == c || pairs[i].B == c) Recycle(i);
    }

    private static void ForgetContacts(RigidBody body)
    {
        var pairs = Pairs;
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            var arbiter = pairs[i].Arbiter;
            if (arbiter != null && (arbiter.Body1 == body || arbiter.Body2 == body)) Recycle(i);
        }
    }

    private static void Recycle(int index)
    {
        var pairs = Pairs;
        var pair = pairs[index];
        pairs.RemoveAt(index);
        pair.Arbiter = null;
        pair.A = null!;
        pair.B = null!;
        SparePairs.Push(pair);
    }

    /// <summary>Solid pairs being tracked; for tests.</summary>
    internal static int TrackedPairCount => Pairs.Count;
}
