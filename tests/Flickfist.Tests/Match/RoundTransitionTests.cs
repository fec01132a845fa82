/*
 * Times the steps between rounds: toss to first round, lost exchange to attack, and strike to next
 * round. The tests play real exchanges through MatchScene's helpers and then count frames of a
 * sixtieth of a second, looking just before and just after a change is due. Who lost the exchange
 * decides who attacks, who serves next and where the human's hand goes, so most tests run for both
 * sides. The helpers must be called in the order of play, since each expects the state the one
 * before it left.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Match;

public class RoundTransitionTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_round_starts_one_second_after_the_toss_coin_lands(bool playerFirst)
    {
        var m = MatchScene.Load();
        var hand = m.Player.Transform;
        var handBefore = hand.Position;
        m.Gm.ChangeState(States.FindingPlayer);
        // No search is run here, so the bot is switched on by hand before the toss.
        m.Enemy.GameObject.SetActive(true);
        m.Gm.ChangeState(States.CoinFlip);
        m.Gm.FlipCoin.Transform.Rotation = playerFirst ? Quaternion.Identity : MathEx.FromEuler(180, 0, 0);
        m.Gm.FlipCoin.OnCollisionEnter(MatchScene.ContactWith(m.Ground));

        // One frame short of a second: nothing of the round may show yet. The 60th frame, run
        // next, must bring the whole set-up at once.
        m.Frames(59);
        Assert.Equal(0, m.Gm.Round);
        Assert.True(m.Gm.Transitioning);
        Assert.False(m.SpinCoin.GameObject.ActiveSelf);

        m.Frames(1);
        Assert.Equal(1, m.Gm.Round);
        Assert.False(m.Gm.Transitioning);
        Assert.False(m.Gm.CoinMoving);
        Assert.True(m.SpinCoin.GameObject.ActiveSelf);
        Assert.False(m.SpinCoin.Crashed);
        Assert.False(m.HurtCoin.GameObject.ActiveSelf);
        Assert.False(m.Gm.FlipCoin.GameObject.ActiveSelf);
        Assert.False(m.HurtCoin.hit);

        // About a quarter of a second for the hand to arrive. Only x and z are held to the
        // flicking spot; the height expected is the one the hand had before.
        m.Frames(16);
        // Only the human's turn brings the human's hand to the flicking position.
        var expected = playerFirst ? TableLayout.PlayerRootStart with { Y = handBefore.Y } : handBefore;
        Assert.True(Vector3.Distance(expected, hand.Position) < 1e-4f, $"hand at {hand.Position}");
        Assert.Equal(playerFirst ? -0.85f : -0.3f, m.SpinCoin.Transform.Position.Z, 0.0001f);
    }

    [Theory]
    [InlineData(false)] // the human struck: the bot serves the next round, the hand stays where the attack left it
    [InlineData(true)] // the bot struck: the human serves, and the hand comes to the flicking spot
    public void A_later_round_brings_the_human_s_hand_to_the_flicking_spot_only_on_the_human_s_serve(bool humanLoses)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        if (humanLoses)
        {
            m.HumanLosesExchange();
            m.HumanDropsFist();
        }
        else
        {
            m.BotLosesExchange();
            m.HumanShoots(chargeFrames: 5);
        }
        var hand = m.Player.Transform;
        m.Until(() => m.Gm.Round == 2 && !m.Gm.Transitioning, 600, "the second round");
        // Taken as the second round begins, before the hand has had time to move. On the bot's
        // serve it must still be there 16 frames later.
        var attackSpot = hand.Position;
        m.Frames(16);
        Assert.Equal(humanLoses ? States.PlayerFlick : States.EnemyFlick, m.Gm.CurrentStage);
        // The attack rounds leave the hand off the flicking spot, so the test can tell a move from none.
        Assert.True(Vector3.Distance(attackSpot, TableLayout.PlayerRootStart with { Y = attackSpot.Y }) > 0.05f);
        var expected = humanLoses ? TableLayout.PlayerRootStart with { Y = attackSpot.Y } : attackSpot;
        Assert.True(Vector3.Distance(expected, hand.Position) < 1e-4f, $"hand at {hand.Position}, expected {expected}");
    }

    /// <summary>
    /// Names the moment at which the banner is looked at; the test plays the match up to it and
    /// picks what must stay visible.
    /// </summary>
    public enum Banner
    {
        PlayerServes,
        BotServes,
        PlayerStrikes,
        BotStrikes,
    }

    [Theory]
    [InlineData(Banner.PlayerServes)]
    [InlineData(Banner.BotServes)]
    [InlineData(Banner.PlayerStrikes)]
    [InlineData(Banner.BotStrikes)]
    public void A_rounds_banner_stands_clear_of_the_coin_to_be_played_and_the_fist_to_be_struck(Banner moment)
    {
        var m = MatchScene.Load();
        // Only the bot's serve needs the bot to win the toss. Both attack cases start from the
        // player's serve, because the helpers that lose an exchange insist on it.
        m.StartFirstRound(playerFirst: moment != Banner.BotServes);
        var note = UIMgr.Instance!.GameUI.NotificationText;
        // What must stay in sight, and how much room it takes on a 540 x 960 screen: a coin, or a fist and its flash.
        (Vector3 At, float Room)[] watched;
        switch (moment)
        {
            case Banner.PlayerStrikes:
                m.BotLosesExchange();
                // The text alone is not enough, as a hidden label can hold it too; the label must
                // also be active.
                m.Until(() => note.Value == "You won the round!" && note.GameObject.ActiveSelf, 200, "the player's attack round");
                watched = [(m.Enemy.DorvelCollider.Transform.Position, 70f), (m.HurtCoin.Transform.Position, 20f)];
                break;
            case Banner.BotStrikes:
                m.HumanLosesExchange();
                m.Until(() => note.Value == "You lost the round" && note.GameObject.ActiveSelf, 200, "the bot's attack round");
                watched = [(m.Player.DorvelCollider.Transform.Position, 70f), (m.HurtCoin.Transform.Position, 20f)];
                break;
            default:
                Assert.StartsWith("ROUND", note.Value);
                watched = [(m.SpinCoin.Transform.Position, 20f)];
                break;
        }
        m.Frames(10);
        var banner = note.RectTransform.ScreenRect;
        foreach (var (world, room) in watched)
        {
            // Projected coordinates run from -1 to 1 and are turned into pixels: a y of 0 on a
            // screen 960 high becomes 480.
            var ndc = MatchCues.Project(world);
            var at = new Vector2((ndc.X * 0.5f + 0.5f) * Screen.Width, (ndc.Y * 0.5f + 0.5f) * Screen.Height);
            // Only height is compared, so an object level with the banner counts as covered even
            // if it stands to one side. With a banner from 600 to 700 and a room of 70, its centre
            // must be above 770 or below 530.
            var clear = at.Y > banner.YMax + room || at.Y < banner.YMin - room;
            Assert.True(clear, $"{moment}: the banner \"{note.Value}\" spans y {banner.YMin:0} to {banner.YMax:0} over {world} at y {at.Y:0}");
        }
    }

    public static TheoryData<bool> Defenders => new() { true, false };

    [Theory]
    [MemberData(nameof(Defenders))]
    public void The_attack_coin_is_on_the_attacker_s_thumb_one_second_after_the_drop(bool humanLoses)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        if (humanLoses) m.HumanLosesExchange();
        else m.BotLosesExchange();
        // The loser of the exchange puts the fist down, so the other one attacks.
        PlayerController attacker = humanLoses ? m.Enemy : m.Player;

        // Nine frames are 0.15 s and ten about 0.167 s, which puts the change due at 0.16 s
        // between the two checks.
        m.Frames(9);
        Assert.True(attacker.LeftArm.Enabled);
        m.Frames(1);
        // 0.16 s in: the thumb follows its target from now on.
        Assert.False(attacker.LeftArm.Enabled);
        Assert.True(attacker.ThumbIK.Enabled);

        // With the ten frames before, this makes 59; the coin must appear on the 60th, one second
        // after the drop.
        m.Frames(49);
        Assert.False(m.HurtCoin.GameObject.ActiveSelf);
        Assert.True(m.Gm.Transitioning);
        m.Frames(1);
        Assert.True(m.HurtCoin.GameObject.ActiveSelf);
        Assert.False(m.SpinCoin.GameObject.ActiveSelf);
        Assert.False(m.Gm.Transitioning);
        var thumb = attacker.ThumbHandle.Position;
        var coin = m.HurtCoin.Transform.Position;
        Assert.True(Vector3.Distance(thumb, coin) < 1e-4f, $"coin {coin}, thumb {thumb}");
        Assert.Equal(RigidbodyConstraints.FreezePositionY, m.HurtCoin.Rb.Constraints);

        // Both hands have reached the attack positions.
        var human = m.Player.Transform.Position;
        // The human stands to one side when defending and to the other when attacking; z is the
        // same for both, and so is the bot's whole position.
        Assert.Equal(humanLoses ? 0.07f : -0.06f, human.X, 0.0001f);
        Assert.Equal(0.065f, human.Z, 0.0001f);
        Assert.True(Vector3.Distance(new Vector3(0.3f, -0.13f, -1.35f), m.Enemy.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void After_a_strike_the_slow_motion_stretches_the_round_s_first_second_to_one_point_four_five()
    {
        var m = MatchScene.Load();
        // Set before the match starts, so that the shot goes straight enough to strike; the test
        // means nothing unless the bot is hit, which is asserted below.
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.HumanShoots(10);
        m.UntilJudged();
        // Real time, which slow motion does not stretch, is the measure here; the round's delay
        // itself runs on scaled time.
        var struckAt = Time.RealTime;
        Assert.Equal(1, m.Enemy.Hits);
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);

        var slowest = 1f;
        // The condition is also the sampler: each check notes the time scale, so the lowest value
        // is caught while waiting.
        m.Until(() =>
        {
            slowest = MathF.Min(slowest, Time.TimeScale);
            return m.Gm.Round == 2;
        }, 120, "next round");
        Assert.Equal(0.25f, slowest);
        Assert.Equal(1f, Time.TimeScale);
        // The tolerance is one frame, as the round can only be seen to start on a frame's edge.
        Assert.Equal(1.45, Time.RealTime - struckAt, 1.0 / 60.0 + 1e-6);
        // The bot was struck, so the next round starts on its side.
        Assert.Equal(-0.3f, m.SpinCoin.Transform.Position.Z, 0.0001f);
    }
}
