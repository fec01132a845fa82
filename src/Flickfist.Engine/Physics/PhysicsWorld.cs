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

    private static readonly OverlapFilter Filter = new();
    private static readonly PairFilter BroadFilter = new();
    private static readonly Action<Arbiter> BeginCollideHandler = OnBeginCollide;
    private static readonly Action<Arbiter> EndCollideHandler = OnEndCollide;
    private static readonly World.WorldStep PostStepHandler = OnPostStep;

    /// <summary>
    /// One engine world's physics: a Jitter world of its own (made on first use), the components it tracks,
    /// the contacts it is following. The filters and handlers above hold nothing and are shared.
    /// </summary>
    internal sealed class State : IDisposable
    {
        internal readonly List<Rigidbody> Rigidbodies = new(32);
        internal readonly List<Collider> Colliders = new(64);

        /// <summary>Every body in the world, in the order it was added; steps walk this list.</summary>
        internal readonly List<PhysicsBody> Bodies = new(64);

        internal readonly Dictionary<ulong, Collider> ShapeOwners = new(128);

        private World? _world;
        internal World World => _world ??= CreateWorld();
        internal Vector3 Gravity = DefaultGravity;
        internal bool Stepping;
        internal float DampingStep = Time.FixedDeltaTime / Substeps;
        internal long StepTicks;

        // Contacts (PhysicsWorld.Contacts).
        internal readonly List<ContactPair> Pairs = new(32);
        internal readonly Stack<ContactPair> SparePairs = new(32);
        internal readonly List<PendingEvent> Events = new(32);
        internal HashSet<(ulong, ulong)> OverlapsBefore = new(64);
        internal HashSet<(ulong, ulong)> OverlapsNow = new(64);
        internal readonly Collision Report = new();
        internal long PairsBegun;

        // Bit b of entry a: layer a does not meet layer b. Kept symmetric (PhysicsWorld.Layers).
        internal readonly uint[] IgnoredLayers = new uint[LayerCount];

        /// <summary>
        /// Takes every body out of the Jitter world (and with them every contact Jitter holds) and empties
        /// the lists of bodies and contacts. The Jitter world and the lists themselves are kept: grown by the
        /// last scene to what a match needs, they let the next one play without allocating.
        /// </summary>
        internal void Renew()
        {
            if (_world != null)
                for (var i = 0; i < Bodies.Count; i++) _world.Remove(Bodies[i].Body);
            for (var i = Pairs.Count - 1; i >= 0; i--)
            {
                var pair = Pairs[i];
                pair.Arbiter = null;
                pair.A = null!;
                pair.B = null!;
                SparePairs.Push(pair);
            }
            Pairs.Clear();
            Events.Clear();
            OverlapsBefore.Clear();
            OverlapsNow.Clear();
            Report.Collider = null!;
            Rigidbodies.Clear();
            Colliders.Clear();
            Bodies.Clear();
            ShapeOwners.Clear();
            Stepping = false;
            DampingStep = Time.FixedDeltaTime / Substeps;
        }

        public void Dispose()
        {
            _world?.Dispose();
            _world = null;
        }
    }

    private static State S => EngineWorld.Current.PhysicsState;

    private static List<Rigidbody> Rigidbodies => S.Rigidbodies;
    private static List<Collider> Colliders => S.Colliders;
    private static List<PhysicsBody> Bodies => S.Bodies;
    private static Dictionary<ulong, Collider> ShapeOwners => S.ShapeOwners;
    private static World _world => S.World;
    private static ref Vector3 _gravity => ref S.Gravity;
    private static ref bool _stepping => ref S.Stepping;
    private static ref float _dampingStep => ref S.DampingStep;

    /// <summary>The world's gravity in m/s², y up; (0, −9.81, 0) in a new world.</summary>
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
            BroadPhaseFilter = BroadFilter,
        };
        // With a couple of dozen proxies a tree regrouped every step finds its pairs no faster, and which
        // pairs overlap does not depend on how the tree is grouped.
        world.DynamicTree.EnableAutomaticOptimization = false;
        world.PostStep += PostStepHandler;
        ShrinkPairTable(world);
        return world;
    }

    /// <summary>
    /// An empty physics world, as a scene load starts one: no body and no contact of the last scene (the
    /// pairs it was following, the overlaps, Jitter's own arbiters) carries over. What does is named: the
    /// gravity and the layer table, and the bodies and colliders of the objects kept across the load, which
    /// join the emptied world as a new scene's do. The Jitter world object and its pools are kept, only so
    /// that the next match plays without allocating: they hold nothing of the last scene but their size.
    /// </summary>
    internal static void Renew()
    {
        ThrowIfStepping();
        var s = S;
        var keptBodies = new List<Rigidbody>();
        var keptColliders = new List<Collider>();
        foreach (var rb in s.Rigidbodies)
        {
            rb.Body = null;
            rb.Registered = false;
            if (!rb.IsDestroyed) keptBodies.Add(rb);
        }
        foreach (var c in s.Colliders)
        {
            c.Body = null;
            c.Shape = null;
            c.Registered = false;
            if (!c.IsDestroyed) keptColliders.Add(c);
        }
        s.Renew();
        foreach (var rb in keptBodies) BodyChanged(rb);
        foreach (var c in keptColliders) ColliderChanged(c);
    }

    private static void ThrowIfStepping()
    {
        if (_stepping) throw new InvalidOperationException("the physics world cannot be changed while it steps");
    }
}
