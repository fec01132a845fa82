using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Engine.UI;

/// <summary>A one-line text with a floor size: shrunk to fit its box, then cut with an ellipsis.</summary>
public class TextFitTests
{
    private static Text Label(string value, float width, float size = 40, float floor = 24)
    {
        Fresh.Engine();
        var root = Canvas.Create().RectTransform;
        var rt = RectTransform.Create("Label", root);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 60));
        var t = rt.GameObject.AddComponent<Text>();
        t.FontSize = size;
        t.MinFontSize = floor;
        t.Value = value;
        return t;
    }

    /// <summary>
    /// Covers short, wide and non-Latin names, and emoji that take two chars each, so a cut can
    /// land inside a surrogate pair.
    /// </summary>
    public static TheoryData<string> Names => new()
    {
        "Al", "Dorvels#9058", "WWWWWWWWWWWWWWWWWW", new string('W', 42), new string('m', 64),
        "Александра Константинопольская", "Αλεξάνδρα Παπαδοπούλου", "Ana \U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600\U0001F600",
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_of_any_length_stays_in_its_box_no_smaller_than_the_floor(string name)
    {
        var t = Label(name, 260);
        Assert.True(t.LaidWidth <= 260f, $"'{t.GetLine(0)}' is {t.LaidWidth} wide in 260");
        Assert.InRange(t.LaidFontSize, 24f, 40f);
        Assert.Equal(1, t.LineCount);
        var shown = t.GetLine(0);
        if (shown == name)
        {
            // Whole names keep the largest size that fits: full size, or near the box's width.
            Assert.True(t.LaidFontSize == 40f || t.LaidWidth > 260f * 0.9f, $"shrunk more than needed: {t.LaidFontSize}");
        }
        else
        {
            // Cutting is the last resort, so a shortened name must already be at the floor size.
            Assert.Equal(24f, t.LaidFontSize);
            Assert.EndsWith(Text.Ellipsis, shown);
            // The range drops the one-char ellipsis; what remains must be a prefix of the name.
            Assert.StartsWith(shown[..^1].TrimEnd(), name);
            // Nothing is dropped that would still have fitted.
            var one = name[..(shown.Length)];
            // With 9 characters kept, shown is 10 long, so one holds the kept text plus the next
            // character. That longer text must overflow the box, unless the next char is half of a
            // surrogate pair, which cannot be added alone.
            Assert.True(Text.MeasureWidth(one.TrimEnd() + Text.Ellipsis, 24f, false) > 260f || char.IsSurrogate(name[shown.Length - 1]), "the cut left room for another character");
        }
        // A character outside the basic plane is never split.
        Assert.False(shown.Length > 1 && char.IsHighSurrogate(shown[^2]) && shown[^1] == Text.Ellipsis[0]);
    }

    [Fact]
    public void A_short_name_is_left_exactly_as_it_was()
    {
        var t = Label("Ann", 260);
        Assert.Equal("Ann", t.GetLine(0));
        Assert.Equal(40f, t.LaidFontSize);
    }

    [Fact]
    public void Cut_at_the_start_keeps_the_end_of_the_text()
    {
        var t = Label(new string('a', 30) + "END", 200);
        // Set before the first read of the line, so the cut is checked at the start only.
        t.EllipsisAtStart = true;
        var shown = t.GetLine(0);
        Assert.StartsWith(Text.Ellipsis, shown);
        Assert.EndsWith("END", shown);
        Assert.True(t.LaidWidth <= 200f);
    }

    [Fact]
    public void The_drawn_line_has_the_fitted_size_and_stays_inside_the_box()
    {
        var t = Label(new string('W', 30), 260);
        var draw = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(draw);
        var line = Assert.Single(draw, c => ReferenceEquals(c.Source, t));
        var box = t.RectTransform.ComputeScreenRect();
        // The label is laid out at the floor of 24 and drawn at canvas scale 0.5, which gives 12
        // screen pixels.
        Assert.Equal(24f * 0.5f, line.FontSize, 3);
        Assert.True(line.Rect.X >= box.X - 0.01f && line.Rect.XMax <= box.XMax + 0.01f, $"{line.Rect} outside {box}");
    }

    [Theory]
    [InlineData("ÉTÉ", "ETE")]
    [InlineData("GRÖSSE", "GROSSE")]
    [InlineData("ПРОБЕЛ", "PROBEL")]
    [InlineData("ДАЛЕЕ", "DALEE")]
    public void Without_the_hosts_font_a_capital_beyond_ascii_is_measured_as_wide_as_a_latin_one(string word, string latin)
    {
        // A headless layout that took É or Д for a lower-case letter would find a translation to fit a box it overflows in the window.
        Assert.True(Text.Estimate(word, 40, bold: true) >= Text.Estimate(latin, 40, bold: true),
            $"\"{word}\" estimated at {Text.Estimate(word, 40, true)}, \"{latin}\" at {Text.Estimate(latin, 40, true)}");
    }
}
