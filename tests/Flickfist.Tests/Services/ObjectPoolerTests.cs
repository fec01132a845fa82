/*
 * Checks the object pool: copies are made when the scene loads, wait inactive in one queue for
 * each tag, and are handed out in a fixed cycle that takes the oldest again once all are in use.
 * MakePooler resets the engine and loads a small scene with the pools under test, after which the
 * tests read poolDictionary and call SpawnFromPool. The Marked prefab numbers its copies through
 * the shared counter _made, which shows the order they were made in. The last test looks at the
 * game's own two blood pools.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Services;

public class ObjectPoolerTests
{
    /// <summary>Counts its own enables and disables, to see what the pool does to a copy.</summary>
    public sealed class Probe : Behaviour
    {
        public int Enables, Disables;
        protected override void OnEnable() => Enables++;
        protected override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Set back to 0 by MakePooler, so the copies of each test count from 1.
    /// </summary>
    private static int _made;

    /// <summary>
    /// The object is called x while the prefab is called Marked, so a copy's name tells which of
    /// the two the pool used. The local z is the copy's number.
    /// </summary>
    private static readonly Prefab Marked = new("Marked", static () =>
    {
        var go = new GameObject("x");
        go.AddComponent<Probe>();
        go.Transform.LocalPosition = new Vector3(0, 0, ++_made);
        return go;
    });

    private static ObjectPooler MakePooler(params ObjectPooler.Pool[] pools) => MakePooler(() => pools);

    /// <summary>
    /// Takes a function so that the pools are made while the scene is being built, after the engine
    /// reset. A test can then create a parent object in there too.
    /// </summary>
    private static ObjectPooler MakePooler(Func<ObjectPooler.Pool[]> pools)
    {
        Fresh.Engine();
        _made = 0;
        // Built as a scene builds it: the pools are scene data, assigned before the pooler wakes.
        ObjectPooler? pooler = null;
        SceneManager.Register("Pools", _ =>
        {
            pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.pools = pools();
        });
        // The tests use the queues as soon as this returns, so the pooler must have woken and
        // filled them by then.
        SceneManager.LoadScene("Pools");
        return pooler!;
    }

    [Fact]
    public void A_pool_of_three_asked_four_times_hands_out_one_two_three_then_one_again_moved()
    {
        var pooler = MakePooler(new ObjectPooler.Pool { tag = "T", prefab = Marked, size = 3 });
        // A snapshot of the queue before anything is spawned, as spawning changes its order.
        var copies = pooler.poolDictionary["T"].ToArray();
        var got = new List<GameObject?>();
        // Each request has its own place and angle. The fourth, i = 3, asks for (3, 1, 2) and 270
        // degrees, and these must replace what the first copy got at i = 0.
        for (var i = 0; i < 4; i++) got.Add(pooler.SpawnFromPool("T", new Vector3(i, 1, 2), MathEx.FromEuler(0, 90 * i, 0)));
        Assert.Equal(new[] { copies[0], copies[1], copies[2], copies[0] }, got);
        Assert.Equal(new Vector3(3, 1, 2), copies[0].Transform.Position);
        // A quaternion and its negative are the same rotation, so a dot product near 1 or near -1
        // passes.
        Assert.True(Quaternion.Dot(MathEx.FromEuler(0, 270, 0), copies[0].Transform.Rotation) > 0.9999f ||
                    Quaternion.Dot(MathEx.FromEuler(0, 270, 0), copies[0].Transform.Rotation) < -0.9999f);
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
        // Handed out again while still active: it is not switched off and on in between.
        var probe = copies[0].GetComponent<Probe>()!;
        // The copy is enabled when made, disabled by the pool and enabled by the first request.
        // The fourth request must add nothing to these counts.
        Assert.Equal(1, probe.Disables);
        Assert.Equal(2, probe.Enables);
        // The queue keeps the fixed cycle: copy 2 is next.
        Assert.Same(copies[1], pooler.poolDictionary["T"].Peek());
    }

    [Fact]
    public void Every_copy_starts_inactive_under_its_parent_keeping_its_own_local_pose()
    {
        // No parent is given, so the pooler must enter itself as the parent. Pools are filled one
        // after the other, which gives z 1 and 2 in A, then 3 and 4 in B.
        var pooler = MakePooler(
            new ObjectPooler.Pool { tag = "A", prefab = Marked, size = 2 },
            new ObjectPooler.Pool { tag = "B", prefab = Marked, size = 2 });
        Assert.All(pooler.pools, p => Assert.Same(pooler.Transform, p.parent));
        foreach (var (tag, queue) in pooler.poolDictionary)
            foreach (var copy in queue)
            {
                Assert.False(copy.ActiveSelf);
                Assert.Same(pooler.Transform, copy.Transform.Parent);
                Assert.Equal("Marked", copy.Name);
            }
        // Local position as the template made it, not the world position kept.
        Assert.Equal(new[] { 1f, 2f, 3f, 4f }, pooler.poolDictionary.Values.SelectMany(q => q).Select(c => c.Transform.LocalPosition.Z));
    }

    [Fact]
    public void A_given_parent_receives_the_copies()
    {
        GameObject? holder = null;
        var pooler = MakePooler(() =>
        {
            holder = new GameObject("holder");
            // Moved off the origin so that local and world positions differ: a copy at local (0,
            // 0, 1) must end up at (5, 0, 1) in the world.
            holder.Transform.Position = new Vector3(5, 0, 0);
            return new[] { new ObjectPooler.Pool { tag = "Held", prefab = Marked, size = 2, parent = holder.Transform } };
        });
        Assert.All(pooler.poolDictionary["Held"], c => Assert.Same(holder!.Transform, c.Transform.Parent));
        Assert.Equal(2, holder!.Transform.ChildCount);
        Assert.Equal(0, pooler.Transform.ChildCount);
        // Parented without keeping the world position: the template's local z, not z minus the holder's.
        Assert.Equal(new Vector3(5, 0, 1), pooler.poolDictionary["Held"].Peek().Transform.Position);
    }

    [Fact]
    public void A_missing_tag_warns_returns_nothing_and_leaves_the_queues_alone()
    {
        var pooler = MakePooler(new ObjectPooler.Pool { tag = "Blood", prefab = Marked, size = 2 });
        // Taken before the failed request, to show afterwards that it neither reordered the queue
        // nor activated a copy.
        var order = pooler.poolDictionary["Blood"].ToArray();
        using var log = new Fresh.LogCapture();
        Assert.Null(pooler.SpawnFromPool("Bloood", Vector3.Zero, Quaternion.Identity));
        // The warning must be the only line logged. It repeats the tag as asked for, so a
        // misspelling can be seen.
        var line = Assert.Single(log.Lines);
        Assert.Equal((LogLevel.Warning, "Pool with tag Bloood not found."), line);
        Assert.Equal(order, pooler.poolDictionary["Blood"]);
        Assert.All(order, c => Assert.False(c.ActiveSelf));
    }

    [Fact]
    public void A_pool_of_size_zero_keeps_its_tag_and_hands_out_nothing_quietly()
    {
        var pooler = MakePooler(new ObjectPooler.Pool { tag = "None", prefab = Marked, size = 0 });
        Assert.Empty(pooler.poolDictionary["None"]);
        // An empty pool also gives null, as an unknown tag does, but without a log line, because
        // its tag does exist.
        using var log = new Fresh.LogCapture();
        Assert.Null(pooler.SpawnFromPool("None", Vector3.Zero, Quaternion.Identity));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Start_up_reports_how_long_making_the_copies_took()
    {
        // The capture starts before the pooler is made, since the report is written while the
        // copies are being created.
        using var log = new Fresh.LogCapture();
        MakePooler(new ObjectPooler.Pool { tag = "T", prefab = Marked, size = 5 });
        Assert.Single(log.Lines, l => l.Level == LogLevel.Info && Regex.IsMatch(l.Text, "^Spawning Object Pools: [0-9]+milliseconds$"));
    }

    [Fact]
    public void A_repeated_tag_keeps_the_first_pool_and_is_reported()
    {
        using var log = new Fresh.LogCapture();
        var pooler = MakePooler(
            new ObjectPooler.Pool { tag = "T", prefab = Marked, size = 2 },
            new ObjectPooler.Pool { tag = "T", prefab = Marked, size = 5 });
        // The sizes differ so that the count tells which pool was kept: 2 is the first, 5 would be
        // the second. The repeat is logged as an error and does not stop the scene from loading.
        Assert.Equal(2, pooler.poolDictionary["T"].Count);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("tag T"));
    }

    [Fact]
    public void The_game_scene_has_both_blood_pools_made_inactive_and_recycling()
    {
        Fresh.Game();
        var pooler = ObjectPooler.Instance!;
        Assert.Same(GameScene.Last.Managers.Pooler, pooler);
        Assert.Equal(GameScene.ImpactBloodPoolSize, pooler.poolDictionary["ImpactBlood"].Count);
        Assert.Equal(GameScene.BloodPoolSize, pooler.poolDictionary["Blood"].Count);
        Assert.All(pooler.poolDictionary["ImpactBlood"], c => Assert.NotNull(c.GetComponent<ParticleSystem>()));
        Assert.All(pooler.poolDictionary["Blood"], c => Assert.NotNull(c.GetComponent<MeshRenderer>()));
        // Checked before the first request below, while no copy has been handed out yet.
        Assert.All(pooler.poolDictionary.Values.SelectMany(q => q), c => Assert.False(c.ActiveSelf));

        var first = pooler.SpawnFromPool("Blood", new Vector3(0, 0.372f, -0.5f), Quaternion.Identity);
        // Together with the first request this uses each copy once, so the next one must come back
        // to the first and move it to its new place.
        for (var i = 1; i < GameScene.BloodPoolSize; i++) pooler.SpawnFromPool("Blood", Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, pooler.SpawnFromPool("Blood", Vector3.One, Quaternion.Identity));
        Assert.Equal(Vector3.One, first!.Transform.Position);
    }
}
