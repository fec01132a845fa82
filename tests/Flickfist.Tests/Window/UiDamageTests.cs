/*
 * Checks which window rectangles UiDamage reports when one frame's UI commands are compared with
 * the last frame's. A test usually builds commands with Box and Label, passes the first list
 * through Settled, calls Compare with an edited list and then reads Rects. Compare is stateful:
 * each call is measured against the list of the call before, so the order of calls matters. Covers
 * asks whether the damage holds a command's Bounds, and Overlaps shows that still commands were
 * left alone. The last test checks the same promise by simulating a layer through random edits.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Rendering;
using Xunit;

namespace Flickfist.Tests.Window;

/// <summary>
/// The window redraws only the parts of the UI's layer whose commands changed; a change it misses leaves
/// stale pixels on screen, so every kind of change must damage every pixel the old and the new command
/// touch, and a still UI must damage nothing.
/// </summary>
public class UiDamageTests
{
    /// <summary>
    /// Commands are placed with y up and damage is in pixels with y down, which is why Bounds takes
    /// the height. A box at y 300, 50 high, covers pixel rows 1920 - 350 = 1570 to 1620, before any
    /// margin.
    /// </summary>
    private const int W = 1080, H = 1920;

    /// <summary>
    /// Two calls with the same arguments give separate but equal commands, which lets a test state
    /// an unchanged box simply by writing it again.
    /// </summary>
    private static UIDrawCommand Box(float x, float y, float w = 100, float h = 50, Texture2D? texture = null) => new()
    {
        Kind = UIDrawKind.Shape, Rect = new Rect(x, y, w, h), Color = new Color(0.2f, 0.3f, 0.4f, 0.8f),
        Shape = ImageShape.RoundedRect, CornerRadius = 8, Texture = texture,
    };

    /// <summary>
    /// The width is an estimate of 0.6 of the font size per character: "30.00" at 40 is 5 * 40 *
    /// 0.6 = 120 wide. A positive distance points right and down, since y is up here.
    /// </summary>
    private static UIDrawCommand Label(string text, float x, float y, float size = 40, TextEffect effect = TextEffect.None, float distance = 0) => new()
    {
        Kind = UIDrawKind.Text, Rect = new Rect(x, y, text.Length * size * 0.6f, size), Color = new Color(1, 1, 1, 1),
        Text = text, FontSize = size, Effect = effect, EffectColor = new Color(0, 0, 0, 1), EffectDistance = new Vector2(distance, -distance),
    };

    /// <summary>
    /// Gets past the first frame, which damages the whole window whatever it holds. The returned
    /// object then remembers these commands as the frame that the next Compare is measured against.
    /// </summary>
    private static UiDamage Settled(params UIDrawCommand[] first)
    {
        var damage = new UiDamage();
        damage.Compare([.. first], W, H);
        Assert.Equal([new UiDamage.PixelRect(0, 0, W, H)], damage.Rects);
        return damage;
    }

    /// <summary>
    /// The rectangles are tested together, so r may be covered by several of them jointly. A
    /// rectangle wholly outside the window has no pixels to check and counts as covered.
    /// </summary>
    private static bool Covers(IReadOnlyList<UiDamage.PixelRect> rects, UiDamage.PixelRect r)
    {
        // Every pixel of r inside the window lies in some damaged rectangle.
        for (var y = Math.Max(0, r.Y); y < Math.Min(H, r.Bottom); y++)
            for (var x = Math.Max(0, r.X); x < Math.Min(W, r.Right); x++)
                if (!rects.Any(d => x >= d.X && x < d.Right && y >= d.Y && y < d.Bottom)) return false;
        return true;
    }

    [Fact]
    public void A_still_ui_damages_nothing_after_its_first_frame()
    {
        var damage = Settled(Box(10, 10), Label("30.00", 400, 1800));
        // The text is built as a new string object because equal literals share one reference;
        // this shows that text is compared by its characters.
        damage.Compare([Box(10, 10), Label(new string("30.00".ToCharArray()), 400, 1800)], W, H);
        Assert.Empty(damage.Rects);
    }

    /// <summary>
    /// Each row is a name, the command before and the command after. For "turned", the box at y 300
    /// to 350 goes half round (150, 200) and lands at y 400 - 350 = 50 to 100; about (150, 900) it
    /// would land at 1450 to 1500, so moving the pivot alone must count as a change.
    /// </summary>
    public static TheoryData<string, UIDrawCommand, UIDrawCommand> Changes => new()
    {
        { "moved", Box(100, 300), Box(700, 1200) },
        { "resized", Box(100, 300), Box(100, 300, 400, 80) },
        { "recoloured", Box(100, 300), Box(100, 300) with { Color = new Color(1, 0, 0, 0.8f) } },
        { "reshaped", Box(100, 300), Box(100, 300) with { Shape = ImageShape.Pill } },
        { "new text", Label("29.99", 400, 1800), Label("29.98", 400, 1800) },
        { "bigger text", Label("GOOD", 200, 900, 60), Label("GOOD", 190, 895, 72) },
        { "outline added", Label("GO", 200, 900), Label("GO", 200, 900, effect: TextEffect.Outline, distance: 12) },
        { "shadow moved", Label("GO", 200, 900, effect: TextEffect.Shadow, distance: 3), Label("GO", 200, 900, effect: TextEffect.Shadow, distance: 9) },
        { "turned", Box(100, 300), Box(100, 300) with { Turn = 180, Pivot = new Vector2(150, 200) } },
        { "turned about another point", Box(100, 300) with { Turn = 180, Pivot = new Vector2(150, 200) }, Box(100, 300) with { Turn = 180, Pivot = new Vector2(150, 900) } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_changed_command_damages_where_it_was_and_where_it_is(string why, UIDrawCommand before, UIDrawCommand after)
    {
        // Stands clear of the places used in Changes, so damage touching it can only come from
        // redrawing too much.
        var still = Box(900, 20);
        var damage = Settled(still, before);
        damage.Compare([still, after], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(before, H)), why + ": the old place is not redrawn");
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(after, H)), why + ": the new place is not redrawn");
        Assert.DoesNotContain(damage.Rects, r => r.Overlaps(UiDamage.Bounds(still, H)));
    }

    [Fact]
    public void A_repainted_texture_damages_its_shape_though_the_command_is_the_same()
    {
        var icon = new Texture2D(8, 8);
        var damage = Settled(Box(100, 300, texture: icon));
        // Both lists hold this same texture object, so the commands compare equal and only the
        // texture's own change can reveal the repaint. It must come after Settled, or the first
        // frame would already account for it.
        icon.MarkChanged();
        damage.Compare([Box(100, 300, texture: icon)], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(Box(100, 300), H)));
    }

    [Fact]
    public void Commands_that_come_or_go_damage_their_own_places()
    {
        var damage = Settled(Box(10, 10), Box(500, 500));
        damage.Compare([Box(10, 10), Box(500, 500), Label("NEW", 100, 1500)], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(Label("NEW", 100, 1500), H)));
        Assert.DoesNotContain(damage.Rects, r => r.Overlaps(UiDamage.Bounds(Box(10, 10), H)));

        // Measured against the three commands of the Compare just above, not against the settled
        // pair, so both the box and the label have now gone.
        damage.Compare([Box(10, 10)], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(Box(500, 500), H)));
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(Label("NEW", 100, 1500), H)));
    }

    [Fact]
    public void Text_bounds_hold_its_glyphs_overhang_and_its_outline()
    {
        var plain = UiDamage.Bounds(Label("Ag", 100, 1000, 80), H);
        var outlined = UiDamage.Bounds(Label("Ag", 100, 1000, 80, TextEffect.Outline, 14), H);
        // The line's box is 80 px high; descenders, accents and the atlas's padding reach past it.
        Assert.True(plain.Y <= H - 1080 - 20 && plain.Bottom >= H - 1000 + 20);
        // An outline of 14 must widen the bounds by at least 14 pixels to the left, right and top,
        // on top of the overhang that plain text already has.
        Assert.True(outlined.X <= plain.X - 14 && outlined.Right >= plain.Right + 14 && outlined.Y <= plain.Y - 14);
    }

    [Fact]
    public void A_turned_commands_bounds_hold_it_where_it_is_turned_to()
    {
        // 100 by 50 with its lower-left corner at (100, 300), turned a quarter anticlockwise about that corner:
        // it stands 50 wide and 100 tall to the corner's left, x 50 to 100 and y 300 to 400 (y up).
        var turned = UiDamage.Bounds(Box(100, 300) with { Turn = 90, Pivot = new Vector2(100, 300) }, H);
        // In pixel rows, y 300 to 400 becomes 1920 - 400 = 1520 to 1920 - 300 = 1620.
        Assert.True(turned.X <= 50 && turned.Right >= 100 && turned.Y <= H - 400 && turned.Bottom >= H - 300, turned.ToString());
        // The unturned box reaches x = 200, so a right edge below 150 rules out bounds that ignore
        // the turn or merely add the two places together.
        Assert.True(turned.Right < 150, "the bounds are the upright box's: " + turned);
    }

    [Fact]
    public void A_resized_window_or_an_invalidated_layer_damages_everything()
    {
        var damage = Settled(Box(10, 10));
        // The command is unchanged here; the new window size alone makes the whole window damaged.
        damage.Compare([Box(10, 10)], 540, 960);
        Assert.Equal([new UiDamage.PixelRect(0, 0, 540, 960)], damage.Rects);
        damage.Invalidate();
        damage.Compare([Box(10, 10)], 540, 960);
        Assert.Equal([new UiDamage.PixelRect(0, 0, 540, 960)], damage.Rects);
        // An invalidation lasts for one Compare: with the same list and size again, nothing is
        // left to redraw.
        damage.Compare([Box(10, 10)], 540, 960);
        Assert.Empty(damage.Rects);
    }

    [Fact]
    public void Damage_is_clipped_to_the_window_and_overlaps_are_merged()
    {
        var damage = Settled(Box(-500, -500), Box(100, 100), Box(150, 120));
        // The first box ends at x = -380 after its move, so it has no pixel in the window before
        // or after. The other two span x 100 to 210 and 150 to 260 over both frames, and so
        // overlap.
        damage.Compare([Box(-480, -500), Box(110, 100), Box(160, 120)], W, H);
        // Off screen changes nothing; the two overlapping boxes are redrawn as one rectangle.
        var r = Assert.Single(damage.Rects);
        Assert.True(r.X >= 0 && r.Right <= W && r.Y >= 0 && r.Bottom <= H);
    }

    [Fact]
    public void Many_scattered_changes_are_redrawn_in_a_few_rectangles_that_hold_them_all()
    {
        // The boxes run along a diagonal with gaps between them, so none overlap and any merging
        // is forced by the limit on rectangles.
        var before = Enumerable.Range(0, 10).Select(i => Box(i * 100, i * 180, 40, 40)).ToArray();
        var damage = Settled(before);
        damage.Compare(before.Select(b => b with { Color = new Color(1, 1, 1, 1) }).ToList(), W, H);
        Assert.InRange(damage.Rects.Count, 1, UiDamage.MaxRects);
        foreach (var b in before) Assert.True(Covers(damage.Rects, UiDamage.Bounds(b, H)));
        for (var i = 0; i < damage.Rects.Count; i++)
            for (var j = i + 1; j < damage.Rects.Count; j++)
                Assert.False(damage.Rects[i].Overlaps(damage.Rects[j]), "a pixel is cleared and drawn twice");
    }

    [Fact]
    public void A_command_that_comes_or_goes_mid_list_damages_its_own_place_not_the_ones_after_it()
    {
        // A grade popping up between the HUD's panels shifts every later command by a place.
        var after = Enumerable.Range(0, 12).Select(i => Label("P" + i, 40 + i * 80, 60, 30)).ToArray();
        var pop = Label("PERFECT!", 200, 900, 72, TextEffect.Outline, 6);
        var damage = Settled([Box(10, 10), .. after]);

        damage.Compare([Box(10, 10), pop, .. after], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(pop, H)));
        foreach (var still in after) Assert.DoesNotContain(damage.Rects, r => r.Overlaps(UiDamage.Bounds(still, H)));

        damage.Compare([Box(10, 10), .. after], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(pop, H)), "the place it left is not redrawn");
        foreach (var still in after) Assert.DoesNotContain(damage.Rects, r => r.Overlaps(UiDamage.Bounds(still, H)));
    }

    [Fact]
    public void A_command_changed_and_one_come_in_the_same_frame_both_damage()
    {
        // The last box moves from index 2 to index 3 though it looks the same, while the one
        // before it both shifts and changes.
        var damage = Settled(Box(10, 10), Box(500, 500), Box(900, 1700));
        var moved = Box(520, 520);
        var added = Label("NEW", 100, 1500);
        damage.Compare([Box(10, 10), added, moved, Box(900, 1700)], W, H);
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(Box(500, 500), H)));
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(moved, H)));
        Assert.True(Covers(damage.Rects, UiDamage.Bounds(added, H)));
        Assert.DoesNotContain(damage.Rects, r => r.Overlaps(UiDamage.Bounds(Box(900, 1700), H)));
    }

    [Fact]
    public void Changes_at_opposite_ends_of_the_window_are_not_merged_into_the_whole_window()
    {
        // The clock at the top and prompts at the bottom change in the same frame, more of them than
        // there are rectangles.
        var top = Enumerable.Range(0, 4).Select(i => Box(20 + i * 200, 20, 120, 60)).ToArray();
        var bottom = Enumerable.Range(0, 4).Select(i => Box(20 + i * 200, 1800, 120, 60)).ToArray();
        var damage = Settled([.. top, .. bottom]);
        damage.Compare(top.Concat(bottom).Select(b => b with { Color = new Color(1, 1, 1, 1) }).ToList(), W, H);
        Assert.InRange(damage.Rects.Count, 1, UiDamage.MaxRects);
        foreach (var b in top.Concat(bottom)) Assert.True(Covers(damage.Rects, UiDamage.Bounds(b, H)));
        // One rectangle round each row covers about 720 * 60 * 2 = 86,400 pixels, well under the
        // limit of 207,360. A single one round both rows would take about 720 * 1840 = 1,324,800.
        var area = damage.Rects.Sum(r => (long)r.W * r.H);
        Assert.True(area < (long)W * H / 10, $"{area} pixels redrawn for eight small boxes");
    }

    [Fact]
    public void A_layer_redrawn_only_where_damaged_matches_one_drawn_whole_through_random_edits()
    {
        // A coarse stand-in for the layer: each sampled pixel holds a fold over the commands that cover
        // it, in draw order, as blending would. Redrawing only the damage must give the whole redraw.
        const int step = 20;
        // The fixed seed repeats the same edits on each run, so a failing frame can be reproduced.
        var random = new Random(17);
        var cols = W / step;
        var rows = H / step;
        var layer = new long[cols * rows];
        var list = Enumerable.Range(0, 30).Select(_ => RandomBox(random)).ToList();
        var damage = new UiDamage();
        for (var frame = 0; frame < 300; frame++)
        {
            var edits = random.Next(7);
            for (var e = 0; e < edits; e++)
            {
                // The index may equal the count, which lets an insertion append; the other edits
                // clamp it to the last command.
                var at = random.Next(list.Count + 1);
                switch (random.Next(4))
                {
                    case 0: list.Insert(at, RandomBox(random)); break;
                    // With one command left the guard fails and the edit falls to the recolouring
                    // default, so the list never becomes empty.
                    case 1 when list.Count > 1: list.RemoveAt(Math.Min(at, list.Count - 1)); break;
                    case 2 when list.Count > 0: list[Math.Min(at, list.Count - 1)] = RandomBox(random); break;
                    default:
                        var i = Math.Min(at, list.Count - 1);
                        if (i >= 0) list[i] = list[i] with { Color = new Color(random.NextSingle(), 0.5f, 0.5f, 0.9f) };
                        break;
                }
            }
            // The same list object is edited in place and passed each frame, so this holds only if
            // last frame's commands are remembered apart from it.
            damage.Compare(list, W, H);
            var bounds = list.Select(c => UiDamage.Bounds(c, H)).ToArray();
            for (var y = 0; y < rows; y++)
            {
                for (var x = 0; x < cols; x++)
                {
                    var whole = Paint(list, bounds, x * step, y * step);
                    // Only damaged samples are refreshed, but each sample is then checked, so a
                    // missed change shows up as an old value. The first frame damages everything
                    // and fills the layer.
                    if (damage.Rects.Any(d => Inside(d, x * step, y * step))) layer[y * cols + x] = whole;
                    Assert.True(layer[y * cols + x] == whole, $"frame {frame}: a stale pixel at ({x * step}, {y * step})");
                }
            }
        }
    }

    /// <summary>
    /// Corners start up to 100 units outside the left and lower edges, and sizes can carry a box
    /// past the others, so clipping is exercised too.
    /// </summary>
    private static UIDrawCommand RandomBox(Random random) =>
        Box(random.Next(-100, W), random.Next(-100, H), random.Next(20, 400), random.Next(20, 300)) with
        {
            Color = new Color(random.NextSingle(), random.NextSingle(), random.NextSingle(), 0.9f),
        };

    private static bool Inside(UiDamage.PixelRect r, int x, int y) => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom;

    /// <summary>
    /// The multiplication makes draw order count: a then b gives a * 1,000,003 + b, while b then a
    /// gives b * 1,000,003 + a. A pixel under no command stays 0. Coverage goes by Bounds, the same
    /// area that damage must hold.
    /// </summary>
    private static long Paint(List<UIDrawCommand> list, UiDamage.PixelRect[] bounds, int x, int y)
    {
        long v = 0;
        for (var i = 0; i < list.Count; i++)
            if (Inside(bounds[i], x, y)) v = v * 1_000_003 + list[i].Color.GetHashCode() + list[i].Rect.GetHashCode();
        return v;
    }
}
