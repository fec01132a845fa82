/*
 * Checks how keys, pads and the pointer move, show and hide the UI focus, and how the focused
 * control is pressed or adjusted. The constructor lays out four buttons whose clicks are recorded
 * by name, and runs a frame before the test begins. Press and Pad feed one input and run the
 * frames that FocusNavigator needs to act on it; the tests then read Focused, ShowFocus,
 * BackPressed and the recorded clicks. Many tests open with a Tab, because the first key only
 * makes the focus visible, on TL here.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Engine.UI.UIFixture;
using K = Flickfist.Engine.Key;

namespace Flickfist.Tests.Engine.UI;

/// <summary>Keyboard and pad focus on a small fixture: a grid of four buttons, a modal card that covers them.</summary>
public class FocusNavigatorTests
{
    private readonly HeadlessHost _host;
    private readonly Button _tl, _tr, _bl, _br;
    private readonly List<string> _clicked = new();

    public FocusNavigatorTests()
    {
        _host = Fresh.Engine();
        var root = Canvas.Create().RectTransform;
        _tl = Button("TL", root, new Vector2(-200, 300), new Vector2(300, 150));
        _tr = Button("TR", root, new Vector2(200, 300), new Vector2(300, 150));
        _bl = Button("BL", root, new Vector2(-200, -300), new Vector2(300, 150));
        _br = Button("BR", root, new Vector2(200, -300), new Vector2(300, 150));
        foreach (var b in new[] { _tl, _tr, _bl, _br })
        {
            var name = b.GameObject.Name;
            b.OnClick.AddListener(() => _clicked.Add(name));
        }
        _host.RunFrame();
    }

    private void Press(K k)
    {
        Input.QueueKey(k);
        _host.RunFrame();
    }

    /// <summary>
    /// Runs one frame with the button down and one with it up, so that a second call is a new
    /// press. State that lasts a single frame is already gone when this returns.
    /// </summary>
    private void Pad(PadButton b, int pad = 0)
    {
        Input.SetPadButton(pad, b, true);
        _host.RunFrame();
        Input.SetPadButton(pad, b, false);
        _host.RunFrame();
    }

    private string? FocusedName => FocusNavigator.Focused?.GameObject.Name;

    [Fact]
    public void The_first_key_only_shows_the_focus_then_tab_reads_left_to_right_top_to_bottom()
    {
        // Turned off so that TL cannot win the first focus by being the default.
        _tl.DefaultFocus = false;
        Press(K.Tab);
        Assert.Equal("TL", FocusedName);
        Assert.True(FocusNavigator.ShowFocus);
        var order = new List<string?>();
        for (var i = 0; i < 4; i++)
        {
            Press(K.Tab);
            order.Add(FocusedName);
        }
        // The fourth Tab wraps from the last button to the first; the backward step below wraps
        // the other way, from TL to BR.
        Assert.Equal(["TR", "BL", "BR", "TL"], order);
        Input.SetKeyHeld(K.LeftShift, true);
        Press(K.Tab);
        Assert.Equal("BR", FocusedName);
        // Either Shift key reads backwards.
        Input.SetKeyHeld(K.LeftShift, false);
        Input.SetKeyHeld(K.RightShift, true);
        Press(K.Tab);
        Assert.Equal("BL", FocusedName);
        Assert.Empty(_clicked);
    }

    /// <summary>
    /// The moves start from TL, so Left and Up have nowhere to go and must stay there: unlike Tab,
    /// directions do not wrap.
    /// </summary>
    public static TheoryData<K, PadButton, string> Moves => new()
    {
        { K.Right, PadButton.DPadRight, "TR" },
        { K.Down, PadButton.DPadDown, "BL" },
        { K.Left, PadButton.DPadLeft, "TL" },
        { K.Up, PadButton.DPadUp, "TL" },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Arrows_and_the_d_pad_move_to_the_nearest_control_that_way_and_stop_at_the_edge(K key, PadButton button, string lands)
    {
        Press(K.Tab);
        Press(key);
        Assert.Equal(lands, FocusedName);
        FocusNavigator.Focused = _tl; // back to the start, then the same move by the pad
        Pad(button);
        Assert.Equal(lands, FocusedName);
    }

    [Fact]
    public void The_stick_steps_once_on_a_push_and_repeats_only_while_held()
    {
        Press(K.Tab);
        Input.SetPad(true, new Vector2(0, -1));
        _host.RunFrame();
        Assert.Equal("BL", FocusedName);
        _host.Run(10);
        Assert.Equal("BL", FocusedName); // nothing further down; no wrap
        // Swinging the held stick to another direction counts as a new push. The slight upward
        // lean is ignored because the sideways part is larger.
        Input.SetPad(true, new Vector2(1, 0.1f));
        _host.RunFrame();
        Assert.Equal("BR", FocusedName);
    }

    [Fact]
    public void Enter_space_and_a_press_the_focused_control()
    {
        Press(K.Tab);
        Press(K.Enter);
        Press(K.Right);
        Press(K.Space);
        Pad(PadButton.DPadDown);
        Pad(PadButton.A);
        // Each button is clicked once, by the key or pad button pressed while it had the focus;
        // the moves in between click nothing.
        Assert.Equal(["TL", "TR", "BR"], _clicked);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Either_pads_d_pad_stick_a_and_b_drive_the_menus(int pad)
    {
        Press(K.Tab);
        Pad(PadButton.DPadRight, pad);
        Assert.Equal("TR", FocusedName);
        Input.SetPad(pad, true, new Vector2(0, -1));
        _host.RunFrame();
        // The stick is centred before another frame runs, so it gives one step and is not still
        // held during the press of A.
        Input.SetPad(pad, true, Vector2.Zero);
        Assert.Equal("BR", FocusedName);
        Pad(PadButton.A, pad);
        Assert.Equal(["BR"], _clicked);
        // Set directly rather than through Pad, whose second frame would already have cleared
        // BackPressed.
        Input.SetPadButton(pad, PadButton.B, true);
        _host.RunFrame();
        Assert.True(FocusNavigator.BackPressed);
    }

    [Fact]
    public void What_a_modal_covers_cannot_be_focused_and_back_presses_its_cancel()
    {
        var root = Canvas.InDrawOrder[0].RectTransform;
        // Added last and as large as the reference canvas, so it is drawn over the four buttons
        // and covers them all.
        var dim = Box("Dim", root, Vector2.Zero, new Vector2(1080, 1920));
        var ok = Button("OK", dim.RectTransform, new Vector2(0, 100), new Vector2(300, 150));
        var cancel = Button("Cancel", dim.RectTransform, new Vector2(0, -100), new Vector2(300, 150));
        cancel.IsCancel = true;
        cancel.OnClick.AddListener(() => dim.GameObject.SetActive(false));
        ok.DefaultFocus = true;
        _host.RunFrame();

        Press(K.Tab);
        Assert.Equal("OK", FocusedName);
        var visited = new HashSet<string?>();
        // Six Tabs go round the two modal buttons three times, so a covered button in the tab
        // order would turn up in the set.
        for (var i = 0; i < 6; i++)
        {
            Press(K.Tab);
            visited.Add(FocusedName);
        }
        Assert.Equal(new HashSet<string?> { "OK", "Cancel" }, visited);

        // Back clicks the control marked IsCancel, whose listener hides the modal.
        Pad(PadButton.B);
        Assert.False(dim.GameObject.ActiveSelf);
        Assert.False(FocusNavigator.BackPressed);
        // The focus comes back out on the layer now on top, without pressing anything there.
        Press(K.Down);
        Assert.Contains(FocusedName, new[] { "TL", "TR", "BL", "BR" });
        Assert.Empty(_clicked);
    }

    [Fact]
    public void A_back_with_no_cancel_control_is_left_for_the_game_for_one_frame()
    {
        Input.QueueKey(K.Escape);
        _host.RunFrame();
        Assert.True(FocusNavigator.BackPressed);
        _host.RunFrame();
        Assert.False(FocusNavigator.BackPressed);
    }

    [Fact]
    public void The_pointer_hides_the_focus_and_the_ring_is_drawn_only_while_it_shows()
    {
        var draw = new List<UIDrawCommand>();
        Press(K.Tab);
        Canvas.CollectDrawCommands(draw);
        // The ring's commands carry the Button itself as their source, which is how they are told
        // apart from the button's own graphics.
        Assert.Equal(8, draw.Count(c => ReferenceEquals(c.Source, _tl) && c.Kind == UIDrawKind.Shape));

        // The pointer is not pressed: moving it is enough to hide the focus.
        Input.SetPointer(new Vector2(10, 10), false);
        _host.RunFrame();
        Assert.False(FocusNavigator.ShowFocus);
        Canvas.CollectDrawCommands(draw);
        Assert.DoesNotContain(draw, c => ReferenceEquals(c.Source, _tl));
    }

    [Fact]
    public void Left_and_right_adjust_a_focused_slider_instead_of_moving()
    {
        // An IFocusAdjustable on the focused object takes Left and Right for itself, while Down
        // still moves the focus away.
        var steps = _tl.GameObject.AddComponent<Steps>();
        Press(K.Tab);
        Press(K.Right);
        Press(K.Right);
        Press(K.Left);
        Assert.Equal([1, 1, -1], steps.Taken);
        Assert.Equal("TL", FocusedName);
        Press(K.Down);
        Assert.Equal("BL", FocusedName);
    }

    [Fact]
    public void Hidden_and_unfocusable_controls_are_skipped()
    {
        // Three different ways to drop out of the focus order. With TL alone left, Tab must come
        // back to it rather than lose the focus.
        _tr.Focusable = false;
        _bl.GameObject.SetActive(false);
        _br.Interactable = false;
        Press(K.Tab);
        for (var i = 0; i < 3; i++)
        {
            Press(K.Tab);
            Assert.Equal("TL", FocusedName);
        }
    }

    /// <summary>
    /// Records the directions it is handed: 1 for right and -1 for left.
    /// </summary>
    private sealed class Steps : Component, IFocusAdjustable
    {
        public readonly List<int> Taken = new();
        public void Adjust(int direction) => Taken.Add(direction);
    }
}
