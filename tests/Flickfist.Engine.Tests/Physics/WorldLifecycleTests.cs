using System.Numerics;
using Flickfist.Engine;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

public class WorldLifecycleTests
{
    private static void BuildArena(Scene scene)
    {
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        Box("Zone", new Vector3(0, 0.3f, 0), new Vector3(0.5f, 0.1f, 0.5f), trigger: true);
        // The balls are 0.2 apart and 0.1 wide, so they fall side by side through the zone (y 0.25
        // to 0.35) without touching one another.
        for (var i = 0; i < 3; i++) Ball("Ball " + i, new Vector3(i * 0.2f - 0.2f, 0.5f + i * 0.1f, 0));
    }

    [Fact]
    public void A_scene_reload_leaves_only_the_new_scene_and_what_was_kept()
    {
        Blank(gravity: true);
        SceneManager.Register("Arena", BuildArena);
        SceneManager.LoadScene("Arena");
        Steps(30);
        Assert.Equal(5, PhysicsWorld.BodyCount);

        var kept = Ball("Kept", new Vector3(3, 0, 0));
        EngineObject.DontDestroyOnLoad(kept.GameObject);
        for (var i = 0; i < 5; i++)
        {
            SceneManager.LoadScene("Arena");
            Assert.Equal(6, PhysicsWorld.BodyCount);             // no step needed: what left is gone already
            Assert.Equal(10, PhysicsWorld.TrackedComponentCount); // 2 static colliders, 4 balls of 2 components
            Steps(30);
            Assert.True(PhysicsWorld.TrackedPairCount <= 4);      // the balls on the floor, nothing stale
        }

        Flickfist.Tests.TestSupport.Fresh.Engine(); // the next run starts from an empty physics world of its own
        Assert.Equal(0, PhysicsWorld.BodyCount);
        Assert.Equal(0, PhysicsWorld.TrackedComponentCount);
        Assert.Equal(0, PhysicsWorld.TrackedPairCount);
        Assert.Equal(new Vector3(0, -9.81f, 0), PhysicsWorld.Gravity);
    }

    // A load empties the physics world: a kept ball lying on a kept floor lands on it again in the
    // new scene (the old contact is not carried over), and what the load names as carried (the
    // gravity and the layer table) is still in force.
    [Fact]
    public void A_scene_load_empties_the_physics_world_carrying_only_the_gravity_the_layers_and_the_kept_bodies()
    {
        Blank(gravity: true);
        PhysicsWorld.Gravity = new Vector3(0, -5f, 0);
        PhysicsWorld.IgnoreLayerCollision(4, 5);
        SceneManager.Register("Empty", _ => { });
        var floor = Box("Kept floor", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        var ball = Ball("Kept ball", new Vector3(0, 0.2f, 0));
        EngineObject.DontDestroyOnLoad(floor.GameObject);
        EngineObject.DontDestroyOnLoad(ball.GameObject);
        var log = Log(ball);
        Steps(60);
        Assert.Equal(1, log.CollisionsWith(floor));
        Assert.Equal(1, PhysicsWorld.TrackedPairCount);

        SceneManager.LoadScene("Empty");
        Assert.Equal(0, PhysicsWorld.TrackedPairCount);
        Assert.Equal(2, PhysicsWorld.BodyCount);
        Steps(10);
        Assert.Equal(2, log.CollisionsWith(floor));
        Assert.Equal(new Vector3(0, -5f, 0), PhysicsWorld.Gravity);
        Assert.True(PhysicsWorld.GetIgnoreLayerCollision(5, 4));
        Assert.InRange(ball.Transform.Position.Y, 0.04f, 0.06f); // still resting on the floor
    }

    [Fact]
    public void A_deactivated_body_leaves_the_world_and_comes_back_where_its_transform_is_with_its_motion()
    {
        Blank();
        var rb = Ball("Ball", Vector3.Zero);
        rb.Velocity = new Vector3(1, 0, 0);
        Steps(10);
        Assert.Equal(1, PhysicsWorld.BodyCount);

        rb.GameObject.SetActive(false);
        Assert.Equal(0, PhysicsWorld.BodyCount);
        Steps(10);
        Assert.Equal(0.2f, rb.Transform.Position.X, 4); // nothing moves it while away
        // The position 0.2 came from 10 steps of 0.02 s at speed 1. Moving the ball back to x = 0
        // tells the outcomes apart: 0.2 again means new place and old velocity, 0.4 would mean the
        // old place, and 0 a lost velocity.
        rb.Transform.Position = new Vector3(0, 1, 0);

        rb.GameObject.SetActive(true);
        Assert.Equal(1, PhysicsWorld.BodyCount);
        Steps(10);
        Assert.Equal(0.2f, rb.Transform.Position.X, 4);
        Assert.Equal(1f, rb.Transform.Position.Y, 4);
    }

    [Fact]
    public void Colliders_move_between_static_and_a_rigid_body_as_rigid_bodies_come_and_go()
    {
        Blank();
        var go = new GameObject("Crate");
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.1f, 0.1f, 0.1f);
        Assert.Equal(1, PhysicsWorld.BodyCount); // static for now

        var rb = go.AddComponent<Rigidbody>();
        Assert.Equal(1, PhysicsWorld.BodyCount); // the collider is now the body's shape
        rb.Velocity = new Vector3(1, 0, 0);
        var wall = Box("Wall", new Vector3(0.5f, 0, 0), new Vector3(0.1f, 1, 1));
        var log = Log(wall);
        Steps(30);
        Assert.Equal(1, log.CollisionsWith(box)); // the body's shape hit the wall
        // The wall's near face is at 0.45 and the crate's half width is 0.05, so it stops near
        // 0.4, although 30 free steps would take it to 0.6.
        Assert.InRange(go.Transform.Position.X, 0.38f, 0.41f);

        EngineObject.Destroy(rb);
        // The two are the wall and the crate; a collider lost along with its rigid body would
        // leave one.
        Assert.Equal(2, PhysicsWorld.BodyCount); // the crate's collider is static again
        var x = go.Transform.Position.X;
        Steps(10);
        Assert.Equal(x, go.Transform.Position.X);
    }

    private static List<(Vector3 Position, Quaternion Rotation)> RunPile(int seed)
    {
        Blank(gravity: true);
        // The engine and the random generator both start over on each call, so the seed is the
        // only input that differs between runs.
        GameRandom.InitState(seed);
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        var bodies = new List<Rigidbody>();
        for (var i = 0; i < 8; i++)
        {
            // Offsets reach 0.15 while the layers are 0.06 apart, so neighbours can start
            // overlapped and the pile is rich in contacts.
            var p = GameRandom.InsideUnitSphere * 0.15f + new Vector3(0, 0.3f + i * 0.06f, 0);
            var rb = i % 2 == 0 ? Ball("Ball " + i, p) : Coin("Coin " + i, p);
            rb.AngularVelocity = GameRandom.InsideUnitSphere * 5f;
            bodies.Add(rb);
        }
        Steps(150);
        return bodies.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();
    }

    [Fact]
    public void The_same_inputs_give_the_same_world()
    {
        var first = RunPile(7);
        var second = RunPile(7);
        var other = RunPile(8);
        Assert.Equal(first, second);
        // Guards the check above: if the seed had no effect, equal runs would prove little.
        Assert.NotEqual(first, other);
    }

    [Fact]
    public void A_step_allocates_nothing_once_running()
    {
        Blank(gravity: true);
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(4, 0.1f, 4));
        Box("Zone", new Vector3(1, 0.1f, 0), new Vector3(0.3f, 0.3f, 0.3f), trigger: true);
        var mover = Box("Mover", new Vector3(-1, 0.1f, 0), new Vector3(0.2f, 0.2f, 0.2f));
        var balls = new List<Rigidbody>();
        for (var i = 0; i < 14; i++) balls.Add(Ball("Ball " + i, new Vector3(i * 0.15f - 1f, 0.06f, 0.5f)));
        var visitor = Coin("Visitor", new Vector3(1, 0.1f, 1));
        visitor.UseGravity = false;
        visitor.MaxAngularVelocity = 1f;

        // Steps the world directly, so the rest of the frame loop is not measured. The index
        // restarts at 0 on each call, so the measured run repeats the movements of the warm-up.
        void Run(int steps)
        {
            for (var i = 0; i < steps; i++)
            {
                // In and out of the trigger every other step, a swept static collider, forces and spin.
                visitor.Transform.Position = new Vector3(1, 0.1f, i % 2 == 0 ? 0 : 1);
                mover.Transform.Position = new Vector3(-1 + 0.001f * (i % 50), 0.1f, 0);
                balls[i % balls.Count].AddForce(new Vector3(0, 0, 0.01f));
                visitor.AngularVelocity = new Vector3(0, 5, 0);
                PhysicsWorld.Step(Time.FixedDeltaTime);
            }
        }

        Run(200); // warm up: lists and Jitter's buffers grow to their working size
        var before = GC.GetAllocatedBytesForCurrentThread();
        Run(200);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Three static boxes, 14 balls and the visitor.
        Assert.Equal(18, PhysicsWorld.BodyCount);
    }
}
