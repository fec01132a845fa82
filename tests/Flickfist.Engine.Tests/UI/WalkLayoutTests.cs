using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine.UI;

/// <summary>
/// The UI walk (the pointer's raycast and the draw list) lays each element out from the size and pivot it
/// carries down from the parent, instead of asking up the chain; what it lays out must be exactly what an
/// element's own accessors would, to the last bit, or the pointer would hit a button a hair off its place.
/// </summary>
public sealed class WalkLayoutTests
{
    // A stretched panel, a corner-anchored bar with its own pivot, a centred box inside it, and a label
    // stretched across the box: anchors, pivots and size deltas of every kind, four levels deep.
    private static RectTransform[] Tree(Canvas canvas)
    {
        var panel = RectTransform.Create("panel", canvas.RectTransform).Stretch(37);
        var bar = RectTransform.Create("bar", panel);
        bar.Set(new Vector2(0.1f, 0.7f), new Vector2(0.9f, 0.95f), new Vector2(0.25f, 0.8f), new Vector2(13.3f, -7.1f), new Vector2(-21, 5));
        var box = RectTransform.Create("box", bar).Place(new Vector2(0.3f, 0.6f), new Vector2(-4.7f, 2.9f), new Vector2(133.3f, 77.7f));
        var label = RectTransform.Create("label", box);
        label.Set(Vector2.Zero, Vector2.One, new Vector2(0.1f, 0.9f), new Vector2(1.1f, -2.3f), new Vector2(-3.3f, -1.7f));
        return [panel, bar, box, label];
    }

    public static TheoryData<string> Changes => new() { "as built", "panel resized", "bar re-anchored", "box moved by its transform", "screen resized" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_walk_places_every_element_where_its_own_layout_does(string change)
    {
        Fresh.Engine();
        var walked = Tree(Canvas.Create("walked"));
        var asked = Tree(Canvas.Create("asked"));
        foreach (var tree in new[] { walked, asked })
        {
            switch (change)
            {
                case "panel resized": tree[0].SizeDelta = new Vector2(-91.7f, 33.1f); break;
                case "bar re-anchored": tree[1].AnchorMax = new Vector2(0.77f, 0.99f); break;
                case "box moved by its transform": tree[2].Transform.LocalPosition += new Vector3(17.9f, -3.3f, 0); break;
                case "screen resized":
                    Screen.Width = 777;
                    Screen.Height = 1333;
                    break;
            }
        }
        // The walk alone brings the first tree up to date; the second is read through each element's accessors.
        EventSystem.Raycast(new Vector2(100, 100));
        var walkedPositions = walked.Select(rt => rt.Transform.Position).ToArray();
        var walkedAnchored = walked.Select(rt => rt.AnchoredPosition).ToArray();
        for (var i = 0; i < asked.Length; i++)
        {
            var accessor = asked[i].ScreenRect;
            Assert.Equal(accessor, walked[i].ScreenRect);
            Assert.Equal(asked[i].Transform.Position, walkedPositions[i]);
            Assert.Equal(asked[i].AnchoredPosition, walkedAnchored[i]);
        }
    }
}
