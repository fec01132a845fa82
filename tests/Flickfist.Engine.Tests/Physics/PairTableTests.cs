using System.Numerics;
using Flickfist.Engine;
using Jitter2;
using Xunit;
using static Flickfist.Tests.Engine.Physics.PhysicsFixture;

namespace Flickfist.Tests.Engine.Physics;

/// <summary>
/// The physics world swaps Jitter2's 16 384-slot pair table for a small one through the library's private
/// members. These tests fail first if a Jitter2 update renames or reshapes them, and show the swap changes
/// nothing but the table's size.
/// </summary>
public class PairTableTests
{
    [Fact]
    public void A_new_world_gets_the_small_table_through_the_members_this_jitter2_has()
    {
        using (var world = new World())
            Assert.True(PhysicsWorld.ShrinkPairTable(world),
                "Jitter2's DynamicTree.potentialPairs, PairHashSet.Resize(int) or PairHashSet.Count is gone or changed: " +
                "see PhysicsWorld.PairTable.cs before taking this Jitter2");
        Blank();
        Assert.Equal(PhysicsWorld.PairTableSlots, PhysicsWorld.PairTableLength);
    }

    // Pairs of balls meeting head-on and balls thrown at walls, each contact its own: nothing here depends on
    // the order Jitter meets its pairs in, so any difference is the table losing or inventing a pair.
    private static (Vector3[] Positions, (string, long)[] Contacts) Collisions()
    {
        var rbs = new List<Rigidbody>();
        for (var i = 0; i < 4; i++)
        {
            var z = i * 0.5f;
            var a = Ball($"A{i}", new Vector3(-0.3f, 0, z));
            var b = Ball($"B{i}", new Vector3(0.3f, 0.02f * i, z), mass: 1 + i);
            a.Velocity = new Vector3(1.5f + i * 0.3f, 0, 0);
            b.Velocity = new Vector3(-1f, 0, 0.1f * i);
            var w = Ball($"W{i}", new Vector3(2, 0, z));
            w.Velocity = new Vector3(2 + i, 0.2f * i, 0);
            Box($"Wall{i}", new Vector3(2.6f, 0, z), new Vector3(0.1f, 0.4f, 0.4f));
            rbs.AddRange([a, b, w]);
        }
        var logs = rbs.Select(r => Log(r)).ToArray();
        Steps(90);
        var contacts = logs.SelectMany(l => l.Collisions.Select(c => (l.GameObject.Name + ">" + c.Other.GameObject.Name, c.Frame)))
            .OrderBy(c => c.Item1, StringComparer.Ordinal).ThenBy(c => c.Frame).ToArray();
        return (rbs.Select(r => r.Transform.Position).ToArray(), contacts);
    }

    [Fact]
    public void Bodies_meet_and_move_exactly_as_in_jitters_own_table()
    {
        Blank();
        var small = Collisions();
        Assert.Equal(PhysicsWorld.PairTableSlots, PhysicsWorld.PairTableLength);

        Blank();
        PhysicsWorld.ResizePairTable(16384);
        var large = Collisions();

        Assert.Equal(12, small.Contacts.Length); // both balls of each pair, and each thrown ball at its wall
        Assert.Equal(large.Contacts, small.Contacts);
        Assert.Equal(large.Positions, small.Positions);
    }

    [Fact]
    public void A_crowd_of_overlapping_bodies_grows_the_small_table_and_keeps_every_contact()
    {
        Blank(gravity: true);
        Box("Floor", new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 2));
        // A grid of balls a millimetre apart: each one's box overlaps its neighbours' (about 190 pairs with the
        // floor's), more than half of the small table, though no two balls touch.
        var balls = Enumerable.Range(0, 42)
            .Select(i => Ball("Ball " + i, new Vector3((i % 7) * 0.101f - 0.3f, 0.051f, (i / 7) * 0.101f - 0.25f)))
            .ToArray();
        var logs = balls.Select(b => Log(b)).ToArray();
        Steps(120);

        Assert.True(PhysicsWorld.PairTableLength > PhysicsWorld.PairTableSlots, $"the table stayed at {PhysicsWorld.PairTableLength} slots");
        Assert.All(logs, l => Assert.NotEmpty(l.Collisions));
        Assert.All(balls, b => Assert.True(b.Transform.Position.Y > 0.04f, $"{b.GameObject.Name} sank to {b.Transform.Position.Y}"));
    }
}
