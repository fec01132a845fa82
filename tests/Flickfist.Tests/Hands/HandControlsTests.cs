/*
 * Feeds raw presses and steers into the shared Input and reads them back through one HandControls
 * for each device, to show that a device reaches its own hand and leaves the others alone. Hold,
 * Tap and Steer turn a test's named case into input, which the hands report once a frame has run.
 * The single player's PlayControls is checked against the same presses, since it takes a different
 * set of them. The last test turns on charging by toggle, where a charge outlives its press and
 * ends at the next press or a change of phase.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Hands;

/// <summary>Two people at one machine: each hand answers its own device's presses and steers, and no other's.</summary>
public class HandControlsTests
{
    /// <summary>
    /// The presses under test, including some that belong to no hand. Hold needs a case for each
    /// name: one without would send no input, and a row expecting no hand would then pass without
    /// testing anything.
    /// </summary>
    public enum Charge
    {
        Pointer,
        W,
        LeftShift,
        RightShift,
        Up,
        RightControl,
        Enter,
        Space,
        Pad1A,
        Pad2A,
        Pad1B,
    }

    private static void Hold(Charge c, bool down)
    {
        switch (c)
        {
            case Charge.Pointer: Input.SetPointer(HandsTable.Finger, down); break;
            // The helper method Key hides the engine's enum of that name in expressions, so the
            // enum's values are written with their namespace.
            case Charge.W: Key(Flickfist.Engine.Key.W, down); break;
            case Charge.LeftShift: Key(Flickfist.Engine.Key.LeftShift, down); break;
            case Charge.RightShift: Key(Flickfist.Engine.Key.RightShift, down); break;
            case Charge.Up: Key(Flickfist.Engine.Key.Up, down); break;
            case Charge.RightControl: Key(Flickfist.Engine.Key.RightControl, down); break;
            case Charge.Enter: Key(Flickfist.Engine.Key.Enter, down); break;
            case Charge.Space: Key(Flickfist.Engine.Key.Space, down); break;
            case Charge.Pad1A: Pad(0, PadButton.A, down); break;
            case Charge.Pad2A: Pad(1, PadButton.A, down); break;
            case Charge.Pad1B: Pad(0, PadButton.B, down); break;
        }
    }

    // A press and its release before one frame: nothing is held after it but a toggled charge.
    private static void Tap(Charge c)
    {
        Hold(c, true);
        Hold(c, false);
    }

    private static void Key(Key k, bool down)
    {
        // A press is queued as well as marked held, so a key let go before the frame, as in Tap,
        // still leaves its press to be seen. A release only clears the held mark.
        if (down) Input.QueueKey(k);
        Input.SetKeyHeld(k, down);
    }

    private static void Pad(int pad, PadButton b, bool down)
    {
        // Connects the controller and also centres its stick, so a stick push has to be set after
        // a call to this helper, not before.
        Input.SetPad(pad, true, Vector2.Zero);
        Input.SetPadButton(pad, b, down);
    }

    /// <summary>
    /// One hand per device in the order of the enum's values, which lets a test pick a hand by
    /// casting its device to an index.
    /// </summary>
    private static HandControls[] EveryHand() => Enum.GetValues<HandDevice>().Select(d => new HandControls(d)).ToArray();

    /// <summary>
    /// Names the hands for which the property is true. An empty string means none, and a press that
    /// reached two hands would give both names and fail the comparison.
    /// </summary>
    private static string Which(HandControls[] hands, Func<HandControls, bool> what) =>
        string.Join(",", hands.Where(what).Select(h => h.Device));

    [Theory]
    [InlineData(Charge.Pointer, "Pointer")]
    [InlineData(Charge.W, "LeftKeys")]
    [InlineData(Charge.LeftShift, "LeftKeys")]
    [InlineData(Charge.Up, "RightKeys")]
    [InlineData(Charge.RightControl, "RightKeys")]
    [InlineData(Charge.Pad1A, "Pad1")]
    [InlineData(Charge.Pad2A, "Pad2")]
    // Keys of no hand: the right Shift is not the left one, Space is the single player's, Enter and B the menus'.
    [InlineData(Charge.RightShift, "")]
    [InlineData(Charge.Space, "")]
    [InlineData(Charge.Enter, "")]
    [InlineData(Charge.Pad1B, "")]
    public void A_charge_press_holds_only_its_own_devices_hand_and_lets_go_of_it_alone(Charge press, string holds)
    {
        var host = Fresh.Game();
        var hands = EveryHand();
        Hold(press, true);
        host.RunFrame();
        Assert.Equal(holds, Which(hands, h => h.Pressed));
        Assert.Equal(holds, Which(hands, h => h.Held));
        // The press lasts one frame only, while the hold goes on until the device lets go.
        host.RunFrame();
        Assert.Equal("", Which(hands, h => h.Pressed));
        Assert.Equal(holds, Which(hands, h => h.Held));
        Hold(press, false);
        host.RunFrame();
        Assert.Equal(holds, Which(hands, h => h.Released));
        Assert.Equal("", Which(hands, h => h.Held));
    }

    [Theory]
    [InlineData(Charge.Pointer, true)]
    [InlineData(Charge.Space, true)]
    [InlineData(Charge.Up, true)]
    [InlineData(Charge.Pad1A, true)]
    // The duel's keys and the second controller are not the single player's.
    [InlineData(Charge.W, false)]
    [InlineData(Charge.LeftShift, false)]
    [InlineData(Charge.RightControl, false)]
    [InlineData(Charge.Pad2A, false)]
    public void The_single_players_hand_charges_from_the_devices_it_always_did_and_no_others(Charge press, bool holds)
    {
        var host = Fresh.Game();
        Hold(press, true);
        host.RunFrame();
        // Pairs are compared so that a failure shows both values at once.
        Assert.Equal((holds, holds), (PlayControls.Pressed, PlayControls.Held));
        Hold(press, false);
        host.RunFrame();
        Assert.Equal((holds, false), (PlayControls.Released, PlayControls.Held));
    }

    /// <summary>
    /// Each name is a case of Steer, followed by the one hand it should turn and the heading
    /// expected. A stick at (0.6, 0.3) has length 0.67 and passes unchanged. Stick and D-pad
    /// together make (1, 0.5) of length 1.118, which is cut to (0.894, 0.447).
    /// </summary>
    public static TheoryData<string, HandDevice, float, float> Steers => new()
    {
        { "A", HandDevice.LeftKeys, -1f, 0f },
        { "D", HandDevice.LeftKeys, 1f, 0f },
        { "Left", HandDevice.RightKeys, -1f, 0f },
        { "Right", HandDevice.RightKeys, 1f, 0f },
        { "pad 1 D-pad left", HandDevice.Pad1, -1f, 0f },
        { "pad 2 D-pad right", HandDevice.Pad2, 1f, 0f },
        { "pad 1 stick", HandDevice.Pad1, 0.6f, 0.3f },
        { "pad 2 stick", HandDevice.Pad2, -0.3f, -0.6f },
        // Past a full push the heading is cut to length 1, as a drag's is.
        { "pad 2 stick and D-pad", HandDevice.Pad2, 0.8944272f, 0.4472136f },
    };

    private static void Steer(string how, bool on)
    {
        switch (how)
        {
            case "A": Input.SetKeyHeld(Flickfist.Engine.Key.A, on); break;
            case "D": Input.SetKeyHeld(Flickfist.Engine.Key.D, on); break;
            case "Left": Input.SetKeyHeld(Flickfist.Engine.Key.Left, on); break;
            case "Right": Input.SetKeyHeld(Flickfist.Engine.Key.Right, on); break;
            case "pad 1 D-pad left": Pad(0, PadButton.DPadLeft, on); break;
            case "pad 2 D-pad right": Pad(1, PadButton.DPadRight, on); break;
            case "pad 1 stick": Input.SetPad(0, true, on ? new Vector2(0.6f, 0.3f) : Vector2.Zero); break;
            case "pad 2 stick": Input.SetPad(1, true, on ? new Vector2(-0.3f, -0.6f) : Vector2.Zero); break;
            default:
                // The button comes first because Pad centres the stick; the SetPad after it pushes
                // the stick and leaves the button held.
                Pad(1, PadButton.DPadRight, on);
                Input.SetPad(1, true, on ? new Vector2(0f, 0.5f) : Vector2.Zero);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Steers))]
    public void A_steer_turns_only_its_own_devices_hand(string how, HandDevice device, float x, float y)
    {
        var host = Fresh.Game();
        var hands = EveryHand();
        Steer(how, true);
        host.RunFrame();
        foreach (var h in hands)
        {
            // Hands of other devices must read exactly no steer, so a leak shows up as well as a
            // missing turn.
            var expected = h.Device == device ? new Vector3(x, y, 0f) : Vector3.Zero;
            Assert.True(Vector3.Distance(expected, h.Steer) < 1e-5f, $"{how}: {h.Device} steered {h.Steer}, not {expected}");
        }
        Steer(how, false);
        host.RunFrame();
        Assert.All(hands, h => Assert.Equal(Vector3.Zero, h.Steer));
    }

    [Fact]
    public void A_drag_steers_no_hand_through_its_controls()
    {
        var host = Fresh.Game();
        var hands = EveryHand();
        Pointer.Down(host, HandsTable.Finger);
        Pointer.Move(host, HandsTable.Finger + new Vector2(120, 80));
        Assert.All(hands, h => Assert.Equal(Vector3.Zero, h.Steer));
        // The pointer's hand does report the hold, so the zero steers above are not just a drag
        // that never arrived.
        Assert.True(hands[(int)HandDevice.Pointer].Held);
    }

    [Fact]
    public void With_charging_by_toggle_each_hand_keeps_its_own_charge_between_its_own_presses()
    {
        var t = new HandsTable();
        // A charge now starts with one press and ends with the next, so the taps below need not be
        // held.
        UserSettings.Current.ToggleCharge = true;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(-0.1f));
        var left = new HandControls(HandDevice.LeftKeys);
        var pad2 = new HandControls(HandDevice.Pad2);

        Tap(Charge.W);
        t.Run(1);
        Assert.Equal((true, false), (left.Pressed, pad2.Held));
        // Nothing is physically held in these frames, so the left hand's charge found afterwards
        // can only be the toggled one.
        t.Run(10);
        Tap(Charge.Pad2A);
        t.Run(1);
        // (pressed, held) of each
        Assert.Equal(((true, true), (false, true)), ((pad2.Pressed, pad2.Held), (left.Pressed, left.Held)));

        // The left hand's second tap ends its charge; the other charges on.
        t.Run(5);
        // Only the left hand's release is expected here: the second tap counts for the hand whose
        // device made it.
        Tap(Charge.W);
        t.Run(1);
        // (released, held) of each
        Assert.Equal(((true, false), (false, true)), ((left.Released, left.Held), (pad2.Released, pad2.Held)));

        // A change of phase lets go of every charge, without a release.
        t.Gm.SetStateWithoutEntry(States.RoundOver);
        t.Run(1);
        // Makes sure the phase set above is still in force, so the dropped charge is due to it and
        // not to a later change.
        Assert.Equal(States.RoundOver, t.Gm.CurrentStage);
        // Released must stay false as well, because a release is what sends a charged flick off.
        Assert.Equal((false, false), (pad2.Held, pad2.Released));
    }
}
