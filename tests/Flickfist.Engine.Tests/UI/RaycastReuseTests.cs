using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Engine.UI.UIFixture;

namespace Flickfist.Tests.Engine.UI;

/// <summary>
/// The event system walks the UI for the pointer's hit only when the pointer, the screen or something that
/// can change the hit has moved; otherwise it keeps the last hit. A change it fails to notice would leave
/// the pointer on an element that is no longer there.
/// </summary>
public sealed class RaycastReuseTests
{
    private readonly HeadlessHost _host = Fresh.Engine();
    private readonly Canvas _canvas = Canvas.Create();

    [Fact]
    public void A_still_or_moving_pointer_over_a_still_ui_is_walked_once()
    {
        var box = Box("box", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        Pointer.Hover(_host, Px(0, 0));
        var before = EventSystem.Raycasts;
        for (var i = 0; i < 10; i++) Pointer.Hover(_host, Px(0, 0));
        Assert.Equal(before, EventSystem.Raycasts);
        Assert.Same(box.GameObject, EventSystem.HoveredObject);

        for (var i = 1; i <= 5; i++) Pointer.Hover(_host, Px(i * 100, 0));
        Assert.Equal(before, EventSystem.Raycasts);
        Assert.Null(EventSystem.HoveredObject); // 500 px right of the centre: off the box
        // Pressing where it rests needs no new walk, and still presses what is there.
        Pointer.Down(_host, Px(100, 0));
        Assert.Same(box.GameObject, EventSystem.PressedObject);
        Assert.Equal(before, EventSystem.Raycasts);
    }

    [Fact]
    public void A_moving_pointer_hits_what_a_fresh_walk_of_the_ui_hits_at_every_point()
    {
        // Overlaps, a second canvas on top, a group that lets the pointer through, a graphic that takes
        // no hits, a disabled one, a scaled and moved panel, a hidden branch, text that takes hits.
        var back = Box("back", _canvas.RectTransform, Vector2.Zero, new Vector2(900, 1600));
        Box("left", _canvas.RectTransform, new Vector2(-200, 0), new Vector2(300, 300));
        var through = RectTransform.Create("through", _canvas.RectTransform).Stretch();
        through.GameObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        Box("ghost", through, new Vector2(200, 0), new Vector2(300, 300));
        Box("no hits", _canvas.RectTransform, new Vector2(0, 400), new Vector2(300, 200)).RaycastTarget = false;
        Box("disabled", _canvas.RectTransform, new Vector2(0, -400), new Vector2(300, 200)).Enabled = false;
        var top = Canvas.Create("top");
        top.SortOrder = 2;
        var panel = RectTransform.Create("panel", top.RectTransform).Place(new Vector2(0.5f, 0.5f), new Vector2(100, 300), new Vector2(500, 400));
        panel.Transform.LocalScale = new Vector3(1.3f, 0.8f, 1f);
        Box("card", panel, new Vector2(50, 0), new Vector2(200, 200));
        var hidden = Box("hidden", panel, Vector2.Zero, new Vector2(400, 400));
        hidden.GameObject.SetActive(false);
        var label = RectTransform.Create("label", panel).Place(new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(160, 60));
        var text = label.GameObject.AddComponent<Text>();
        text.Value = "TAP";
        text.RaycastTarget = true;

        Pointer.Hover(_host, Px(0, 0));
        Assert.Same(back.GameObject, EventSystem.HoveredObject);
        var before = EventSystem.Raycasts;
        var seen = new HashSet<GameObject?>();
        for (var y = -900; y <= 900; y += 37)
        {
            for (var x = -500; x <= 500; x += 41)
            {
                Pointer.Hover(_host, Px(x, y));
                var walked = EventSystem.Raycast(Px(x, y));
                Assert.True(ReferenceEquals(walked, EventSystem.HoveredObject),
                    $"at ({x}, {y}) the kept targets gave {EventSystem.HoveredObject?.Name ?? "nothing"}, a walk {walked?.Name ?? "nothing"}");
                seen.Add(walked);
            }
        }
        Assert.Equal(before, EventSystem.Raycasts);
        // The grid crossed the background, the left box, the card, the label and empty screen.
        Assert.True(seen.Count >= 5, $"only {string.Join(", ", seen.Select(g => g?.Name ?? "nothing"))} on the grid");
    }

    [Fact]
    public void An_element_moving_with_nothing_hittable_below_it_costs_no_walk()
    {
        Box("box", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        // A breathing prompt: a holder and its text, neither of which takes the pointer.
        var holder = RectTransform.Create("prompt", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 80));
        RectTransform.Create("text", holder).Stretch().GameObject.AddComponent<Text>().Value = "TAP";
        var hidden = Box("hidden", holder, Vector2.Zero, new Vector2(50, 50));
        hidden.GameObject.SetActive(false);
        Pointer.Hover(_host, Px(0, 0));
        var before = EventSystem.Raycasts;
        for (var i = 1; i <= 10; i++)
        {
            holder.Transform.LocalScale = new Vector3(1f + 0.01f * i, 1f + 0.01f * i, 1f);
            holder.SizeDelta = new Vector2(300 + i, 80);
            Pointer.Hover(_host, Px(0, 0));
        }
        Assert.Equal(before, EventSystem.Raycasts);

        // Once something below can be hit, the same breathing moves the hit.
        hidden.GameObject.SetActive(true);
        Pointer.Hover(_host, Px(0, 0));
        holder.Transform.LocalScale = Vector3.One * 1.2f;
        Pointer.Hover(_host, Px(0, 0));
        Assert.Equal(before + 2, EventSystem.Raycasts);
        Assert.Same(hidden.GameObject, EventSystem.HoveredObject);
    }

    public static TheoryData<string> Changes => new()
    {
        "moved", "anchored away", "shrunk", "scaled to nothing", "inactive", "disabled", "raycast target off",
        "group alpha 0", "group blocks no raycasts", "sent to the back", "covered by a new element", "destroyed",
        "its canvas sorted below", "screen resized", "its panel moved", "its panel re-anchored", "moved while hidden, then shown",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_still_pointer_is_seen_in_the_next_frame(string change) => ChangeIsSeen(change, moving: false);

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_under_a_moving_pointer_is_seen_in_the_next_frame(string change) => ChangeIsSeen(change, moving: true);

    private void ChangeIsSeen(string change, bool moving)
    {
        var under = Box("under", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 400));
        var top = Canvas.Create("top");
        var panel = RectTransform.Create("panel", top.RectTransform).Stretch();
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var over = Box("over", panel, Vector2.Zero, new Vector2(400, 400));
        // The pointer a little off the centre, so a resize about the centre moves it off the boxes.
        var at = Px(150, 150);
        Pointer.Hover(_host, at);
        Pointer.Hover(_host, at);
        Assert.Same(over.GameObject, EventSystem.HoveredObject);

        var expected = under.GameObject;
        switch (change)
        {
            case "moved": over.Transform.LocalPosition = new Vector3(600, 0, 0); break;
            case "anchored away": over.RectTransform.AnchoredPosition = new Vector2(0, 700); break;
            case "shrunk": over.RectTransform.SizeDelta = new Vector2(10, 10); break;
            case "scaled to nothing": over.Transform.LocalScale = Vector3.Zero; break;
            case "inactive": panel.GameObject.SetActive(false); break;
            case "disabled": over.Enabled = false; break;
            case "raycast target off": over.RaycastTarget = false; break;
            case "group alpha 0": group.Alpha = 0; break;
            case "group blocks no raycasts": group.BlocksRaycasts = false; break;
            case "sent to the back":
                over.Transform.SetParent(_canvas.Transform, worldPositionStays: true);
                over.Transform.SetSiblingIndex(0);
                break;
            case "covered by a new element": expected = Box("new", panel, Vector2.Zero, new Vector2(400, 400)).GameObject; break;
            case "destroyed":
                EngineObject.Destroy(over.GameObject);
                _host.RunFrame(); // destruction comes at the end of a frame
                break;
            case "its canvas sorted below": _canvas.SortOrder = 1; break;
            case "its panel moved": panel.Transform.LocalPosition = new Vector3(700, 0, 0); break;
            case "its panel re-anchored": panel.AnchoredPosition = new Vector2(0, 900); break;
            case "moved while hidden, then shown":
                over.GameObject.SetActive(false);
                Pointer.Hover(_host, at);
                over.Transform.LocalPosition = new Vector3(0, 800, 0);
                over.GameObject.SetActive(true);
                break;
            case "screen resized":
                Screen.Width = 2160;
                Screen.Height = 3840;
                expected = null!;
                break;
        }
        // A moving pointer goes a few pixels on, still over both boxes where they were.
        Pointer.Hover(_host, moving ? Px(160, 140) : at);
        Assert.Same(expected, EventSystem.HoveredObject);
    }
}
