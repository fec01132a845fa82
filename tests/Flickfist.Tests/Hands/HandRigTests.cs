/*
 * Checks the two hand rigs by playing animator states and reading world positions back frame by
 * frame. Most tests take a prepared table from Table(), move the human's root or a handle, let
 * some frames run and then measure the fist, the fingertip, the hit spot or the wrist. The
 * straight-shot test differs: it builds its own table and goes through the real attack round,
 * where the order of transition, fist and shot matters. Lengths are in metres, so a tolerance of
 * 1e-3 is a millimetre.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>
/// The rigs as the match uses them: fists that line up with the other side's thumb, a hand that hangs
/// from the arm handle only while flicking, poses that blend, a thumb that stays on the coin.
/// </summary>
public class HandRigTests
{
    /// <summary>
    /// Root positions for the human's hand. They differ in x alone, 0.07 against -0.06, which
    /// shifts the hand sideways by 0.13 between the two roles.
    /// </summary>
    private static readonly Vector3 HumanDefending = new(0.07f, 0f, 0.065f);
    private static readonly Vector3 HumanAttacking = new(-0.06f, 0f, 0.065f);

    /// <summary>
    /// The bot's strength is assigned before SetStats is called, and the bot is activated before
    /// the single frame, so that frame already runs with both hands in the scene.
    /// </summary>
    private static HandsTable Table()
    {
        var t = new HandsTable();
        t.Enemy.Strength = 1;
        t.Enemy.SetStats();
        t.Enemy.GameObject.SetActive(true);
        t.Run(1);
        return t;
    }

    /// <summary>
    /// Runs the same check in both directions. When the bot shoots, the test only puts the human's
    /// fist down and waits; when the human shoots, it waits for the bot's fist and then works the
    /// pointer.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_straight_shot_from_either_thumb_strikes_the_other_fist(bool botShoots)
    {
        // Accuracy 150 shoots dead straight, so only the rigs' geometry decides.
        var t = new HandsTable(accuracy: 150);
        t.Enemy.Strength = 1;
        t.Enemy.Accuracy = 150;
        t.Enemy.SetStats();
        t.Enemy.GameObject.SetActive(true);
        t.Gm.SpinCoin.GameObject.SetActive(true);
        t.Run(1);
        // The cast gives both branches the common type PlayerController, so the hit can be read
        // from whichever hand is struck.
        var defender = botShoots ? (PlayerController)t.Player : t.Enemy;

        // The real attack round: the loser's drop state, the transition, the fist, the shot.
        t.Gm.ChangeState(botShoots ? States.PlayerDrop : States.EnemyDrop);
        // A tap is ignored while Transitioning is set, so tapping earlier would leave the stage at
        // PlayerDrop and fail the next assertion.
        t.Until(() => !t.Gm.Transitioning, 120, "the end of the transition");
        if (botShoots)
        {
            Pointer.Tap(t.Host, HandsTable.Finger);
            Assert.Equal(States.DamagePlayer, t.Gm.CurrentStage);
        }
        else
        {
            t.Until(() => t.Gm.CurrentStage == States.DamageEnemy, 120, "the bot's fist down");
            t.Run(30); // the fist lands
            t.HoldAndRelease(5);
            Assert.True(t.Gm.HurtCoin.Shot);
        }
        // Hits is read after the coin has reported its hit; read straight after the release, the
        // coin would still be on its way.
        t.Until(() => t.Gm.HurtCoin.hit, 240, "the shot judged");
        Assert.Equal(1, defender.Hits);
    }

    [Fact]
    public void The_fist_rests_where_the_root_puts_it_wherever_steering_left_the_handle()
    {
        var t = Table();
        t.Player.Transform.Position = HumanDefending;
        t.Player.LeftArm.Play("Drop");
        t.Run(40);
        var fist = t.Player.DorvelCollider.Transform.Position;
        Assert.InRange(fist.X, 0.03f, 0.07f);
        Assert.InRange(fist.Z, -0.97f, -0.93f);

        t.Player.ResetHand();
        // Pushes the handle well off its place, 0.25 in a straight line, so a dropped fist that
        // still followed the handle would miss the 1 mm comparison at the end by far.
        t.Player.ArmHandle.Position += new Vector3(0.2f, 0f, 0.15f);
        t.Run(30);
        // Flicking, the hand hangs from the handle: the hit spot went with it.
        var hit = t.Player.HitSpot.Transform.Position;
        Assert.True(Vector3.Distance(t.Player.ArmHandle.Position + GameScene.HitSpotOffset, hit) < 1e-5f);

        t.Player.LeftArm.Play("Drop");
        t.Run(40);
        Assert.True(Vector3.Distance(fist, t.Player.DorvelCollider.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void The_fist_goes_down_smoothly_and_lands_with_a_bounce()
    {
        var t = Table();
        t.Player.Transform.Position = HumanDefending;
        t.Run(20);
        t.Player.LeftArm.Play("Drop");
        var heights = new List<float>();
        var steps = new List<float>();
        var last = t.Player.DorvelCollider.Transform.Position;
        // One frame per pass, so each step is the distance covered in a single frame; the 0.03
        // limit below equals 1.8 per second at 60 frames a second.
        for (var i = 0; i < 40; i++)
        {
            t.Run(1);
            var p = t.Player.DorvelCollider.Transform.Position;
            heights.Add(p.Y);
            steps.Add(Vector3.Distance(p, last));
            last = p;
        }
        Assert.All(steps, s => Assert.True(s < 0.03f, $"a jump of {s}"));
        // Down to the table, up a little, and down again.
        var firstLanding = -1;
        // Finds the first local minimum: lower than the frame before and no higher than the frame
        // after. Heights of 0.45, 0.41, 0.41 give index 1, so a flat bottom counts from its first
        // frame. The result stays -1 if the fist never stops falling.
        for (var i = 1; i + 1 < heights.Count && firstLanding < 0; i++)
            if (heights[i] < heights[i - 1] && heights[i] <= heights[i + 1]) firstLanding = i;
        Assert.True(firstLanding > 0);
        Assert.True(heights[firstLanding] < heights[^1] + 0.01f, "the first landing is on the table");
        // The last height stands for the resting fist. A fist that merely fell and stayed would
        // also have a first landing, so it is this rise of 5 to 30 mm that proves the bounce.
        var rebound = heights.Skip(firstLanding).Max() - heights[^1];
        Assert.InRange(rebound, 0.005f, 0.03f);
        Assert.Equal(0.41f, heights[^1], 3);
    }

    [Fact]
    public void The_flick_is_a_snap_of_the_index_finger_that_settles_back()
    {
        var t = Table();
        // The coin lies at x 0.3, far beyond the 0.175 reach of the hit spot, which rests left of
        // zero. The release is therefore out of reach: the flick animation plays, but the coin is
        // not struck and the stage stays.
        t.Rally(States.PlayerFlick, new Vector3(0.3f, TableLayout.CoinRideY, -0.85f));
        var tip = t.Player.Transform.FindDeep("Index3")!.Find("Tip")!;
        t.Run(20);
        var rest = tip.Position;
        var farthest = 0f;
        var fastest = 0f;
        var last = rest;
        t.HoldAndRelease(3);
        for (var i = 0; i < 30; i++)
        {
            t.Run(1);
            // Two measures are kept: the distance from rest shows how far the finger goes, the
            // distance from the previous frame how fast. A slow drift could pass the first but not
            // the second, which asks for more than 6 mm in one frame.
            farthest = MathF.Max(farthest, Vector3.Distance(tip.Position, rest));
            fastest = MathF.Max(fastest, Vector3.Distance(tip.Position, last));
            last = tip.Position;
        }
        Assert.True(farthest > 0.02f, $"the tip moved only {farthest}");
        Assert.True(fastest > 0.006f, "a snap, not a drift");
        Assert.True(Vector3.Distance(tip.Position, rest) < 1e-3f);
    }

    [Fact]
    public void While_aiming_the_thumb_stays_on_the_coin_and_the_hand_draws_back_with_it()
    {
        var t = Table();
        t.Player.Transform.Position = HumanAttacking;
        t.Player.PreAttack();
        t.Run(10);
        // The same switch a held shot makes: the arm animator goes off and the thumb solver takes
        // over, after PreAttack has had ten frames to pose the hand.
        t.Player.LeftArm.Enabled = false;
        t.Player.ThumbIK.Enabled = true;
        t.Run(10);
        Assert.True(Vector3.Distance(t.Player.ThumbIK.TipPosition, t.Player.ThumbHandle.Position) < 0.002f);
        var wrist = t.Player.Wrist.Position;

        t.Player.ThumbHandle.Position += new Vector3(0, 0, -0.07f);
        t.Run(20);
        Assert.True(Vector3.Distance(t.Player.ThumbIK.TipPosition, t.Player.ThumbHandle.Position) < 0.002f);
        // The wrist has to follow the whole 0.07 the handle moved, to two decimals; a thumb that
        // merely stretched after the coin would leave it behind.
        Assert.Equal(wrist.Z - 0.07f, t.Player.Wrist.Position.Z, 2);
    }

    [Fact]
    public void The_bot_hand_wears_another_colour()
    {
        var t = Table();
        var human = t.Player.Transform.FindDeep("Palm")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color;
        var bot = t.Enemy.Transform.FindDeep("Palm")!.GameObject.GetComponent<MeshRenderer>()!.Material.Color;
        // Sums the differences of the three channels, so 0.11 in each, 0.33 together, is enough to
        // pass.
        var diff = MathF.Abs(human.R - bot.R) + MathF.Abs(human.G - bot.G) + MathF.Abs(human.B - bot.B);
        Assert.True(diff > 0.3f);
    }
}
