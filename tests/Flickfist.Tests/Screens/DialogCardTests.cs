/*
 * Checks the dialogs' cards by geometry, in screen pixels, without rendering a picture. Cards
 * finds them in the loaded scene, Shape gives an image's box and corner radius, ExtremePoints the
 * four points where it comes closest to a corner, and Inside tests such a point against the card's
 * rounded outline. A separate theory changes the window size and compares the drawn card with its
 * plain portrait scale.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Flickfist.Tests.Tutorial;
using Xunit;

using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>The dialogs' cards hide what lies behind them, and what decorates them stays inside their rounded corners.</summary>
public class DialogCardTests
{
    /// <summary>
    /// Inactive objects are included because closed dialogs are switched off. A card is known by
    /// its name and shape, so a dialog whose background is named otherwise is not checked at all.
    /// </summary>
    private static List<Image> Cards()
    {
        var all = GameObject.FindObjectsOfType<Image>(includeInactive: true);
        return all.Where(i => i.GameObject.Name == "Card" && i.Shape == ImageShape.RoundedRect).ToList();
    }

    [Fact]
    public void Every_dialog_card_is_solid()
    {
        using var s = new ScreensScene();
        // The minimum count matters because the loop below would pass with no cards found, for
        // example after a rename.
        var cards = Cards();
        // Settings, pause, quit, result, the name keyboard and the rank-up panel.
        Assert.True(cards.Count >= 6, $"{cards.Count} cards found");
        foreach (var card in cards) Assert.True(card.Color.A >= 1f, $"{Path(card)} drawn at alpha {card.Color.A}");
    }

    [Fact]
    public void Nothing_drawn_on_a_card_but_its_buttons_reaches_past_its_rounded_corners()
    {
        using var s = new ScreensScene();
        foreach (var card in Cards())
        {
            var (outer, radius) = Shape(card);
            var inside = new List<Image>();
            card.GameObject.GetComponentsInChildren(inside, includeInactive: true);
            foreach (var image in inside)
            {
                // The search returns the card's own image too, hence the first test. Invisible
                // images cannot show past a corner, and buttons are allowed to.
                if (image == card || image.Color.A <= 0f || UnderAButton(image, card)) continue;
                var (rect, r) = Shape(image);
                foreach (var p in ExtremePoints(rect, r, image.Shape))
                    Assert.True(Inside(p, outer, radius), $"{Path(image)} reaches {p} past the corner of {Path(card)} ({outer}, radius {radius})");
            }
        }
    }

    [Fact]
    public void The_tutorials_good_and_bad_legend_is_solid()
    {
        using var t = TutorialScene.Load();
        var legend = t.Tm.GoodBadTut.GetComponent<Image>()!;
        Assert.True(t.Tm.GoodBadTut.ActiveInHierarchy);
        Assert.Equal(1f, legend.Color.A);
    }

    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 800, true)]
    [InlineData(1920, 1080, true)]
    public void A_dialog_grows_into_a_landscape_windows_side_room_and_stays_whole(int width, int height, bool grows)
    {
        // The window is resized after the scene has loaded, and the frames that follow let the
        // layout take up the new size.
        using var s = new ScreensScene();
        Screen.Width = width;
        Screen.Height = height;
        s.Frames(2);
        // The layout is drawn for 1080 x 1920 and fitted by the tighter side: 540 x 960 gives 0.5,
        // and 1280 x 800 gives 800 / 1920, about 0.417.
        var scale = MathF.Min(width / 1080f, height / 1920f);
        Pointer.Tap(s.Host, Refs.Menu.SettingsButton.RectTransform);
        s.Frames(20);
        var card = Refs.Settings.Screen.Panel.Transform.FindDeep("Card")!.GameObject.GetComponent<RectTransform>()!;
        var drawn = card.ScreenRect;
        // Divides out the plain scale, leaving only the extra growth. A card 800 units wide drawn
        // 400 pixels wide at scale 0.5 has a zoom of 1.
        var zoom = drawn.Width / (card.Size.X * scale);
        if (grows) Assert.True(zoom > 1.05f, $"the settings card drawn at {zoom:0.00} of its portrait size");
        else Assert.Equal(1f, zoom, 3);
        Assert.True(drawn.XMin >= 0 && drawn.YMin >= 0 && drawn.XMax <= width && drawn.YMax <= height, $"the settings card {drawn} on a {width} x {height} screen");
        // Presses follow the drawn card: DONE, where it is drawn, closes it.
        Pointer.Tap(s.Host, Refs.Settings.DoneButton.RectTransform);
        s.Frames(20);
        Assert.False(Shown(Refs.Settings.Screen));

        // The quit prompt, a short card, grows the most.
        s.Tap(Key.Escape);
        s.Frames(20);
        var quit = Refs.Quit.Screen.Panel.Transform.FindDeep("Card")!.GameObject.GetComponent<RectTransform>()!;
        var q = quit.ScreenRect;
        // The short card must reach the full landscape factor, where the settings card above only
        // has to pass 1.05.
        Assert.Equal(grows ? LandscapeZoom.Landscape : 1f, q.Width / (quit.Size.X * scale), 2);
        Assert.True(q.XMin >= 0 && q.YMin >= 0 && q.XMax <= width && q.YMax <= height, $"the quit card {q} on a {width} x {height} screen");
    }

    /// <summary>
    /// The radius is scaled by the smaller axis and capped at half the shorter side: a 200 x 40 box
    /// asking for 30 gets 20. A circle returns 0 here, and ExtremePoints handles it by its shape.
    /// </summary>
    private static (Rect Rect, float Radius) Shape(Image image)
    {
        var rt = image.RectTransform;
        var rect = rt.ScreenRect;
        var scale = rt.PixelScale;
        var half = MathF.Min(rect.Width, rect.Height) * 0.5f;
        var radius = image.Shape switch
        {
            ImageShape.RoundedRect => MathF.Min(image.CornerRadius * MathF.Min(scale.X, scale.Y), half),
            ImageShape.Pill => half,
            _ => 0f,
        };
        return (rect, radius);
    }

    // The points of a shape that reach furthest toward each corner of its box.
    private static IEnumerable<Vector2> ExtremePoints(Rect rect, float radius, ImageShape shape)
    {
        var c = rect.Center;
        var h = rect.Size * 0.5f;
        // On a circle the diagonal point lies at about 0.707 of the half size. A rounded corner
        // pulls it in from the box corner by 0.293 of the radius on each axis, about 5.9 pixels
        // for a radius of 20; radius 0 leaves the corner itself.
        var reach = shape == ImageShape.Circle ? h * MathF.Sqrt(0.5f) : h - new Vector2(radius * (1f - MathF.Sqrt(0.5f)));
        foreach (var (sx, sy) in new[] { (-1, -1), (1, -1), (-1, 1), (1, 1) })
            yield return c + new Vector2(sx * reach.X, sy * reach.Y);
    }

    /// <summary>
    /// The point is clamped to the box of the corners' centres and must lie within the radius of
    /// the result. In a 100 x 100 card with radius 20, (2, 2) clamps to (20, 20), about 25.5 away,
    /// and is outside; (50, 2) clamps to (50, 20), 18 away, and is inside. The clamp needs a radius
    /// of at most half the shorter side, which Shape's cap provides.
    /// </summary>
    private static bool Inside(Vector2 p, Rect outer, float radius)
    {
        const float slack = 0.5f;
        if (p.X < outer.XMin - slack || p.X > outer.XMax + slack || p.Y < outer.YMin - slack || p.Y > outer.YMax + slack) return false;
        var cx = Math.Clamp(p.X, outer.XMin + radius, outer.XMax - radius);
        var cy = Math.Clamp(p.Y, outer.YMin + radius, outer.YMax - radius);
        return Vector2.Distance(p, new Vector2(cx, cy)) <= radius + slack;
    }

    /// <summary>
    /// The walk starts at the image itself, so a button's own background counts, and stops before
    /// the card, so a button further up excuses nothing.
    /// </summary>
    private static bool UnderAButton(Image image, Image card)
    {
        for (var t = image.Transform; t != null && t != card.Transform; t = t.Parent)
            if (t.GameObject.GetComponent<Button>() != null) return true;
        return false;
    }

    /// <summary>
    /// Gives the full path from the root for failure messages, since the cards all share one name.
    /// Names are gathered from the leaf upwards, then reversed.
    /// </summary>
    private static string Path(Component c)
    {
        var names = new List<string>();
        for (var t = c.Transform; t != null; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }
}
