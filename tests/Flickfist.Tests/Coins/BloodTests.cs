/*
 * Follows blood from the strike to the table: a pooled spray is switched on at the struck fist,
 * and each of its drops that touches the table borrows a splat from a second pool. The first tests
 * play a real exchange through HumanStrikes, while the later ones use Drops, a small particle
 * fixture whose contacts can be predicted. Results are read from the pools themselves, where an
 * active object is one in use. SdkMgr.BloodEnabled is static, so each test sets it after loading
 * its scene, except the last, which lets the remote settings do it.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Coins;

/// <summary>Blood on a strike: the spray from the struck fist and the splats its drops leave on the table.</summary>
// Run alone (ProcessWide): it sets the remote settings' environment variable.
[Collection(ProcessWide.Name)]
public class BloodTests
{
    /// <summary>
    /// The pooler's live queue, not a copy: its order changes as objects are borrowed, so tests
    /// that compare order take an array first.
    /// </summary>
    private static Queue<GameObject> Pool(string tag) => ObjectPooler.Instance!.poolDictionary[tag];

    private static List<GameObject> Active(string tag) => Pool(tag).Where(o => o.ActiveSelf).ToList();

    /// <summary>The human wins the exchange and shoots straight at the bot's fist.</summary>
    private static MatchScene HumanStrikes(bool blood, int seed = 1234)
    {
        var m = MatchScene.Load(seed);
        // Set after the scene is loaded and before the strike, which is when the spray is decided.
        SdkMgr.BloodEnabled = blood;
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.HumanShoots(chargeFrames: 20);
        m.UntilJudged();
        // Guards the callers: without a hit, a test that expects no blood would pass for the wrong
        // reason.
        Assert.Equal(1, m.Enemy.Hits);
        return m;
    }

    [Fact]
    public void A_strike_with_blood_on_sprays_from_the_struck_fist_and_its_drops_splat_on_the_table()
    {
        var m = HumanStrikes(blood: true);
        var spray = Assert.Single(Active(GameScene.ImpactBloodPool));
        // At the strike, lifted as the impact effect is, turned as the struck hand is.
        var fist = m.Enemy.DorvelCollider.Transform.Position;
        // The allowance of 0.2 leaves room for the lift above the fist.
        Assert.InRange(Vector3.Distance(spray.Transform.Position, fist), 0f, 0.2f);
        Assert.True(Quaternion.Dot(spray.Transform.Rotation, m.Enemy.Transform.Rotation) > 0.9999f);

        m.Until(() => !spray.ActiveSelf, 180, "the spray's drops landing");
        var splats = Active(GameScene.BloodPool);
        // The upper bound is the pool's size, as no more splats than that can be active at once.
        Assert.InRange(splats.Count, 10, GameScene.BloodPoolSize);
        foreach (var splat in splats)
        {
            var p = splat.Transform.Position;
            // Half a centimetre under the drop's contact with the table: on the table top.
            Assert.InRange(p.Y, GameScene.TableTop, GameScene.TableTop + 0.0015f);
            Assert.Equal(Quaternion.Identity, splat.Transform.Rotation);
            // Measured flat on the table, ignoring height, so it limits only how far the drops
            // scatter.
            Assert.InRange(Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(fist.X, fist.Z)), 0f, 0.6f);
        }
    }

    [Fact]
    public void A_strike_with_blood_off_leaves_no_spray_and_no_splat()
    {
        var m = HumanStrikes(blood: false);
        // Two seconds, enough for drops to have landed had there been a spray.
        m.Frames(120);
        Assert.Empty(Active(GameScene.ImpactBloodPool));
        Assert.Empty(Active(GameScene.BloodPool));
    }

    [Fact]
    public void Switching_blood_off_while_drops_fly_leaves_no_splat()
    {
        var m = HumanStrikes(blood: true);
        Assert.Single(Active(GameScene.ImpactBloodPool));
        Assert.Empty(Active(GameScene.BloodPool));
        // Switched only after the checks above show drops in the air and no splat yet, so the
        // empty pool at the end shows that the setting is read again at contact.
        SdkMgr.BloodEnabled = false;
        m.Until(() => Active(GameScene.ImpactBloodPool).Count == 0, 180, "the drops landing");
        Assert.Empty(Active(GameScene.BloodPool));
    }

    [Fact]
    public void A_spray_borrowed_again_bursts_afresh_where_it_is_put()
    {
        var m = MatchScene.Load();
        SdkMgr.BloodEnabled = true;
        // Borrows as many copies as the pool holds, which goes once round the queue and brings the
        // first copy back to its front.
        for (var i = 0; i < GameScene.ImpactBloodPoolSize; i++)
            m.Player.PlayImpactBlood(new Vector3(0.1f * i, 0.5f, -0.9f));
        m.Frames(2);
        Assert.Equal(GameScene.ImpactBloodPoolSize, Active(GameScene.ImpactBloodPool).Count);
        // Each copy switches itself off once its drops are down.
        m.Until(() => Active(GameScene.ImpactBloodPool).Count == 0, 180, "every spray done");

        // The pool comes round to its first copy, which starts again where it is put now.
        var again = Pool(GameScene.ImpactBloodPool).Peek();
        var there = new Vector3(-0.2f, 0.45f, -0.2f);
        m.Player.PlayImpactBlood(there);
        // The copy seen at the front before the call is the one now running, so the pool reused
        // it.
        Assert.True(again.ActiveSelf);
        // One frame is enough to emit, and short enough for the drops to be still within 0.1 of
        // the new place; drops left over from the first burst would be further off.
        m.Frames(1);
        var drops = again.GetComponent<ParticleSystem>()!;
        Assert.True(drops.AliveCount > 0);
        foreach (var p in drops.Particles.ToArray())
            Assert.InRange(Vector3.Distance(p.Position, there), 0f, 0.1f);
    }

    // ----- the collision component on a controlled fixture: drops falling straight down -----

    private sealed class Drops
    {
        public readonly ParticleSystem System;
        public readonly GameObject Table;

        /// <summary>
        /// Takes the table from the last loaded scene, so a game must have been started first.
        /// </summary>
        public Drops(float planeY)
        {
            Table = GameScene.Last.Table.Top;
            var go = new GameObject("Test Drops");
            System = go.AddComponent<ParticleSystem>();
            System.MaxParticles = 16;
            // With no starting speed and gravity on, a drop falls straight down and lands below
            // the point where it was released.
            System.StartSpeed = 0f;
            // Longer than the 60 frames the tests wait, so a drop that disappears has hit the
            // plane and not run out of time.
            System.StartLifetime = 5f;
            System.Gravity = 1f;
            System.CollidesWithPlaneY = true;
            System.PlaneY = planeY;
            System.KillOnCollision = true;
            System.PlaneObject = Table;
            go.AddComponent<BloodCollision>();
        }

        /// <summary>
        /// Moves the emitter, then releases one drop. Drops already in the air must stay where they
        /// are, since the test with three of them expects three separate contacts.
        /// </summary>
        public void DropAt(Vector3 at)
        {
            System.Transform.Position = at;
            System.Emit(1);
        }
    }

    [Fact]
    public void Each_contact_leaves_one_unrotated_splat_half_a_centimetre_under_it()
    {
        var host = Fresh.Game();
        SdkMgr.BloodEnabled = true;
        var d = new Drops(planeY: 0.6f);
        host.RunFrame(); // the component starts
        // All start at the same height, 0.1 above the plane, so they land in the same frame and
        // the wait below can stop at the first contact.
        Vector3[] at = [new(-0.2f, 0.7f, -0.4f), new(0.05f, 0.7f, -0.8f), new(0.3f, 0.7f, 0.1f)];
        foreach (var p in at) d.DropAt(p);

        // Taken before any drop lands, because borrowing changes the queue's order; the first
        // three entries are the copies expected to be used.
        var before = Pool(GameScene.BloodPool).ToArray();
        var frames = 0;
        while (d.System.CollisionEvents.Count == 0 && frames++ < 60) host.RunFrame();
        Assert.Equal(3, d.System.CollisionEvents.Count);

        // One splat per event, in order: the pool's three oldest copies.
        Assert.Equal(3, Active(GameScene.BloodPool).Count);
        for (var i = 0; i < 3; i++)
        {
            var hit = d.System.CollisionEvents[i].Intersection;
            // Matches a contact to any of the drops, as the order of the events need not be the
            // order of release.
            Assert.Contains(at, p => MathF.Abs(p.X - hit.X) < 1e-5f && MathF.Abs(p.Z - hit.Z) < 1e-5f);
            Assert.True(before[i].ActiveSelf);
            Assert.True(Vector3.Distance(new Vector3(hit.X, hit.Y - 0.005f, hit.Z), before[i].Transform.Position) < 1e-5f,
                $"splat {i} at {before[i].Transform.Position}, contact {hit}");
            Assert.Equal(Quaternion.Identity, before[i].Transform.Rotation);
        }
    }

    [Fact]
    public void A_report_without_events_for_the_object_spawns_nothing()
    {
        var host = Fresh.Game();
        SdkMgr.BloodEnabled = true;
        var d = new Drops(planeY: 0.6f);
        host.RunFrame();
        var before = Pool(GameScene.BloodPool).ToArray();
        // Calls the handler directly with no drop released, so the report names the table but
        // there is no event behind it.
        d.System.GetComponent<BloodCollision>()!.OnParticleCollision(d.Table);
        // The order is compared as well as the active copies, so a splat borrowed and switched off
        // again would still show.
        Assert.Equal(before, Pool(GameScene.BloodPool).ToArray());
        Assert.Empty(Active(GameScene.BloodPool));
    }

    [Fact]
    public void With_blood_off_contacts_spawn_nothing()
    {
        var host = Fresh.Game();
        SdkMgr.BloodEnabled = false;
        var d = new Drops(planeY: 0.6f);
        host.RunFrame();
        d.DropAt(new Vector3(0, 0.7f, -0.5f));
        // Waits for the drop to die at the plane; without the check that none is left alive, an
        // empty pool could just mean it had not landed.
        var frames = 0;
        while (d.System.AliveCount > 0 && frames++ < 60) host.RunFrame();
        Assert.Equal(0, d.System.AliveCount);
        Assert.Empty(Active(GameScene.BloodPool));
    }

    [Fact]
    public async Task The_remote_setting_blood_switches_the_sprays_on()
    {
        var settings = Path.Combine(Fresh.TempDir(), "remote.json");
        File.WriteAllText(settings, "{\"blood\": true}");
        // The variable belongs to the whole process, so its old value is kept for the finally
        // block; if there was none, the null put back removes the variable.
        var previous = Environment.GetEnvironmentVariable(LocalRemoteConfig.SourceVariable);
        Environment.SetEnvironmentVariable(LocalRemoteConfig.SourceVariable, settings);
        try
        {
            var m = MatchScene.Load();
            // Held before the await, because the code after it may resume on a thread where this
            // world is not the current one.
            var world = EngineWorld.Current;
            // Waits for the fetch itself, so the checks do not race the reading of the file.
            await ((LocalRemoteConfig)OutsideServices.RemoteConfig).LastFetch;
            world.Bind(); // the test may go on on another thread
            m.Frames(1);
            Assert.True(SdkMgr.BloodEnabled);
            Assert.Equal(RemoteConfigStatus.server, SdkMgr.RemoteStatus);
            // The same steps as HumanStrikes, written out because that helper sets BloodEnabled
            // itself and would hide what the remote setting did.
            MatchScene.SetUpgrade(UpgradeType.Accuracy, 150);
            m.StartFirstRound(playerFirst: true);
            m.BotLosesExchange();
            m.HumanShoots(chargeFrames: 20);
            m.UntilJudged();
            Assert.Single(Active(GameScene.ImpactBloodPool));
        }
        finally
        {
            Environment.SetEnvironmentVariable(LocalRemoteConfig.SourceVariable, previous);
        }
    }
}
