/*
 * Drives the static Input state as a host does and checks in which frame each change becomes
 * visible. A test takes a host from Fresh.Engine before it reports anything, feeds changes through
 * Input's setters, then advances with RunFrame and reads Input back. The queries describe the
 * frame that ran last, so they belong after RunFrame. PressAndRelease and Seen switch over the
 * same Device cases, which lets one theory run a scenario on several devices; a new device needs a
 * case in both.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests;

/// <summary>
/// What a host reports between two frames reaches the game in order, one change of each thing a frame:
/// a press and its release that both came before one frame are a press in that frame and a release in
/// the next, however short the press was.
/// </summary>
public sealed class InputOrderTests
{
    public enum Device
    {
        Pointer,
        Key,
        PadButton,
        SecondPadButton,
    }

    private static readonly Vector2 At = new(100, 200);

    // A press and its release, as a host reports them when both came before the frame.
    private static void PressAndRelease(Device device)
    {
        switch (device)
        {
            case Device.Pointer:
                Input.SetPointer(At, true);
                Input.SetPointer(At, false);
                break;
            case Device.Key:
                // A key press is reported in two ways, as a queued key and as a held state, and
                // the two together must read as one press.
                Input.QueueKey(Key.Space);
                Input.SetKeyHeld(Key.Space, true);
                Input.SetKeyHeld(Key.Space, false);
                break;
            case Device.PadButton:
                Input.SetPadButton(PadButton.A, true);
                Input.SetPadButton(PadButton.A, false);
                break;
            default:
                Input.SetPadButton(1, PadButton.A, true);
                Input.SetPadButton(1, PadButton.A, false);
                break;
        }
    }

    /// <summary>
    /// The state of one device in the last frame, as down, held, up. For the key, a down counts
    /// only while WasKeyHeld is false, so a repeat of a key already held is not taken for a new
    /// press.
    /// </summary>
    private static (bool Down, bool Held, bool Up) Seen(Device device) => device switch
    {
        Device.Pointer => (Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0)),
        Device.Key => (Input.GetKeyDown(Key.Space) && !Input.WasKeyHeld(Key.Space), Input.GetKey(Key.Space), Input.GetKeyUp(Key.Space)),
        Device.PadButton => (Input.GetPadButtonDown(PadButton.A), Input.GetPadButton(PadButton.A), Input.GetPadButtonUp(PadButton.A)),
        _ => (Input.GetPadButtonDown(1, PadButton.A), Input.GetPadButton(1, PadButton.A), Input.GetPadButtonUp(1, PadButton.A)),
    };

    [Theory]
    [InlineData(Device.Pointer)]
    [InlineData(Device.Key)]
    [InlineData(Device.PadButton)]
    [InlineData(Device.SecondPadButton)]
    public void A_press_released_before_its_frame_is_a_press_then_a_release_in_the_next_frame(Device device)
    {
        var host = Fresh.Engine();
        host.RunFrame();
        PressAndRelease(device);

        host.RunFrame();
        // The key is already up at the host, yet this frame still shows it held; the release waits
        // for the next frame.
        Assert.Equal((true, true, false), Seen(device));
        host.RunFrame();
        Assert.Equal((false, false, true), Seen(device));
        host.RunFrame();
        Assert.Equal((false, false, false), Seen(device));
    }

    /// <summary>
    /// The second pad is left out because the switch below sends its default case to the first pad;
    /// adding it here needs a case of its own.
    /// </summary>
    [Theory]
    [InlineData(Device.Pointer)]
    [InlineData(Device.Key)]
    [InlineData(Device.PadButton)]
    public void A_release_and_a_new_press_before_one_frame_are_both_seen(Device device)
    {
        var host = Fresh.Engine();
        PressAndRelease(device);
        // Held again before the next frame: the release comes first, then the second press.
        switch (device)
        {
            case Device.Pointer: Input.SetPointer(At, true); break;
            case Device.Key:
                Input.QueueKey(Key.Space);
                Input.SetKeyHeld(Key.Space, true);
                break;
            default: Input.SetPadButton(PadButton.A, true); break;
        }
        var seen = new List<(bool, bool, bool)>();
        for (var i = 0; i < 4; i++)
        {
            host.RunFrame();
            seen.Add(Seen(device));
        }
        // Three changes take three frames: press, release, second press. The fourth frame has
        // nothing left to take, so the press is no longer new but still held.
        Assert.Equal([(true, true, false), (false, false, true), (true, true, false), (false, true, false)], seen);
    }

    [Fact]
    public void Presses_of_several_keys_before_one_frame_are_seen_one_a_frame_in_the_order_they_came()
    {
        var host = Fresh.Engine();
        // Tab comes twice in a row at the end, so two equal presses merged into one would show as
        // a missing entry.
        foreach (var key in new[] { Key.Tab, Key.Enter, Key.Tab, Key.Tab })
        {
            Input.QueueKey(key);
            Input.SetKeyHeld(key, true);
            Input.SetKeyHeld(key, false);
        }
        var pressed = new List<Key>();
        // Four taps are eight changes, so twelve frames are enough even at one change a frame.
        for (var frame = 0; frame < 12; frame++)
        {
            host.RunFrame();
            var inFrame = new[] { Key.Tab, Key.Enter }.Where(Input.GetKeyDown).ToList();
            // Checked before adding, because the filter lists Tab before Enter whatever order they
            // came in: two presses in one frame would hide their true order.
            Assert.True(inFrame.Count <= 1, $"two presses in one frame: {string.Join(", ", inFrame)}");
            pressed.AddRange(inFrame);
        }
        Assert.Equal([Key.Tab, Key.Enter, Key.Tab, Key.Tab], pressed);
        Assert.False(Input.GetKey(Key.Tab) || Input.GetKey(Key.Enter));
    }

    [Fact]
    public void A_tap_is_pressed_where_it_was_made_and_released_where_it_was_let_go()
    {
        var host = Fresh.Engine();
        var moved = new Vector2(300, 40);
        Input.SetPointer(At, true);
        // A move between press and release must not shift the press: the first frame still reports
        // At, and the second goes straight to where the release was made.
        Input.SetPointerPosition(new Vector2(200, 100));
        Input.SetPointer(moved, false);
        host.RunFrame();
        Assert.Equal((true, At), (Input.GetMouseButtonDown(0), Input.MousePosition));
        host.RunFrame();
        Assert.Equal((true, moved), (Input.GetMouseButtonUp(0), Input.MousePosition));
    }

    [Fact]
    public void A_host_reporting_every_state_every_frame_delays_nothing()
    {
        var host = Fresh.Engine();
        // As a window host reports: every key and button each frame, most of them unchanged.
        void Report(bool space, bool pointer)
        {
            foreach (var key in Enum.GetValues<Key>()) Input.SetKeyHeld(key, key == Key.Space && space);
            foreach (var b in Enum.GetValues<PadButton>()) Input.SetPadButton(b, false);
            Input.SetPointer(At, pointer);
        }
        // The steps change the key alone, the pointer alone and both at once. If unchanged reports
        // took a turn in the queue, the state read after a frame would lag behind the one just
        // reported.
        var pattern = new[] { (true, false), (true, true), (false, true), (false, false), (true, true), (false, false) };
        foreach (var (space, pointer) in pattern)
        {
            Report(space, pointer);
            host.RunFrame();
            Assert.Equal((space, pointer), (Input.GetKey(Key.Space), Input.GetMouseButton(0)));
        }
    }

    [Fact]
    public void Changes_no_frame_takes_are_not_kept_without_bound_and_the_last_state_holds()
    {
        var host = Fresh.Engine();
        // The last round has an odd i and leaves the pointer up, so the press at At after the loop
        // is a real change.
        for (var i = 0; i < 10_000; i++)
        {
            Input.QueueKey(Key.Tab);
            Input.SetKeyHeld(Key.Tab, true);
            Input.SetKeyHeld(Key.Tab, false);
            Input.SetPointer(new Vector2(i, i), i % 2 == 0);
        }
        Input.SetKeyHeld(Key.Space, true);
        Input.SetPointer(At, true);
        // Far fewer frames than the 10,000 taps: a backlog kept whole and taken one change a frame
        // would still be playing Tab here. The final states can only show if the backlog is cut
        // short, and Tab must still end released.
        host.Run(600);
        Assert.True(Input.GetKey(Key.Space) && !Input.GetKey(Key.Tab));
        Assert.Equal((true, At), (Input.GetMouseButton(0), Input.MousePosition));
    }
}
