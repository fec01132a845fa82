/*
 * Builds the real screens at a given window size, brings the game to the screen wanted and
 * measures where its widgets landed. Find and Under look widgets up by name, Footprint turns each
 * into a screen rectangle, and AssertLaidOut checks the whole list for size, window bounds and
 * overlap. The screens lay themselves out as frames run, so each test runs some before measuring.
 * Screens reached only through a match are played into first, and animations are given time to
 * settle.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>
/// Every screen's widgets lie inside the window and clear of each other at the three supported sizes,
/// measured through the layout: a box's screen rectangle, or for a label the lettering it lays out.
/// </summary>
public class ScreenLayoutTests
{
    /// <summary>
    /// Each size is paired with the shape the layout should pick for it, so a test fails if it
    /// measured the wrong arrangement.
    /// </summary>
    public static TheoryData<int, int, ScreenShape> Sizes => new()
    {
        { 540, 960, ScreenShape.Portrait },
        { 1080, 2340, ScreenShape.Tall },
        { 1280, 800, ScreenShape.Landscape },
    };

    /// <summary>
    /// The size is set before the first frame, so the screen is laid out for it from the start and
    /// not resized afterwards.
    /// </summary>
    private static ScreensScene At(int width, int height) =>
        new(beforeFirstFrame: () => (Screen.Width, Screen.Height) = (width, height));

    /// <summary>
    /// Searches at any depth below the screen's panel and throws with the widget's name, so a
    /// renamed object is easy to tell from a layout failure.
    /// </summary>
    private static RectTransform Find(BaseUI screen, string name) =>
        screen.Panel.Transform.FindDeep(name)?.GameObject.GetComponent<RectTransform>()
        ?? throw new InvalidOperationException(name + " is not on " + screen.GameObject.Name);

    private static RectTransform Under(RectTransform parent, string name) =>
        parent.Transform.FindDeep(name)!.GameObject.GetComponent<RectTransform>()!;

    /// <summary>What a widget covers on screen: its box, or for a label the line of lettering in its box.</summary>
    private static Rect Footprint(RectTransform rt)
    {
        // Example: a label that prefers 200 units at a pixel scale of 0.5 needs 100 px; in a box
        // 300 px wide its footprint is 100 px about the centre. The box is the upper limit, so
        // lettering too long for it counts as the box's width. Without this, wide empty label
        // boxes would be reported as overlaps.
        var box = rt.ScreenRect;
        var text = rt.GameObject.GetComponent<Text>();
        if (text == null) return box;
        var scale = rt.PixelScale.X;
        var w = MathF.Min(box.Width, text.PreferredWidth * scale);
        var h = MathF.Min(box.Height, text.FontSize * scale);
        var c = box.Center;
        return new Rect(c.X - w / 2, c.Y - h / 2, w, h);
    }

    private static void AssertLaidOut(IReadOnlyList<(string Name, RectTransform Rt)> widgets, int width, int height)
    {
        var window = new Rect(0, 0, width, height);
        var rects = widgets.Select(w => (w.Name, Rect: Footprint(w.Rt))).ToList();
        foreach (var (name, r) in rects)
        {
            // An empty rectangle would pass the window and overlap checks below, so it is refused
            // first.
            Assert.True(r.Width > 0 && r.Height > 0, $"{name} has no size at {width}x{height}");
            Assert.True(r.XMin >= window.XMin - 0.5f && r.XMax <= window.XMax + 0.5f && r.YMin >= window.YMin - 0.5f && r.YMax <= window.YMax + 0.5f,
                $"{name} {r} leaves the {width}x{height} window");
        }
        // Starting j after i compares each pair once and no widget with itself: four widgets make
        // six pairs.
        for (var i = 0; i < rects.Count; i++)
            for (var j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].Rect, rects[j].Rect);
                // Two widgets overlap only if they share more than half a pixel both across and
                // down. Spans 0..100 and 99.7..200 share 0.3, which counts as touching; widgets in
                // one row or one column pass because the other axis is clear.
                var overlap = MathF.Min(a.XMax, b.XMax) > MathF.Max(a.XMin, b.XMin) + 0.5f && MathF.Min(a.YMax, b.YMax) > MathF.Max(a.YMin, b.YMin) + 0.5f;
                Assert.False(overlap, $"{rects[i].Name} {a} overlaps {rects[j].Name} {b} at {width}x{height}");
            }
    }

    private static List<(string, RectTransform)> MenuWidgets()
    {
        // Title and subtitle are looked up under the header, so an object of the same name
        // elsewhere on the menu cannot be measured instead.
        var header = Find(Menu, "Header");
        var list = new List<(string, RectTransform)>
        {
            ("trophy total", Find(Menu, "TrophyTotal")),
            ("currency total", Find(Menu, "CurrencyTotal")),
            ("settings", Find(Menu, "SettingsButton")),
            ("title", Under(header, "Title")),
            ("subtitle", Under(header, "Subtitle")),
            ("name", Find(Menu, "PlayerName")),
            ("league", Refs.Menu.League.RectTransform),
            ("leaderboard", Find(Menu, "Leaderboard")),
            ("start", Menu.StartButton.RectTransform),
        };
        foreach (var u in Refs.Menu.Upgrades) list.Add((u.Type + " card", u.GameObject.GetComponent<RectTransform>()!));
        // The badge is listed only while it is shown, since a hidden one takes no room and its
        // rectangle would say nothing about the layout.
        if (Refs.Menu.Badge.GameObject.ActiveInHierarchy) list.Add(("badge", Refs.Menu.Badge.GameObject.GetComponent<RectTransform>()!));
        return list;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_menu_fits_the_window_with_nothing_overlapping(int width, int height, ScreenShape shape)
    {
        using var s = At(width, height);
        s.Frames(2);
        Assert.Equal(shape, Refs.Screens.Layout.Shape);
        AssertLaidOut(MenuWidgets(), width, height);

        // Within a thumb's reach on a phone; in landscape, where there is height to spare, well clear of the edge.
        var start = Menu.StartButton.RectTransform.ScreenRect;
        // In landscape 8% of 800 is 64 px; on the phone sizes 2% gives about 19 px of 960 and 47
        // px of 2340.
        var margin = shape == ScreenShape.Landscape ? 0.08f : 0.02f;
        // The smaller of the two distances is taken, so the check holds whichever way the y axis
        // runs.
        Assert.True(MathF.Min(start.YMin, height - start.YMax) >= height * margin, $"the start button {start} hugs the edge");
    }

    [Fact]
    public void Tall_screens_show_the_badge_and_grow_the_board_into_the_height()
    {
        // Each call builds its own scene and disposes it on return, so the two sizes are never
        // alive together.
        float BoardHeight(int w, int h)
        {
            using var s = At(w, h);
            s.Frames(1);
            // The 2000 parts the two heights used here: 2340 must show the badge, 960 must not.
            Assert.Equal(h > 2000, Refs.Menu.Badge.GameObject.ActiveInHierarchy);
            // In reference pixels: what the layout gave the board, whatever the window's pixel scale.
            return Find(Menu, "Leaderboard").ScreenRect.Height / Refs.Screens.Canvas.ScaleFactor;
        }
        Assert.True(BoardHeight(1080, 2340) > BoardHeight(540, 960) * 1.1f);
    }

    [Fact]
    public void In_landscape_the_board_and_the_upgrades_sit_either_side_of_the_middle()
    {
        using var s = At(1280, 800);
        s.Frames(1);
        // A band 360 px wide about the centre, from x = 460 to 820, over the full height. That is
        // why the loop below compares only left and right edges.
        var middle = new Rect(1280 * 0.5f - 180, 0, 360, 800);
        foreach (var (name, rt) in MenuWidgets())
        {
            var r = Footprint(rt);
            Assert.False(r.XMax > middle.XMin && r.XMin < middle.XMax, $"{name} {r} covers the table in the middle");
        }
        Assert.True(Find(Menu, "Leaderboard").ScreenRect.XMax < 640);
        Assert.All(Refs.Menu.Upgrades, u => Assert.True(u.GameObject.GetComponent<RectTransform>()!.ScreenRect.XMin > 640));
    }

    [Fact]
    public void A_window_resized_to_landscape_gets_the_landscape_layout_in_the_next_frame()
    {
        // Returns the board's rectangle from a landscape window, either built that way or turned
        // from portrait after its first frame. Comparing the two shows that a resize leaves
        // nothing behind from the portrait layout.
        Rect Board(bool resize)
        {
            using var s = resize ? At(540, 960) : At(1280, 800);
            s.Frames(1);
            if (resize)
            {
                (Screen.Width, Screen.Height) = (1280, 800);
                // A single frame is all the layout gets to notice the new size.
                s.Frames(1);
            }
            Assert.Equal(ScreenShape.Landscape, Refs.Screens.Layout.Shape);
            return Find(Menu, "Leaderboard").ScreenRect;
        }
        var built = Board(resize: false);
        var resized = Board(resize: true);
        Assert.Equal(built.Center.X, resized.Center.X, 0.5f);
        Assert.Equal(built.Center.Y, resized.Center.Y, 0.5f);
        Assert.Equal(built.Width, resized.Width, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_hud_fits_the_window_with_its_corners_clear_of_the_clock(int width, int height, ScreenShape shape)
    {
        using var s = At(width, height);
        s.PressStart();
        // The HUD appears only once matchmaking and the coin toss are over, so the wait is long.
        s.Until(() => Shown(Hud), 900, "the first round");
        s.Frames(2);
        Assert.Equal(shape, Refs.Screens.Layout.Shape);
        AssertLaidOut(
        [
            ("clock", Find(Hud, "Clock")),
            ("player corner", Find(Hud, "PlayerCorner")),
            ("enemy corner", Find(Hud, "EnemyCorner")),
            ("notification", Hud.NotificationText.RectTransform),
        ], width, height);
    }
    [Theory]
    [MemberData(nameof(Sizes))]
    public void Matchmaking_fits_the_window_with_the_cards_apart(int width, int height, ScreenShape shape)
    {
        using var s = At(width, height);
        s.PressStart();
        s.Until(() => Finding.FoundPanel.Alpha >= 1f, 1200, "the opponent found");
        // The panel is opaque by now; the extra frames let the cards come to rest before they are
        // measured.
        s.Frames(30);
        Assert.Equal(shape, Refs.Screens.Layout.Shape);
        AssertLaidOut(
        [
            ("header", Find(Finding, "Header")),
            ("player card", Find(Finding, "PlayerStats")),
            ("versus", Find(Finding, "Versus")),
            ("opponent card", Find(Finding, "EnemyStats")),
        ], width, height);
        // Side by side in landscape, the two cards must also stand level, to within a pixel.
        if (shape == ScreenShape.Landscape)
            Assert.Equal(Find(Finding, "PlayerStats").ScreenRect.Center.Y, Find(Finding, "EnemyStats").ScreenRect.Center.Y, 1f);
    }

    /// <summary>A won match at this size, ended by the clock, on its result screen as it becomes opaque.</summary>
    private static ScreensScene WonMatchAt(int width, int height)
    {
        // Not disposed here: the scene passes to the caller, which holds it in a using.
        var s = At(width, height);
        s.PressStart();
        s.Until(() => Shown(Hud), 900, "the first round");
        ((Player)Gm.Player).Flicks = 4;
        // Damage on the enemy and none on the player makes the ended match a win.
        Gm.Enemy.Damage = 20f;
        Gm.ChangeState(States.GameEnd);
        s.Until(() => Shown(End), 62, "the result screen");
        return s;
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_result_card_fits_the_window_with_its_rows_apart(int width, int height, ScreenShape shape)
    {
        using var s = WonMatchAt(width, height);
        // The button is hidden until the rewards have been counted, and it belongs in the list
        // below, so the test waits for it.
        s.Until(() => End.ContinueButton.GameObject.ActiveSelf, 300, "the continue button");
        s.Frames(20);
        Assert.Equal(shape, Refs.Screens.Layout.Shape);
        var card = Find(End, "Card");
        var widgets = new List<(string, RectTransform)>
        {
            ("title", End.ResultsText.RectTransform),
            ("league", Refs.Result.League.RectTransform),
            ("trophy row", Find(End, "TrophyRow")),
            ("coin row", Find(End, "CurrencyRow")),
            ("totals", Find(End, "Totals")),
            ("continue", End.ContinueButton.RectTransform),
        };
        AssertLaidOut(widgets, width, height);
        // The card is kept out of the list because it would overlap everything lying on it. It is
        // checked against the window here, and then each widget against the card, with no half
        // pixel of slack.
        var c = card.ScreenRect;
        Assert.True(c.XMin >= 0 && c.XMax <= width && c.YMin >= 0 && c.YMax <= height, $"the card {c} leaves the {width}x{height} window");
        foreach (var (name, rt) in widgets)
        {
            var r = Footprint(rt);
            Assert.True(r.XMin >= c.XMin && r.XMax <= c.XMax && r.YMin >= c.YMin && r.YMax <= c.YMax, $"{name} {r} leaves the card {c}");
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_flying_trophy_and_coin_ends_on_its_counter(int width, int height, ScreenShape _)
    {
        using var s = WonMatchAt(width, height);
        var show = End.Rewards!;
        var totals = Find(End, "Totals");
        // Pairs each set of flying pieces with the icon it should reach.
        var counters = new[] { (show.TrophyFlyers, Under(totals, "TrophyIcon")), (show.CoinFlyers, Under(totals, "CoinIcon")) };
        // One slot per piece; null means it was never seen in the air.
        var last = counters.Select(c => new Vector2?[c.Item1.Length]).ToArray();
        for (var frame = 0; frame < 150; frame++)
        {
            s.Frames(1);
            for (var k = 0; k < counters.Length; k++)
                for (var i = 0; i < counters[k].Item1.Length; i++)
                    if (counters[k].Item1[i].GameObject.ActiveSelf) last[k][i] = counters[k].Item1[i].ScreenRect.Center;
        }
        for (var k = 0; k < counters.Length; k++)
        {
            var target = counters[k].Item2.ScreenRect;
            var flown = last[k].Where(p => p != null).Select(p => p!.Value).ToList();
            // Needed because the check below passes on an empty list, so pieces that never flew
            // would go unnoticed.
            Assert.True(flown.Count > 1, $"fewer than two pieces flew to {counters[k].Item2.GameObject.Name}");
            // The last place each piece was drawn lies on the counter's icon.
            Assert.All(flown, p => Assert.True(target.Contains(p), $"a piece ended at {p}, off its counter {target} at {width}x{height}"));
        }
    }
}
