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
    private static readonly PairFilter BroadFilter = new();
    private static readonly Action<Arbiter> BeginCollideHandler = OnBeginCollide;
    private static readonly Action<Arbiter> EndCollideHandler = OnEndCollide;
    private static readonly World.WorldStep PostStepHandler = OnPostStep;

    private static World _world = CreateWorld();
    private static Vector3 _gravity = DefaultGravity;
    private static bool _stepping;
    private static float _dampingStep = Time.FixedDeltaTime / Substeps;

    /// <summary>The world's gravity in m/s², y up; (0, −9.81, 0) by default and after <see cref="Reset"/>.</summary>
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
        ResetLayers();
        _world.Dispose();
        _world = CreateWorld();
        _gravity = DefaultGravity;
        _dampingStep = Time.FixedDeltaTime / Substeps;
        _stepping = false;
    }
}
