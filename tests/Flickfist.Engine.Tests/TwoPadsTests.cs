/*
 * Drives the static Input class with two pads and checks that what is set for one index does not
 * show up under the other. A test starts a fresh engine, writes raw pad state with the Set calls,
 * runs a frame to turn it into held, down and up states, and then reads it back. The refusal test
 * runs no frame, because the index is checked in the call itself.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests;

/// <summary>Two gamepads at once: each one's buttons, stick and plug are its own.</summary>
public sealed class TwoPadsTests
{
    [Fact]
    public void Each_pads_buttons_and_stick_are_read_as_its_own()
    {
        var host = Fresh.Engine();
        Input.SetPad(0, true, new Vector2(0.1f, 0.1f));
        Input.SetPad(1, true, new Vector2(0.5f, -0.5f));
        Input.SetPadButton(0, PadButton.A, true);
        Input.SetPadButton(1, PadButton.X, true);
        host.RunFrame();

        Assert.Equal((true, false), (Input.GetPadButton(0, PadButton.A), Input.GetPadButton(1, PadButton.A)));
        Assert.Equal((false, true), (Input.GetPadButton(0, PadButton.X), Input.GetPadButton(1, PadButton.X)));
        // The overload without an index answers for pad 0, so pad 1's press of X is absent here,
        // while GetAnyPadButtonDown below sees it.
        Assert.Equal((true, false), (Input.GetPadButtonDown(PadButton.A), Input.GetPadButtonDown(PadButton.X)));
        // Each stick has its own dead zone: the first pad's slight lean is nothing.
        Assert.Equal(Vector2.Zero, Input.GetPadStick(0));
        Assert.Equal(Input.PadStick, Input.GetPadStick(0));
        // A lean past the dead zone comes back exactly as set, not rescaled.
        Assert.Equal(new Vector2(0.5f, -0.5f), Input.GetPadStick(1));
        Assert.True(Input.GetAnyPadButtonDown(PadButton.X));
        Assert.False(Input.GetAnyPadButtonDown(PadButton.B));
    }

    [Fact]
    public void The_second_pad_pulled_out_lets_go_of_its_own_buttons_and_no_others()
    {
        var host = Fresh.Engine();
        Input.SetPad(0, true, Vector2.Zero);
        Input.SetPad(1, true, new Vector2(0.9f, 0f));
        Input.SetPadButton(0, PadButton.A, true);
        Input.SetPadButton(1, PadButton.A, true);
        host.RunFrame();
        // The stick is still passed as leaning, so the zero read below has to come from the
        // unplugging, which must also release A without a SetPadButton call.
        Input.SetPad(1, false, new Vector2(0.9f, 0f));
        host.RunFrame();

        Assert.Equal((true, false), (Input.IsPadConnected(0), Input.IsPadConnected(1)));
        Assert.True(Input.GetPadButton(0, PadButton.A));
        Assert.True(Input.GetPadButtonUp(1, PadButton.A));
        Assert.Equal(Vector2.Zero, Input.GetPadStick(1));
    }

    [Fact]
    public void A_press_of_the_second_pad_hands_the_prompts_to_the_gamepad()
    {
        var host = Fresh.Engine();
        // The pointer acts first, so the later switch to Gamepad can only come from pad 1's
        // button.
        Input.SetPointer(new Vector2(10, 10), true);
        host.RunFrame();
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        Input.SetPadButton(1, PadButton.Y, true);
        host.RunFrame();
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
    }

    /// <summary>
    /// The nearest indices on either side of the valid 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void A_pad_the_game_does_not_read_is_refused_rather_than_read_from_another_pads_state(int pad)
    {
        Fresh.Engine();
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetPadButton(pad, PadButton.A));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetPadButton(pad, PadButton.A, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.SetPad(pad, true, Vector2.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetPadStick(pad));
    }
}
