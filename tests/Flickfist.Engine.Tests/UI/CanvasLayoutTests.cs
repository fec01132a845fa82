/*
 * Checks how anchors, pivots, offsets and sizes given in reference pixels turn into screen
 * rectangles with their origin at the bottom left. The tests build small trees under a canvas and
 * compare ScreenRect with rectangles worked out by hand. The theories set the screen size before
 * creating the canvas, while the other tests start on the fresh engine's 540 × 960 screen, where
 * the scale is 0.5. Frames are run where a test needs a layout to happen before or after a change.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine.UI;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this initializer gives each one its own
    /// world and default screen size.
    /// </summary>
    private readonly HeadlessHost _host = Fresh.Engine();

    /// <summary>
    /// Compares to two decimals, because scales such as 800/1920 have no exact float value.
    /// </summary>
    private static void Near(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    // Expected rects worked out by hand from scale = min(W/1080, H/1920).
    public static TheoryData<int, int, float, float, float> Screens => new()
    {
        // width, height, scale, canvas width, canvas height (reference pixels)
        { 540, 960, 0.5f, 1080, 1920 },
        { 1080, 2340, 1f, 1080, 2340 },
        { 1280, 800, 800f / 1920f, 3072, 1920 },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Canvas_scale_fits_the_reference_on_screen(int w, int h, float scale, float cw, float ch)
    {
        Screen.Width = w;
        Screen.Height = h;
        var canvas = Canvas.Create();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        Assert.Equal(cw, canvas.Size.X, 1);
        Assert.Equal(ch, canvas.Size.Y, 1);
        Near(new Rect(0, 0, w, h), canvas.RectTransform.ScreenRect);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchors_place_elements_against_the_screen_edges(int w, int h, float s, float cw, float ch)
    {
        // The rows are shared with the scale test, so these parameters must stay although the
        // expected rects need only the scale.
        _ = cw;
        _ = ch;
        Screen.Width = w;
        Screen.Height = h;
        var canvas = Canvas.Create();

        var top = RectTransform.Create("top", canvas.RectTransform);
        // Place uses the anchor as the pivot too: the top edge lies 100 below the screen's top and
        // the bottom edge 200 further down, hence h - 300 * s.
        top.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 200));
        Near(new Rect(w / 2f - 300 * s, h - 300 * s, 600 * s, 200 * s), top.ScreenRect);

        var bottomLeft = RectTransform.Create("bl", canvas.RectTransform);
        bottomLeft.Place(Vector2.Zero, new Vector2(20, 30), new Vector2(100, 50));
        Near(new Rect(20 * s, 30 * s, 100 * s, 50 * s), bottomLeft.ScreenRect);

        var topRight = RectTransform.Create("tr", canvas.RectTransform);
        topRight.Place(Vector2.One, new Vector2(-10, -10), new Vector2(100, 50));
        Near(new Rect(w - 110 * s, h - 60 * s, 100 * s, 50 * s), topRight.ScreenRect);

        var full = RectTransform.Create("full", canvas.RectTransform).Stretch(40);
        Near(new Rect(40 * s, 40 * s, w - 80 * s, h - 80 * s), full.ScreenRect);

        // A strip along the bottom of the top element, stretched across its width.
        var strip = RectTransform.Create("strip", top);
        // On a stretched axis the size is added to the parent's: 600 - 20 = 580 wide. The bottom
        // edge sits 10 above the parent's bottom, so h - 300 * s becomes h - 290 * s.
        strip.Set(new Vector2(0, 0), new Vector2(1, 0), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(-20, 50));
        Near(new Rect(w / 2f - 290 * s, h - 290 * s, 580 * s, 50 * s), strip.ScreenRect);
    }

    [Fact]
    public void Elements_follow_a_resized_screen()
    {
        var canvas = Canvas.Create();
        var top = RectTransform.Create("top", canvas.RectTransform);
        top.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(600, 200));
        var child = RectTransform.Create("child", top);
        child.Place(new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(100, 100));
        _host.RunFrame();
        // At scale 0.5 the top is 300 px wide and centred on x = 270, so it starts at 120; its
        // bottom is 960 - 50 - 100 = 810.
        Near(new Rect(120, 810, 300, 100), top.ScreenRect);
        Near(new Rect(120, 835, 50, 50), child.ScreenRect);

        Screen.Width = 1080;
        Screen.Height = 2340;
        _host.RunFrame();
        Near(new Rect(240, 2040, 600, 200), top.ScreenRect);
        Near(new Rect(240, 2090, 100, 100), child.ScreenRect);
        // The offset is kept in reference pixels, so a resize changes the rect but not this value.
        Assert.Equal(new Vector2(0, -100), top.AnchoredPosition);
    }

    [Fact]
    public void Local_scale_grows_the_element_about_its_pivot_with_its_children()
    {
        var canvas = Canvas.Create();
        var label = RectTransform.Create("label", canvas.RectTransform);
        label.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        var child = RectTransform.Create("child", label);
        child.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20));

        // Unscaled, the label is 100 × 50 px around (270, 480). Doubling about the centre pivot
        // gives 170..370 by 430..530, and the child, doubled to 20 px, stays in the top right
        // corner.
        label.Transform.LocalScale = new Vector3(2, 2, 1);

        Near(new Rect(170, 430, 200, 100), label.ScreenRect);
        Near(new Rect(350, 510, 20, 20), child.ScreenRect);
        Assert.Equal(new Vector2(1, 1), label.PixelScale);
    }

    [Fact]
    public void A_transform_moved_to_a_pixel_position_keeps_it_and_becomes_the_anchored_position()
    {
        // A marker that follows the finger sets its world position in pixels.
        var canvas = Canvas.Create();
        var area = RectTransform.Create("area", canvas.RectTransform).Stretch();
        var marker = RectTransform.Create("marker", area);
        marker.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
        _host.RunFrame();

        // The frame after this assignment lays the canvas out again, which must not pull the
        // marker back to its old anchored position.
        marker.Transform.Position = new Vector3(100, 200, 0);
        _host.RunFrame();

        Assert.Equal(100, marker.Transform.Position.X, 3);
        Assert.Equal(200, marker.Transform.Position.Y, 3);
        Near(new Rect(90, 190, 20, 20), marker.ScreenRect);
        // 100 px right of the left edge is (100 - 270) px from the centre: -340 reference pixels at scale 0.5.
        Assert.Equal(-340, marker.AnchoredPosition.X, 3);
        Assert.Equal(-560, marker.AnchoredPosition.Y, 3);
    }
}
