/*
 * Follows the opening toss from the throw to the first round's layout: the coin's spin, the ground
 * contact that decides who flicks first, the event logged and the camera's turn. Most tests enter
 * CoinFlip, set the coin's rotation by hand and call OnCollisionEnter themselves, with no frame
 * between, so physics can't alter the chosen pose. The last test lets the physics throw and land
 * the coin for a hundred seeds and compares the game's decision with what LandingProbe saw at the
 * same contact.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Match;

public class CoinTossTests
{
    /// <summary>
    /// The components are exact in floating point, so up.y = 1 - 2(0.25 + 0.25) is exactly 0; an
    /// angle of 90 degrees could leave a tiny remainder on either side.
    /// </summary>
    private static readonly Quaternion Horizontal = new(0.5f, 0.5f, 0.5f, 0.5f); // up axis exactly (0, 0, 1)

    /// <summary>
    /// The rule is the sign of the up axis's y, with zero going to the player: 80 degrees gives
    /// about 0.17, and 90.01 degrees about -0.0002, which is already the bot's.
    /// </summary>
    public static TheoryData<string, Quaternion, States> Landings => new()
    {
        { "face up", Quaternion.Identity, States.PlayerFlick },
        { "tilted but up", MathEx.FromEuler(0, 0, 80), States.PlayerFlick },
        { "exactly on edge", Horizontal, States.PlayerFlick },
        { "just past the edge", MathEx.FromEuler(0, 0, 90.01f), States.EnemyFlick },
        { "face down", MathEx.FromEuler(0, 0, 180), States.EnemyFlick },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void The_face_up_at_the_first_ground_contact_decides_who_flicks_first(string pose, Quaternion rotation, States expected)
    {
        var m = MatchScene.Load();
        m.Gm.ChangeState(States.CoinFlip);
        var coin = m.Refs.Coins.Flip;
        coin.Transform.Rotation = rotation;
        // Guards the edge case itself: were y not exactly 0 here, the landing would only repeat
        // one of the neighbouring cases.
        if (pose == "exactly on edge") Assert.Equal(0f, coin.Transform.Up.Y);

        coin.OnCollisionEnter(MatchScene.ContactWith(m.Ground));

        Assert.Equal(expected, m.Gm.CurrentStage);
    }

    [Fact]
    public void Only_a_ground_contact_during_the_toss_counts_and_later_bounces_are_ignored()
    {
        var m = MatchScene.Load();
        var coin = m.Refs.Coins.Flip;
        var wall = MatchScene.ColliderOf("Wall Left");

        coin.OnCollisionEnter(MatchScene.ContactWith(m.Ground)); // resting on the table in the menu
        Assert.Equal(States.Menu, m.Gm.CurrentStage);

        m.Gm.ChangeState(States.CoinFlip);
        coin.OnCollisionEnter(MatchScene.ContactWith(wall));
        Assert.Equal(States.CoinFlip, m.Gm.CurrentStage);

        coin.Transform.Rotation = MathEx.FromEuler(0, 0, 180);
        coin.OnCollisionEnter(MatchScene.ContactWith(m.Ground));
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);

        // The coin now shows the other face, so a second contact that counted would hand the flick
        // to the player and be noticed.
        coin.Transform.Rotation = Quaternion.Identity;
        coin.OnCollisionEnter(MatchScene.ContactWith(m.Ground));
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);
    }

    [Fact]
    public void The_throw_is_one_step_of_force_two_hundred_with_a_whole_spin_from_thirty_to_forty_nine()
    {
        var m = MatchScene.Load();
        var rb = m.Refs.Coins.Flip.GetComponent<Rigidbody>()!;
        m.Gm.ChangeState(States.CoinFlip);
        m.Host.Run(2); // at least one physics step, at most two
        // 200 for one 0.02 s step on a mass of 1: about 4 upward, less what gravity took since.
        Assert.InRange(rb.Velocity.Y, 3.5f, 4.01f);

        var seen = new HashSet<int>();
        // Each entry into CoinFlip throws again, even from CoinFlip. With 20 equally likely spins,
        // one given value is missed in 400 throws with a chance of about 0.95^400, or one in a
        // billion, so the full set can be demanded below.
        for (var i = 0; i < 400; i++)
        {
            m.Gm.ChangeState(States.CoinFlip);
            var w = rb.AngularVelocity;
            var spin = -w.Z;
            Assert.Equal(0f, w.X);
            Assert.Equal(0f, w.Y);
            // Checked before the cast to int, which would hide a fraction by cutting it off.
            Assert.Equal(MathF.Round(spin), spin);
            // The body's cap has to be raised to the spin, or the physics would slow the coin down
            // to the cap.
            Assert.Equal(spin, rb.MaxAngularVelocity);
            seen.Add((int)spin);
        }
        Assert.Equal(Enumerable.Range(30, 20), seen.Order());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    public void Match_started_sends_the_count_of_finished_matches(int games)
    {
        var m = MatchScene.Load();
        AccountMgr.AccountData.Games = games;
        var events = new List<(string Name, Dictionary<string, object>? Par)>();
        void OnEvent(string name, Dictionary<string, object>? par) => events.Add((name, par));
        // Subscribed after loading, so start-up events are not counted. The event is static, hence
        // the finally: a handler left behind would keep collecting during later tests.
        SdkMgr.EventLogged += OnEvent;
        try
        {
            m.Gm.ChangeState(States.CoinFlip);
            m.Refs.Coins.Flip.OnCollisionEnter(MatchScene.ContactWith(m.Ground));
        }
        finally
        {
            SdkMgr.EventLogged -= OnEvent;
        }
        var started = Assert.Single(events);
        Assert.Equal("Match Started", started.Name);
        // IsType wants a boxed int exactly; the same number sent as a long or a string fails.
        Assert.Equal(games, Assert.IsType<int>(Assert.Single(started.Par!, p => p.Key == "fb_level").Value));
        Assert.Single(started.Par!);
    }

    [Theory]
    [InlineData(true, -0.85f)]
    [InlineData(false, -0.3f)]
    public void The_first_round_lays_the_coin_on_the_first_flicker_s_side(bool playerFirst, float z)
    {
        var m = MatchScene.Load();
        m.Gm.ChangeState(States.CoinFlip);
        // A half turn about x puts the face down just as one about z does; only the up axis
        // matters.
        m.Refs.Coins.Flip.Transform.Rotation = playerFirst ? Quaternion.Identity : MathEx.FromEuler(180, 0, 0);
        m.Refs.Coins.Flip.OnCollisionEnter(MatchScene.ContactWith(m.Ground));

        var coin = m.SpinCoin;
        Assert.Equal(new Vector3(0, TableLayout.CoinRideY, z), coin.Transform.Position);
        Assert.Equal(RigidbodyConstraints.FreezePositionY, coin.Rb.Constraints);
        // The coin already lies in its place at the moment of landing, while the round's set-up is
        // still running.
        Assert.True(m.Gm.Transitioning);
        Assert.False(m.Gm.CoinMoving);
        // The coin lies flat: its face (local z) points straight up or down.
        Assert.Equal(1f, MathF.Abs(coin.Transform.Forward.Y), 0.0001f);
    }

    [Fact]
    public void The_camera_turns_to_the_match_view_over_half_a_second()
    {
        var m = MatchScene.Load();
        m.Camera.LocalRotation = MathEx.FromEuler(-30, 0, 0); // framing the menu
        m.Gm.ChangeState(States.CoinFlip);
        m.Refs.Coins.Flip.OnCollisionEnter(MatchScene.ContactWith(m.Ground));
        // At 60 frames a second, 15 frames are 0.25 s, halfway; the 16 after them reach about 0.52
        // s, just past the end of the turn.
        m.Host.Run(15);
        Assert.True(Quaternion.Dot(m.Camera.Rotation, MathEx.FromEuler(TableLayout.CameraRigRestAngles)) < 0.9999f, "arrived too early");
        m.Host.Run(16);
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(m.Camera.Rotation, MathEx.FromEuler(TableLayout.CameraRigRestAngles))) > 0.99999f);
    }

    /// <summary>
    /// Sits on the toss coin beside the game's own component and receives the same contacts,
    /// keeping the up axis of the first ground contact as an independent witness.
    /// </summary>
    private sealed class LandingProbe : Behaviour
    {
        public float? UpAtFirstGround;
        public int GroundContacts;

        public override void OnCollisionEnter(Collision collision)
        {
            if (!collision.GameObject.CompareTag(Tags.Ground)) return;
            GroundContacts++;
            UpAtFirstGround ??= Transform.Up.Y;
        }
    }

    [Fact]
    public void Every_spin_lands_on_the_table_within_a_second_and_its_face_then_decides()
    {
        var outcomes = new HashSet<States>();
        var spins = new HashSet<float>();
        for (var seed = 1; seed <= 100; seed++)
        {
            var m = MatchScene.Load(seed);
            var probe = m.Refs.Coins.Flip.GameObject.AddComponent<LandingProbe>();
            m.Host.Run(3);
            // The coin rests on the table in the menu, and that contact may already be recorded;
            // without clearing it, ??= would keep the menu's pose instead of the landing's.
            probe.UpAtFirstGround = null;

            m.Gm.ChangeState(States.CoinFlip);
            // The cap equals the spin of the throw, so it records the spin without reading the
            // moving body.
            spins.Add(m.Refs.Coins.Flip.GetComponent<Rigidbody>()!.MaxAngularVelocity);
            var frames = 0;
            // The bound of 180 frames only stops an endless wait; a coin that never lands leaves
            // with 180 and fails the range check below.
            while (m.Gm.CurrentStage == States.CoinFlip && frames < 180)
            {
                m.Host.RunFrame();
                frames++;
            }
            // Thrown about 0.8 high, it is in the air for about 0.8 s.
            Assert.True(frames is >= 40 and <= 80, $"seed {seed}: decided after {frames} frames");
            Assert.NotNull(probe.UpAtFirstGround);
            Assert.Equal(probe.UpAtFirstGround >= 0f ? States.PlayerFlick : States.EnemyFlick, m.Gm.CurrentStage);
            outcomes.Add(m.Gm.CurrentStage);
        }
        // A hundred seeds must bring up all 20 spins and both outcomes, so the agreement above is
        // not won on one face alone.
        Assert.Equal(20, spins.Count);
        Assert.Equal(2, outcomes.Count);
    }
}
