/*
 * Checks how the pointer finds a UI element and what events follow. Some tests call
 * EventSystem.Raycast directly to see which element is on top; the others send hovers, presses,
 * moves and releases through Pointer, which runs frames on the host, and read what Recorder,
 * Button or Toggle noted. Two tests collect draw commands to see a button's tint for its state.
 * Positions given to Px are offsets from the middle of the canvas, matching those used to place
 * the boxes.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Engine.UI.UIFixture;

namespace Flickfist.Tests.Engine.UI;

public sealed class PointerEventTests
{
    private readonly HeadlessHost _host = Fresh.Engine();
    private readonly Canvas _canvas = Canvas.Create();

    [Fact]
    public void The_last_drawn_target_under_the_pointer_is_hit()
    {
        // Back spans -200 to 200 across and front -100 to 300, so they overlap at the first two
        // points, while x = -150 is on back alone.
        var back = Box("back", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        var front = Box("front", _canvas.RectTransform, new Vector2(100, 0), new Vector2(400, 400));
        var child = Box("child", back.RectTransform, Vector2.Zero, new Vector2(100, 100));

        // The later sibling covers the earlier one and all its children.
        Assert.Same(front.GameObject, EventSystem.Raycast(Px(0, 0)));
        Assert.Same(front.GameObject, EventSystem.Raycast(Px(-50, 100)));
        // Where only the earlier sibling lies, its child is on top of it.
        Assert.Same(back.GameObject, EventSystem.Raycast(Px(-150, 150)));
        front.GameObject.SetActive(false);
        Assert.Same(child.GameObject, EventSystem.Raycast(Px(0, 0)));
        // Over empty canvas the result is null.
        Assert.Null(EventSystem.Raycast(Px(300, 300)));
    }

    /// <summary>
    /// Each name must match a case in the switch below. One without a case would change nothing,
    /// leave "over" on top and fail the test.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "group blocks no raycasts", "group alpha 0", "raycast target off", "inactive", "image disabled" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void Elements_that_cannot_be_hit_let_the_pointer_fall_through(string how)
    {
        var under = Box("under", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        // The panel has no graphic and so is never hit itself; switching it off or changing its
        // group acts on the box inside it.
        var panel = RectTransform.Create("panel", _canvas.RectTransform).Stretch();
        var over = Box("over", panel, Vector2.Zero, new Vector2(400, 400));
        Assert.Same(over.GameObject, EventSystem.Raycast(Px(0, 0)));

        switch (how)
        {
            case "group blocks no raycasts": panel.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            case "group alpha 0": panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0; break;
            case "raycast target off": over.RaycastTarget = false; break;
            case "inactive": panel.GameObject.SetActive(false); break;
            case "image disabled": over.Enabled = false; break;
        }
        // No frame runs between the change and this call, so a direct raycast has to see the
        // change at once.
        Assert.Same(under.GameObject, EventSystem.Raycast(Px(0, 0)));
    }

    [Fact]
    public void A_canvas_with_a_higher_sort_order_is_on_top()
    {
        // With the sort orders left alone, the canvas created later is on top; raising the first
        // one to 1 turns that round.
        var low = Box("low", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        var second = Canvas.Create("second");
        var high = Box("high", second.RectTransform, Vector2.Zero, new Vector2(400, 400));
        Assert.Same(high.GameObject, EventSystem.Raycast(Px(0, 0)));
        _canvas.SortOrder = 1;
        Assert.Same(low.GameObject, EventSystem.Raycast(Px(0, 0)));
    }

    [Fact]
    public void Text_is_no_raycast_target_unless_asked()
    {
        var box = Box("box", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        // The label fills the whole box, so only its RaycastTarget decides which of the two is
        // hit.
        var label = RectTransform.Create("label", box.RectTransform).Stretch().GameObject.AddComponent<Text>();
        Assert.Same(box.GameObject, EventSystem.Raycast(Px(0, 0)));
        label.RaycastTarget = true;
        Assert.Same(label.GameObject, EventSystem.Raycast(Px(0, 0)));
    }

    [Fact]
    public void A_click_needs_the_press_and_the_release_on_the_same_element()
    {
        // Box a covers x from -400 to -200 and b from 200 to 400, so the pointer can rest on one,
        // the other or neither.
        var a = Box("a", _canvas.RectTransform, new Vector2(-300, 0), new Vector2(200, 200)).GameObject.AddComponent<Recorder>();
        var b = Box("b", _canvas.RectTransform, new Vector2(300, 0), new Vector2(200, 200)).GameObject.AddComponent<Recorder>();

        Pointer.Tap(_host, Px(-300, 0));
        Assert.Equal(["down", "up", "click"], a.Events);

        a.Events.Clear();
        Pointer.Down(_host, Px(-300, 0));
        // The release happens somewhere else, so the pointer also moves and a drag comes before
        // the up.
        Pointer.Up(_host, Px(300, 0));
        // The release goes to the element that got the press; nobody clicks.
        Assert.Equal(["down", "drag", "up"], a.Events);
        Assert.Empty(b.Events);

        // Leaving and coming back before the release still clicks.
        a.Events.Clear();
        Pointer.Down(_host, Px(-300, 0));
        Pointer.Move(_host, Px(300, 0));
        Pointer.Up(_host, Px(-300, 0));
        // Only the last event is compared, as the way out and back adds drags before it.
        Assert.Equal("click", a.Events[^1]);
        Assert.Empty(b.Events);

        // A press over nothing does not become a click on whatever the release lands on.
        a.Events.Clear();
        Pointer.Down(_host, Px(0, 600));
        Pointer.Up(_host, Px(-300, 0));
        Assert.Empty(a.Events);
    }

    [Fact]
    public void Drags_go_to_the_pressed_element_with_their_deltas()
    {
        var control = RectTransform.Create("control", _canvas.RectTransform).Stretch();
        // A fully clear image still takes the pointer, unlike one under a group with alpha 0. It
        // lets the control catch presses anywhere on the canvas.
        control.GameObject.AddComponent<Image>().Color = Color.Clear;
        var joystick = control.GameObject.AddComponent<Recorder>();
        // Created after the control, so it lies on top there; it would get the events if the press
        // did not hold on to them.
        var other = Box("other", _canvas.RectTransform, new Vector2(300, 300), new Vector2(200, 200)).GameObject.AddComponent<Recorder>();

        Pointer.Down(_host, new Vector2(100, 100));
        Pointer.Move(_host, new Vector2(100, 100)); // no movement, no drag
        Pointer.Move(_host, new Vector2(130, 90));
        Pointer.Move(_host, Px(300, 300)); // over the other element
        Pointer.Up(_host, Px(300, 300));

        Assert.Equal(["down", "drag", "drag", "up"], joystick.Events);
        // Each delta runs from the previous position, not from the press: (130, 90) - (100, 100) =
        // (30, -10), and the next one starts at (130, 90). The release adds no drag because the
        // pointer is already there.
        Assert.Equal(new Vector2(30, -10), joystick.DragDeltas[0]);
        Assert.Equal(Px(300, 300) - new Vector2(130, 90), joystick.DragDeltas[1]);
        Assert.Equal(Px(300, 300), joystick.DragPositions[1]);
        Assert.Empty(other.Events);
    }

    /// <summary>
    /// Notes the click count at each Update together with the frame number, so a test can tell in
    /// which frame a click became visible.
    /// </summary>
    private sealed class FrameWatcher : Behaviour
    {
        public int Clicks;
        public readonly List<(long Frame, int Clicks)> Seen = new();
        public override void Update() => Seen.Add((Time.FrameCount, Clicks));
    }

    [Fact]
    public void A_click_is_seen_by_Update_in_the_frame_of_the_release()
    {
        var button = Button("button", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 200));
        var watcher = new GameObject("watcher").AddComponent<FrameWatcher>();
        button.OnClick.AddListener(() => watcher.Clicks++);
        Pointer.Tap(_host, Px(0, 0));
        // The last Update ran in the release frame and already saw the click, so pointer events
        // come before Update; the one before it belongs to the press and saw none.
        Assert.Equal((Time.FrameCount, 1), watcher.Seen[^1]);
        Assert.Equal(0, watcher.Seen[^2].Clicks);
    }

    [Fact]
    public void Events_bubble_from_a_child_to_the_nearest_handler()
    {
        var button = Button("button", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 200));
        // The icon lies on the button and is what the pointer hits, but it handles no click, so
        // the click goes up to its parent.
        var icon = Box("icon", button.RectTransform, new Vector2(-100, 0), new Vector2(80, 80));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        Pointer.Tap(_host, icon.RectTransform.ScreenRect.Center);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_disabled_button_ignores_clicks_and_looks_grey()
    {
        var button = Button("button", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 200));
        var image = button.GetComponent<Image>()!;
        // A strong colour, so that equal red, green and blue below can only come from the greying.
        image.Color = new Color(1f, 0.8f, 0.1f);
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        button.Interactable = false;
        Pointer.Tap(_host, Px(0, 0));
        Assert.Equal(0, clicks);
        var commands = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(commands);
        var c = commands[0].Color;
        Assert.Equal(c.R, c.G, 4);
        Assert.Equal(c.G, c.B, 4);

        button.Interactable = true;
        // The button's own flag is on again; a group that is not interactable must stop the click
        // by itself.
        var group = button.GameObject.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Pointer.Tap(_host, Px(0, 0));
        Assert.Equal(0, clicks);

        group.Interactable = true;
        Pointer.Tap(_host, Px(0, 0));
        Assert.Equal(1, clicks);
        Canvas.CollectDrawCommands(commands);
        // Hovering multiplies by 1.1: 0.8 gives 0.88 and 0.1 gives 0.11.
        Near(new Color(1f, 0.88f, 0.11f), commands[0].Color); // hovered after the tap: brighter, capped at 1
    }

    [Fact]
    public void Buttons_brighten_on_hover_and_dip_while_pressed()
    {
        var button = Button("button", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 200));
        var image = button.GetComponent<Image>()!;
        // Mid grey leaves room both ways: hovering gives 0.5 * 1.1 = 0.55 and pressing 0.5 * 0.8 =
        // 0.4, neither cut off at 0 or 1.
        image.Color = new Color(0.5f, 0.5f, 0.5f);
        var commands = new List<UIDrawCommand>();

        // The button ends 100 above the middle, so y = 400 is well off it and shows the plain
        // colour.
        Pointer.Hover(_host, Px(0, 400));
        Canvas.CollectDrawCommands(commands);
        Near(new Color(0.5f, 0.5f, 0.5f), commands[0].Color);

        Pointer.Hover(_host, Px(0, 0));
        Canvas.CollectDrawCommands(commands);
        Near(new Color(0.55f, 0.55f, 0.55f), commands[0].Color);

        Pointer.Down(_host, Px(0, 0));
        Canvas.CollectDrawCommands(commands);
        Near(new Color(0.4f, 0.4f, 0.4f), commands[0].Color);

        // Dragged off while held: no longer pressed-looking.
        Pointer.Move(_host, Px(0, 400));
        Canvas.CollectDrawCommands(commands);
        Near(new Color(0.5f, 0.5f, 0.5f), commands[0].Color);
    }

    /// <summary>
    /// Compares to four decimals, since the tints are float products and may miss the written value
    /// by a rounding error.
    /// </summary>
    private static void Near(Color expected, Color actual)
    {
        Assert.Equal(expected.R, actual.R, 4);
        Assert.Equal(expected.G, actual.G, 4);
        Assert.Equal(expected.B, actual.B, 4);
        Assert.Equal(expected.A, actual.A, 4);
    }

    [Fact]
    public void Toggle_flips_on_click_and_reports_each_change()
    {
        var image = Box("toggle", _canvas.RectTransform, Vector2.Zero, new Vector2(200, 100));
        var toggle = image.GameObject.AddComponent<Toggle>();
        // The knob lies where the taps land. While it is enabled the click reaches the toggle
        // through it; once disabled, the pointer hits the toggle's own image.
        var knob = Box("knob", image.RectTransform, Vector2.Zero, new Vector2(50, 50));
        toggle.Graphic = knob;
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);

        Pointer.Tap(_host, Px(0, 0));
        Pointer.Tap(_host, Px(0, 0));
        Pointer.Tap(_host, Px(0, 0));
        // The first value reported is false, so a new toggle starts out on.
        Assert.Equal([false, true, false], seen);
        Assert.False(toggle.IsOn);
        Assert.False(knob.Enabled);

        // Sets the state and the knob without raising the event, so the count stays at three.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(knob.Enabled);
        Assert.Equal(3, seen.Count);
    }
}
