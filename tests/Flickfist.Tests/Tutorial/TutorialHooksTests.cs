using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Tutorial;

/// <summary>The match controller's part of the tutorial: the straight flick, the step it advances, the serve.</summary>
public class TutorialHooksTests
{
    [Theory]
    [InlineData(1, 0.15f)]   // a tap, perfectly placed: double power in a match
    [InlineData(240, 0.15f)] // four seconds of charge
    [InlineData(120, 0.06f)] // a plain good flick
    public void A_human_flick_in_the_tutorial_goes_straight_with_the_fixed_push_whatever_the_charge(int heldFrames, float offset)
    {
        using var t = TutorialScene.Load();
        // Coin to the fingertip's right, so the flick's own direction has a random sideways part.
        var hit = t.Player.HitSpot.Transform.Position;
        t.Coin.Rb.Position = new Vector3(hit.X + offset, TableLayout.CoinRideY, hit.Z);
        t.Run(1);

        Pointer.Down(t.Host, TutorialScene.Finger);
        for (var i = 1; i < heldFrames; i++) Pointer.Move(t.Host, TutorialScene.Finger);
        Assert.True(t.Player.FlickPower > 1f + (heldFrames - 1) * 0.0099f);
        Pointer.Up(t.Host, TutorialScene.Finger);
        t.Until(() => t.Gm.CoinMoving, 3, "the flick");

        var v = t.Coin.Rb.Velocity;
        Assert.Equal(0f, v.X);
        Assert.InRange(v.Z, 0.745f, 0.75f);
        Assert.Equal(0f, t.Coin.CurveForce);
        Assert.Equal(new Vector3(0, -25f, 0), t.Coin.Rb.AngularVelocity);
        Assert.Equal(25f, t.Coin.Rb.MaxAngularVelocity);
        Assert.True(t.Tm.DidFlick);

        // No curve: still dead straight a second later.
        t.Run(60);
        Assert.InRange(t.Coin.Transform.Position.X, hit.X + offset - 1e-4f, hit.X + offset + 1e-4f);
        Assert.Equal(0f, t.Coin.Rb.Velocity.X, 4);
    }

    [Theory]
    [InlineData(0.9f, 0f, 1f, 0.75f)]
    [InlineData(-0.4f, 0f, 1f, 0.75f)]
    [InlineData(0.05f, 0f, -1f, -0.75f)] // the bot's return, when it plays
    [InlineData(0f, 0f, 2f, 1.5f)]       // only x is dropped: the push is direction times 0.75
    public void The_tutorial_flick_drops_the_sideways_part_of_any_direction(float x, float y, float z, float expectedZ)
    {
        using var t = TutorialScene.Load();
        t.Coin.Rb.Velocity = new Vector3(0.3f, 0, 0.2f);
        t.Gm.FlickCoinTutorial(new Vector3(x, y, z));
        Assert.Equal(new Vector3(0, 0, expectedZ), t.Coin.Rb.Velocity);
        Assert.True(t.Gm.CoinMoving);
        Assert.False(t.Gm.Transitioning);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 4)]
    public void Only_a_flick_made_in_step_one_advances_the_tutorial(int stepBefore, int stepAfter)
    {
        using var t = TutorialScene.Load();
        t.Tm.Step = stepBefore;
        t.Tm.TitleText.Value = "unchanged";
        t.Gm.FlickCoinTutorial(new Vector3(0, 0, 1));
        Assert.Equal(stepAfter, t.Tm.Step);
        Assert.Equal(stepBefore == 1 ? "GREAT JOB!" : "unchanged", t.Title);
        // Nothing started behind the scenes either: no praise, no serve, no end.
        t.Run(200);
        Assert.Equal(stepBefore == 1 ? 3 : stepAfter, t.Tm.Step);
        Assert.Equal(0, AccountMgr.AccountData.Currency);
    }

    [Fact]
    public void The_serve_lays_the_coin_still_at_the_centre_and_sends_it_at_the_human_a_second_and_a_half_later()
    {
        using var t = TutorialScene.Load();
        t.CompleteStepOne();
        t.LetServePass();
        // Wherever the coin is and however it tumbles, the serve takes it back.
        t.Coin.Rb.Constraints = RigidbodyConstraints.None;
        t.Coin.Rb.Position = new Vector3(0.2f, 0.5f, -1f);
        t.Coin.Rb.AngularVelocity = new Vector3(3, 0, 1);
        t.Tm.StartCoroutine(t.Gm.ReturnCoinTutorial());

        Assert.Equal(RigidbodyConstraints.FreezePositionY, t.Coin.Rb.Constraints);
        Assert.Equal(TableLayout.TutorialServeStart, t.Coin.Transform.Position);
        var rotation = t.Coin.Transform.Rotation;
        Assert.True(Quaternion.Dot(rotation, MathEx.FromEuler(-90, 180, 0)) > 0.99999f);
        Assert.Equal(Vector3.Zero, t.Coin.Rb.Velocity);
        Assert.Equal(Vector3.Zero, t.Coin.Rb.AngularVelocity);

        // The serve already under way flicks too; what this one does is told by its own timing.
        var frames = 0;
        while (frames < 89)
        {
            Pointer.Hover(t.Host, TutorialScene.Finger);
            frames++;
        }
        Assert.Equal(Vector3.Zero, t.Coin.Rb.Velocity);
        Assert.Equal(TableLayout.TutorialServeStart, t.Coin.Transform.Position);
        frames += t.Until(() => t.Coin.Rb.Velocity != Vector3.Zero, 5, "the serve");
        Assert.InRange(frames, 89, 91);
        var v = t.Coin.Rb.Velocity;
        Assert.Equal(0f, v.X);
        Assert.InRange(v.Z, -0.75f, -0.745f);
        Assert.Equal(new Vector3(0, -25f, 0), t.Coin.Rb.AngularVelocity);
        Assert.Equal(0f, t.Coin.CurveForce);
        Assert.Equal(3, t.Tm.Step);
    }
}
