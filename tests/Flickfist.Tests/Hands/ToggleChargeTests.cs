/*
 * Checks that charging by two taps ends in the same flick as holding and letting go, for pointer,
 * Space and pad alike. Press turns a device into raw input, Tap makes a press and release with no
 * frame between, and Flick plays a whole charge on a new HandsTable and returns what can be
 * compared. The tests set ToggleCharge after the table or tutorial scene is loaded and before the
 * first tap. Input, UserSettings.Current and GameScene.Last are static, so the steps of a test act
 * on shared state and their order matters.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>Charging by toggle: one press starts the charge, the next lets it go, as a hold and its release would.</summary>
public class ToggleChargeTests
{
    public enum Device
    {
        Pointer,
        Space,
        PadA,
    }

    /// <summary>
    /// Brings one device to the down or up state without running a frame; the game sees the change
    /// only when the test next runs the host.
    /// </summary>
    private static void Press(Device device, bool down)
    {
        switch (device)
        {
            case Device.Pointer:
                Input.SetPointer(HandsTable.Finger, down);
                break;
            case Device.Space:
                // Only the press is queued as a key event, while the held state follows both ways.
                // In a Tap the key is up again before the next frame, and the queued event still
                // tells of the press.
                if (down) Input.QueueKey(Key.Space);
                Input.SetKeyHeld(Key.Space, down);
                break;
            default:
                Input.SetPad(true, Vector2.Zero);
                Input.SetPadButton(PadButton.A, down);
                break;
        }
    }

    // A press and its release inside one frame, the shortest a player can make.
    private static void Tap(Device device)
    {
        Press(device, true);
        Press(device, false);
    }

    /// <summary>The coin's velocity and the hand's flick count a moment after a flick charged for this many frames.</summary>
    private static (Vector3 Velocity, int Flicks) Flick(Device device, bool toggle, int frames)
    {
        var t = new HandsTable();
        UserSettings.Current.ToggleCharge = toggle;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        if (toggle) Tap(device);
        else Press(device, true);
        // The charge lasts exactly this many frames in both modes, because neither Tap nor Press
        // runs a frame of its own.
        t.Run(frames);
        if (toggle) Tap(device);
        else Press(device, false);
        t.Run(8);
        return (t.Gm.SpinCoin.Rb.Velocity, t.Player.Flicks);
    }

    [Theory]
    [InlineData(Device.Space, 12)]
    [InlineData(Device.Space, 45)]
    [InlineData(Device.PadA, 30)]
    [InlineData(Device.Pointer, 30)]
    public void A_toggled_charge_flicks_the_coin_as_a_hold_of_the_same_length(Device device, int frames)
    {
        var held = Flick(device, toggle: false, frames);
        var toggled = Flick(device, toggle: true, frames);
        Assert.Equal(1, held.Flicks);
        Assert.True(held.Velocity.Z > 0.5f, $"the held flick sent the coin at {held.Velocity}");
        // The tuples are compared exactly, with no tolerance, so a toggle that charged even
        // slightly longer or shorter than the hold would show in the velocity.
        Assert.Equal(held, toggled);
        // And the length of the charge is what the toggle carried: a longer one flicks harder.
        if (frames == 12) Assert.True(Flick(device, toggle: true, 45).Velocity.Z > toggled.Velocity.Z);
    }

    [Fact]
    public void Between_the_two_presses_the_hand_charges_with_nothing_held()
    {
        var t = new HandsTable();
        UserSettings.Current.ToggleCharge = true;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        Tap(Device.Space);
        t.Run(20);
        Assert.True(PlayControls.Held);
        // Power starts at 1 and grows by 0.01 a frame, so 20 frames give 1.2.
        Assert.Equal(1f + 20 * 0.01f, t.Player.FlickPower, 3);
        Assert.Equal(0, t.Player.Flicks);
    }

    [Fact]
    public void A_charge_started_in_one_phase_is_let_go_without_a_flick_when_the_phase_changes()
    {
        var t = new HandsTable();
        UserSettings.Current.ToggleCharge = true;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        Tap(Device.Space);
        t.Run(10);
        // The phase is switched without its entry code, so the charge has to end because the hand
        // sees another state, not because entering that state reset it.
        t.Gm.SetStateWithoutEntry(States.EnemyFlick);
        t.Run(2);
        Assert.False(PlayControls.Held);
        t.Gm.SetStateWithoutEntry(States.PlayerFlick);
        // Read after the return to the flick and before any frame of it, so growth during the next
        // ten frames would break the exact comparison.
        var power = t.Player.FlickPower;
        t.Run(10);
        // Back in the flick, the hand waits for a new press: no charge grows, no flick goes off.
        Assert.Equal(power, t.Player.FlickPower);
        Assert.Equal(0, t.Player.Flicks);
        Assert.Equal(Vector3.Zero, t.Gm.SpinCoin.Rb.Velocity);
    }

    [Theory]
    [InlineData(Device.Space, "PRESS SPACE TO CHARGE", "SPACE AGAIN WHEN IT GLOWS GOLD")]
    [InlineData(Device.PadA, "PRESS A TO CHARGE", "A AGAIN WHEN IT GLOWS GOLD")]
    [InlineData(Device.Pointer, "TAP TO CHARGE", "TAP AGAIN WHEN IT GLOWS GOLD")]
    public void The_prompts_tell_a_toggling_player_to_press_and_press_again_not_to_hold(Device device, string before, string during)
    {
        var t = new HandsTable();
        UserSettings.Current.ToggleCharge = true;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        // The device's own steer first, so the prompt names it before any press.
        if (device == Device.Space) Input.SetKeyHeld(Key.Left, true);
        else if (device == Device.PadA) Input.SetPad(true, new Vector2(-0.5f, 0f));
        else Input.SetPointer(HandsTable.Finger, false);
        t.Run(1);
        if (device == Device.Space) Input.SetKeyHeld(Key.Left, false);
        else if (device == Device.PadA) Input.SetPad(true, Vector2.Zero);
        // The steering frame comes before this, so the hit spot is asked for again and the coin
        // laid beside it as it is now.
        t.PlaceCoin(t.BesideHitSpot(-0.1f));
        t.Run(2);
        var prompt = GameScene.Last.Cues.Prompt;
        Assert.Equal(before, prompt.Value);
        Tap(device);
        t.Run(2);
        Assert.Equal(during, prompt.Value);
    }

    [Fact]
    public void The_tutorials_first_step_tells_a_toggling_player_to_tap_and_tap_again()
    {
        using var s = Flickfist.Tests.Tutorial.TutorialScene.Load();
        Assert.Equal(TutorialMgr.FlickInstructions, s.Instructions);
        UserSettings.Current.ToggleCharge = true;
        s.Host.Run(2);
        Assert.Equal("TAP for POWER\nTAP AGAIN to FLICK", s.Instructions);
        // One steering key is enough to change the wording from tapping to SPACE, with no charge
        // started.
        Input.SetKeyHeld(Key.Left, true);
        s.Host.Run(2);
        Input.SetKeyHeld(Key.Left, false);
        Assert.Equal("SPACE for POWER\nSPACE AGAIN to FLICK", s.Instructions);
        // The setting is read while the step is showing: turning it off brings back the hold
        // wording, and the keyboard stays the named device.
        UserSettings.Current.ToggleCharge = false;
        s.Host.Run(2);
        Assert.Equal("HOLD SPACE for POWER\nRELEASE to FLICK", s.Instructions);
    }
}
