/*
 * Sets up particle emitters with known values and checks the particles against sums done by hand.
 * Emitter builds one with plain defaults that the test's setup then overrides; Play emits the
 * burst at once, so particles can be read before any time has passed. Time moves in two ways: some
 * tests run frames on the host, the others call Simulate with a step of their own. The checks
 * cover bursts and the pool, motion, emission shapes, looks over life, stopping, child effects,
 * the collision plane and the random generator.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine.Effects;

public class ParticleSystemTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the engine is set up afresh before
    /// each one.
    /// </summary>
    private readonly HeadlessHost _host = Fresh.Engine();

    /// <summary>
    /// Setup runs last, so what it sets wins over the speed and lifetime given here. Nothing plays
    /// until the test calls Play.
    /// </summary>
    private static ParticleSystem Emitter(Vector3 at, Action<ParticleSystem>? setup = null, GameObject? parent = null)
    {
        var go = new GameObject("fx", parent);
        go.Transform.Position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.StartSpeed = 1f;
        ps.StartLifetime = 0.5f;
        setup?.Invoke(ps);
        return ps;
    }

    [Fact]
    public void A_burst_emits_its_count_where_the_emitter_stands_and_dies_after_its_lifetime()
    {
        var ps = Emitter(new Vector3(1, 2, 3), p => { p.BurstCount = 12; p.StartLifetime = new(0.2f, 0.4f); });
        _host.RunFrame();
        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(12, ps.AliveCount);
        // No frame has run since Play, so the particles are still exactly at the emitter.
        foreach (var p in ps.Particles) Assert.Equal(new Vector3(1, 2, 3), p.Position);
        _host.Run(6); // 0.1 s: every one still alive, and moved off the emitter
        Assert.Equal(12, ps.AliveCount);
        // At speed 1 they have gone about 0.1 in 0.1 s; half of that is asked for.
        foreach (var p in ps.Particles) Assert.True((p.Position - new Vector3(1, 2, 3)).Length() > 0.05f);
        _host.Run(19); // past the longest life

        // 6 + 19 frames are 0.417 s, just over the longest life of 0.4 s.
        Assert.Equal(0, ps.AliveCount);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_burst_never_grows_past_its_pool_and_replaying_reuses_it()
    {
        var ps = Emitter(Vector3.Zero, p => { p.BurstCount = 50; p.MaxParticles = 30; });
        _host.RunFrame();
        ps.Play();
        Assert.Equal(30, ps.AliveCount);
        ps.Play();
        // The second burst finds the pool full: the count stays at 30, yet the play is still
        // counted.
        Assert.Equal(30, ps.AliveCount);
        Assert.Equal(2, ps.PlayCount);
    }

    [Fact]
    public void Particles_live_in_the_world_moving_the_emitter_leaves_them_behind()
    {
        // With no speed of their own, particles could only move by being dragged along with the
        // emitter.
        var ps = Emitter(Vector3.Zero, p => { p.BurstCount = 5; p.StartSpeed = 0f; p.StartLifetime = 1f; });
        _host.RunFrame();
        ps.Play();
        ps.Transform.Position = new Vector3(5, 0, 0);
        _host.Run(5);
        foreach (var p in ps.Particles) Assert.Equal(Vector3.Zero, p.Position);
        ps.Play();
        // Exactly five are at the new place: the second burst. The first five are still alive, but
        // stayed at the origin.
        Assert.Equal(5, ps.Particles.ToArray().Count(p => p.Position == new Vector3(5, 0, 0)));
    }

    [Fact]
    public void Gravity_pulls_down_and_drag_slows()
    {
        var falling = Emitter(Vector3.Zero, p => { p.BurstCount = 1; p.StartSpeed = 0f; p.Gravity = 1f; p.StartLifetime = 2f; });
        var slowed = Emitter(Vector3.Zero, p => { p.BurstCount = 1; p.StartSpeed = 2f; p.Drag = 3f; p.StartLifetime = 2f; });
        falling.Play();
        slowed.Play();
        for (var i = 0; i < 30; i++)
        {
            // Thirty steps of 1/60 s make half a second, with no host frames in between.
            falling.Simulate(1f / 60f);
            slowed.Simulate(1f / 60f);
        }
        var f = falling.Particles[0];
        // Half a second of free fall: v = g t, s = g t² / 2 (stepped, so a little more).
        Assert.InRange(f.Velocity.Y, -4.91f, -4.89f);
        // The exact fall is 9.81 x 0.25 / 2 = 1.226; moving by the already raised speed in each
        // step gives about 1.267.
        Assert.InRange(f.Position.Y, -1.30f, -1.20f);
        var s = slowed.Particles[0];
        // Drag 3 over half a second leaves 2 x e^-1.5, about 0.45.
        Assert.InRange(s.Velocity.Length(), 0.3f, 0.6f);
    }

    public static TheoryData<EmissionShape> Shapes => new() { EmissionShape.Point, EmissionShape.Sphere, EmissionShape.Hemisphere, EmissionShape.Cone, EmissionShape.Circle };

    // Each shape in the emitter's own frame: the emitter is turned upside down, so "up" is world -y.
    [Theory]
    [MemberData(nameof(Shapes))]
    public void Emission_shapes_start_and_aim_where_they_say(EmissionShape shape)
    {
        var ps = Emitter(new Vector3(0, 1, 0), p =>
        {
            p.BurstCount = 200; p.MaxParticles = 200; p.StartSpeed = 1f; p.Shape = shape; p.ShapeRadius = 0.1f; p.ConeAngle = 20f;
        });
        // Half a turn about X takes the emitter's +Y to the world's -Y, so a shape that ignored
        // the rotation would aim the wrong way.
        ps.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        ps.Play();
        var down = -Vector3.UnitY;
        foreach (var p in ps.Particles)
        {
            var offset = p.Position - new Vector3(0, 1, 0);
            var dir = Vector3.Normalize(p.Velocity);
            Assert.InRange(p.Velocity.Length(), 0.999f, 1.001f);
            switch (shape)
            {
                case EmissionShape.Point:
                    Assert.True(offset.Length() < 1e-6f);
                    break;
                case EmissionShape.Sphere:
                    Assert.True(offset.Length() <= 0.1f + 1e-5f);
                    break;
                case EmissionShape.Hemisphere:
                    // No direction may point back behind the flat side; the small allowance is for
                    // rounding.
                    Assert.True(Vector3.Dot(dir, down) >= -1e-5f);
                    break;
                case EmissionShape.Cone:
                    // The cone angle is measured from the axis to the side, so the dot product is
                    // at least cos 20°, about 0.94.
                    Assert.True(Vector3.Dot(dir, down) >= MathF.Cos(20f * MathF.PI / 180f) - 1e-4f);
                    break;
                case EmissionShape.Circle:
                    // A circle starts its particles on the rim, not inside it, level with the
                    // emitter and heading straight out from the centre.
                    Assert.InRange(offset.Length(), 0.1f - 1e-5f, 0.1f + 1e-5f);
                    Assert.True(MathF.Abs(offset.Y) < 1e-5f);
                    Assert.True(Vector3.Dot(dir, Vector3.Normalize(offset)) > 0.9999f);
                    break;
            }
        }
        // Every shape but the cone spreads out: the directions do not all agree.
        var mean = Vector3.Zero;
        foreach (var p in ps.Particles) mean += Vector3.Normalize(p.Velocity);
        mean /= ps.AliveCount;
        // Unit directions that cancel leave a short mean. An evenly filled hemisphere still leaves
        // about 0.5, hence the limit of 0.6, while a 20 degree cone stays near 0.97.
        if (shape == EmissionShape.Cone) Assert.True(Vector3.Dot(mean, down) > 0.95f);
        else Assert.True(mean.Length() < 0.6f);
    }

    [Fact]
    public void Colour_and_size_follow_the_particles_life()
    {
        var ps = Emitter(Vector3.Zero, p =>
        {
            p.BurstCount = 1; p.StartLifetime = 1f; p.StartSize = 0.1f;
            p.StartColors = [new Color(1f, 0.5f, 0.5f)];
            p.ColorOverLife = [Color.White, new Color(0f, 1f, 0f, 0f)];
            // Size goes from 1 to 3 times 0.1. At half life three quarters of that growth is done:
            // 1 + 0.75 x 2 = 2.5, so 0.25.
            p.SizeAtBirth = 1f; p.SizeAtDeath = 3f;
        });
        ps.Play();
        // At birth the colour over life is white, which leaves the start colour as it is.
        Assert.Equal(new Color(1f, 0.5f, 0.5f), ps.ColorAt(ps.Particles[0]));
        Assert.Equal(0.1f, ps.SizeAt(ps.Particles[0]), 5);
        ps.Simulate(0.5f);
        // Half way the colour over life is (0.5, 1, 0.5, 0.5); multiplied by the start colour it
        // gives (0.5, 0.5, 0.25, 0.5).
        var c = ps.ColorAt(ps.Particles[0]);
        Assert.Equal(0.5f, c.R, 4);
        Assert.Equal(0.5f, c.G, 4);
        Assert.Equal(0.25f, c.B, 4);
        Assert.Equal(0.5f, c.A, 4);
        // Eased out: three quarters of the growth by half its life.
        Assert.Equal(0.25f, ps.SizeAt(ps.Particles[0]), 4);
    }

    [Fact]
    public void Timed_emission_adds_particles_for_its_duration_then_stops()
    {
        // 100 a second for 0.5 s is 50. The long life and the large pool make sure none dies or is
        // turned away before the count.
        var ps = Emitter(Vector3.Zero, p => { p.BurstCount = 0; p.EmissionRate = 100f; p.Duration = 0.5f; p.StartLifetime = 5f; p.MaxParticles = 500; });
        ps.Play();
        Assert.True(ps.IsEmitting);
        // One second in all, twice the duration, so emission that ran on would show in the count.
        for (var i = 0; i < 60; i++) ps.Simulate(1f / 60f);
        Assert.False(ps.IsEmitting);
        Assert.InRange(ps.AliveCount, 49, 51);
    }

    [Fact]
    public void Stop_ends_emission_but_lets_the_particles_in_flight_finish()
    {
        var ps = Emitter(Vector3.Zero, p => { p.BurstCount = 5; p.Looping = true; p.EmissionRate = 60f; p.StartLifetime = 0.3f; });
        ps.Play();
        ps.Simulate(0.1f);
        // Counts the burst and what the rate has added since; all of them are younger than 0.3 s
        // at the next check.
        var alive = ps.AliveCount;
        ps.Stop();
        // IsPlaying goes false at once, though particles are still in flight.
        Assert.False(ps.IsPlaying);
        ps.Simulate(0.1f);
        Assert.Equal(alive, ps.AliveCount);
        // Now at 0.5 s; the youngest were born by 0.1 s and so are gone by 0.4 s.
        ps.Simulate(0.3f);
        Assert.Equal(0, ps.AliveCount);
    }

    [Fact]
    public void Play_plays_the_effects_on_its_children_with_it_but_not_switched_off_ones()
    {
        var root = Emitter(Vector3.Zero, p => p.BurstCount = 3);
        var ring = Emitter(Vector3.Zero, p => p.BurstCount = 1, root.GameObject);
        var off = Emitter(Vector3.Zero, p => p.BurstCount = 1, root.GameObject);
        // Switched off before the root plays, so Play must pass it over and leave its count at 0.
        off.GameObject.SetActive(false);
        root.Play();
        Assert.Equal(1, ring.PlayCount);
        Assert.Equal(1, ring.AliveCount);
        Assert.Equal(0, off.PlayCount);
    }

    /// <summary>
    /// Sits on the emitter's own object and notes which object the engine names as hit.
    /// </summary>
    private sealed class SplatCounter : Behaviour
    {
        public readonly List<GameObject> Reports = new();
        public override void OnParticleCollision(GameObject other) => Reports.Add(other);
    }

    [Fact]
    public void Drops_crossing_the_plane_are_reported_with_where_they_hit()
    {
        var table = new GameObject("Table");
        var ps = Emitter(new Vector3(0, 0.5f, 0), p =>
        {
            // The fall from 0.5 to 0.2 takes about a quarter of a second, far less than the 3 s
            // life, so the drops end on the plane and not by age.
            p.BurstCount = 4; p.StartSpeed = 0f; p.Gravity = 1f; p.StartLifetime = 3f;
            p.CollidesWithPlaneY = true; p.PlaneY = 0.2f; p.PlaneObject = table; p.KillOnCollision = true;
        });
        var counter = ps.GameObject.AddComponent<SplatCounter>();
        var events = new List<ParticleCollisionEvent>();
        ps.Play();
        var seen = 0;
        for (var i = 0; i < 120 && ps.AliveCount > 0; i++)
        {
            ps.Simulate(1f / 60f);
            // Adds up the hits of each step; a total of 4 for four drops shows that none is missed
            // or reported twice.
            seen += ps.GetCollisionEvents(table, events);
            foreach (var e in events)
            {
                // The point lies on the plane itself, not where the drop had got to below it by
                // the end of the step.
                Assert.Equal(0.2f, e.Intersection.Y, 5);
                Assert.Equal(0f, e.Intersection.X, 5);
                Assert.True(e.Velocity.Y < 0);
                Assert.Same(table, e.Other);
            }
            // Hits belong to PlaneObject, so asking for another object finds none.
            Assert.Equal(0, ps.GetCollisionEvents(new GameObject("elsewhere"), events));
        }
        Assert.Equal(4, seen);
        Assert.Equal(0, ps.AliveCount);
        // Asks for at least one call and fixes no number, so hits in the same step may share a
        // call.
        Assert.NotEmpty(counter.Reports);
        Assert.All(counter.Reports, o => Assert.Same(table, o));
    }

    [Fact]
    public void Without_kill_a_drop_bounces_on_the_plane_and_stays_above_it()
    {
        var ps = Emitter(new Vector3(0, 0.3f, 0), p =>
        {
            // PlaneY is not set, and the height check below counts on the plane being at 0. The
            // life outlasts the 2 s simulated, so the particle is there to read in each step.
            p.BurstCount = 1; p.StartSpeed = 0f; p.Gravity = 1f; p.StartLifetime = 3f; p.CollidesWithPlaneY = true; p.Bounce = 0.5f;
        });
        ps.Play();
        var bounced = false;
        for (var i = 0; i < 120; i++)
        {
            ps.Simulate(1f / 60f);
            Assert.True(ps.Particles[0].Position.Y >= 0f);
            // Only the first bounce is measured, in the step that reports it, before gravity
            // changes the speed again.
            if (bounced || ps.CollisionEvents.Count == 0) continue;
            bounced = true;
            // The event keeps the speed on arrival and the particle already has the one after:
            // about 2.4 down becomes 1.2 up.
            Assert.Equal(-0.5f * ps.CollisionEvents[0].Velocity.Y, ps.Particles[0].Velocity.Y, 5);
        }
        Assert.True(bounced);
        Assert.Equal(1, ps.AliveCount);
    }

    [Fact]
    public void Effects_draw_from_their_own_generator_so_the_games_draws_stay_the_same()
    {
        GameRandom.InitState(77);
        var expected = new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value };
        // Back to the same seed: if the burst took even one value from the game's generator, the
        // three draws at the end would differ from those noted.
        GameRandom.InitState(77);
        // A sphere and a range of speeds give the burst something to draw at random; a point with
        // a fixed speed would prove less.
        var ps = Emitter(Vector3.Zero, p => { p.BurstCount = 40; p.Shape = EmissionShape.Sphere; p.ShapeRadius = 0.1f; p.StartSpeed = new(1f, 2f); });
        ps.Play();
        ps.Simulate(0.1f);
        Assert.Equal(expected, new[] { GameRandom.Value, GameRandom.Value, GameRandom.Value });
    }
}
