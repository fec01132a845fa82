/*
 * Checks the flat list of draw commands that Canvas.CollectDrawCommands makes from the UI tree:
 * order, colours, pixel sizes and the splitting of text into lines. The constructor starts a fresh
 * engine before creating the canvas, then installs a simple glyph measure so that text widths can
 * be computed by hand. Tests add boxes and labels, collect into the shared list and read the
 * commands by index or by kind. The screen is 540 × 960, so reference sizes are halved in the
 * commands.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Engine.UI.UIFixture;

namespace Flickfist.Tests.Engine.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly Canvas _canvas;
    private readonly List<UIDrawCommand> _commands = new();

    // Every glyph 0.5 em wide: widths are easy to work out by hand.
    private static float HalfEm(string s, float size, bool bold) => s.Length * size * 0.5f;

    public DrawListTests()
    {
        Fresh.Engine();
        _canvas = Canvas.Create();
        Text.Measure = HalfEm;
    }

    /// <summary>
    /// The measure is a static hook that would outlive this test, so it is taken out again after
    /// each one.
    /// </summary>
    public void Dispose() => Text.Measure = null;

    /// <summary>
    /// Makes a label centred in its parent. Font size 40 becomes 20 px on this screen, so a glyph
    /// is 10 px wide under HalfEm.
    /// </summary>
    private Text Label(string name, RectTransform parent, Vector2 size, string value)
    {
        var rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, size);
        var t = rt.GameObject.AddComponent<Text>();
        t.Value = value;
        t.FontSize = 40;
        return t;
    }

    [Fact]
    public void Commands_come_back_to_front_with_group_alpha_multiplied_down()
    {
        var panel = Box("panel", _canvas.RectTransform, Vector2.Zero, new Vector2(800, 800));
        panel.Color = new Color(0, 0, 0.5f, 0.8f);
        // A group's alpha applies to the graphic on its own object as well as to its children: the
        // panel draws at 0.8 * 0.5 = 0.4, and what lies under the inner group at 0.5 * 0.5 = 0.25.
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var inner = RectTransform.Create("inner", panel.RectTransform).Stretch();
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var icon = Box("icon", inner, Vector2.Zero, new Vector2(100, 100));
        var label = Label("label", inner, new Vector2(400, 100), "HI");
        // A sibling after the panel, outside both groups: it is drawn last and keeps its full
        // alpha.
        var top = Box("top", _canvas.RectTransform, new Vector2(0, -700), new Vector2(100, 100));
        // A fully clear graphic yields no command, so the expected list leaves it out.
        Box("invisible", _canvas.RectTransform, Vector2.Zero, new Vector2(100, 100)).Color = Color.Clear;

        Canvas.CollectDrawCommands(_commands);

        Assert.Equal<Component>([panel, icon, label, top], _commands.Select(c => c.Source));
        Assert.Equal(0.4f, _commands[0].Color.A, 5);
        Assert.Equal(0.25f, _commands[1].Color.A, 5);
        Assert.Equal(0.25f, _commands[2].Color.A, 5);
        Assert.Equal(0.8f * 0.25f, _commands[2].EffectColor.A, 5);
        Assert.Equal(1f, _commands[3].Color.A, 5);
    }

    [Fact]
    public void A_label_fading_by_its_own_colour_takes_its_outline_with_it()
    {
        var group = RectTransform.Create("group", _canvas.RectTransform).Stretch();
        group.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        var label = Label("label", group, new Vector2(400, 100), "PERFECT!");
        label.Effect = TextEffect.Outline;
        label.EffectColor = new Color(0, 0, 0, 0.8f);
        label.Color = new Color(1f, 0.8f, 0.2f, 0.25f);

        Canvas.CollectDrawCommands(_commands);

        var command = Assert.Single(_commands);
        Assert.Equal(0.25f * 0.5f, command.Color.A, 5);
        // The outline is faded three times over: its own 0.8, the label colour's 0.25 and the
        // group's 0.5 give 0.1. Without the middle factor the outline would stay visible behind a
        // vanished text.
        Assert.Equal(0.8f * 0.25f * 0.5f, command.EffectColor.A, 5);
    }

    [Fact]
    public void Sizes_and_radii_are_in_screen_pixels()
    {
        var rounded = Box("rounded", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 200));
        rounded.Shape = ImageShape.RoundedRect;
        rounded.CornerRadius = 30;
        var pill = Box("pill", _canvas.RectTransform, Vector2.Zero, new Vector2(400, 120));
        pill.Shape = ImageShape.Pill;
        var tight = Box("tight", _canvas.RectTransform, Vector2.Zero, new Vector2(40, 40));
        tight.Shape = ImageShape.RoundedRect;
        // The radius would be 50 px on a box of 20 px, so it has to be capped.
        tight.CornerRadius = 100;
        var texture = new Texture2D(2, 2);
        tight.Texture = texture;
        var label = Label("label", _canvas.RectTransform, new Vector2(400, 100), "GO");
        label.Effect = TextEffect.Shadow;
        label.EffectDistance = new Vector2(4, -4);

        Canvas.CollectDrawCommands(_commands);

        Assert.Equal(new Rect(170, 430, 200, 100), _commands[0].Rect);
        Assert.Equal(15f, _commands[0].CornerRadius); // 30 reference pixels at scale 0.5
        Assert.Equal(30f, _commands[1].CornerRadius); // half of 60 px
        Assert.Equal(10f, _commands[2].CornerRadius); // capped at half the 20 px side
        Assert.Same(texture, _commands[2].Texture);
        var text = _commands[3];
        Assert.Equal(UIDrawKind.Text, text.Kind);
        Assert.Equal("GO", text.Text);
        Assert.Equal(20f, text.FontSize);
        Assert.Equal(new Vector2(2, -2), text.EffectDistance);
        Assert.Equal(TextEffect.Shadow, text.Effect);

        // A pop to scale 2 doubles the glyphs about the label's pivot.
        label.Transform.LocalScale = new Vector3(2, 2, 1);
        // The list is not cleared first, yet index 3 must hold the new command: collecting
        // replaces the old contents rather than appending to them.
        Canvas.CollectDrawCommands(_commands);
        Assert.Equal(40f, _commands[3].FontSize);
        // Two glyphs at 40 px are 2 * 40 * 0.5 = 40 px wide, and the line is 40 px high, so
        // centred on (270, 480) it starts at (250, 460).
        Assert.Equal(new Rect(250, 460, 40, 40), _commands[3].Rect);
    }

    public static TheoryData<TextAnchor, float, float> Anchors => new()
    {
        // Label rect at 540 × 960: x 170..370, y 430..530 (pixels). Line "ABCD" at 20 px: 40 wide, 20 high.
        { TextAnchor.UpperLeft, 170, 510 },
        { TextAnchor.UpperCenter, 250, 510 },
        { TextAnchor.MiddleCenter, 250, 470 },
        { TextAnchor.MiddleRight, 330, 470 },
        { TextAnchor.LowerLeft, 170, 430 },
        { TextAnchor.LowerRight, 330, 430 },
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void Alignment_places_the_line_in_the_rect(TextAnchor anchor, float x, float y)
    {
        var label = Label("label", _canvas.RectTransform, new Vector2(400, 200), "ABCD");
        label.Alignment = anchor;
        Canvas.CollectDrawCommands(_commands);
        // For MiddleRight, x is 370 - 40 = 330 and y is 480 - 10 = 470, since the rect's origin is
        // its lower left corner.
        Assert.Equal(new Rect(x, y, 40, 20), _commands.Single().Rect);
    }

    [Fact]
    public void Line_breaks_and_wrapping_make_lines_stacked_by_the_line_spacing()
    {
        // 200 reference pixels wide at 20 per glyph: 10 glyphs per line.
        var label = Label("label", _canvas.RectTransform, new Vector2(200, 400), "ROUND 1\nYOU WON THE ROUND");
        label.LineSpacing = 1.5f;
        label.Alignment = TextAnchor.UpperLeft;

        Canvas.CollectDrawCommands(_commands);
        // With wrapping off, only the line break splits the text; the second line stays whole
        // although its 17 glyphs need 340 of the 200 reference pixels.
        Assert.Equal(["ROUND 1", "YOU WON THE ROUND"], _commands.Select(c => c.Text));

        label.Wrap = true;
        Canvas.CollectDrawCommands(_commands);
        // "YOU WON THE" would be 11 glyphs, one too many, so the break falls at the space before
        // it; "THE ROUND" fits with 9.
        Assert.Equal(["ROUND 1", "YOU WON", "THE ROUND"], _commands.Select(c => c.Text));
        // 20 px glyphs with tops 30 px apart, the first at the rect's top (580 px).
        Assert.Equal([560f, 530f, 500f], _commands.Select(c => c.Rect.Y));
        // The rect is 100 px wide around x = 270, so left-aligned lines start at 220.
        Assert.Equal([220f, 220f, 220f], _commands.Select(c => c.Rect.X));
        Assert.Equal(70f, _commands[1].Rect.Width);
    }

    [Fact]
    public void A_translated_text_draws_and_measures_its_translation_and_keeps_its_own_value()
    {
        var label = Label("label", _canvas.RectTransform, new Vector2(800, 60), "PLAY");
        var name = Label("name", _canvas.RectTransform, new Vector2(800, 60), "PLAY");
        // Verbatim keeps this label out of translation, so it must still draw "PLAY" while its
        // twin changes.
        name.Verbatim = true;
        Text.Localize = s => s == "PLAY" ? "SPIELEN" : s;
        _commands.Clear();
        Canvas.CollectDrawCommands(_commands);
        Assert.Equal(["SPIELEN", "PLAY"], _commands.Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text));
        Assert.Equal("PLAY", label.Value);
        // The preferred width follows the seven letters of the translation and is in reference
        // pixels, so it uses font size 40, not 20.
        Assert.Equal(7 * 40 * 0.5f, label.PreferredWidth);

        // Another language: every text is translated again at its next layout, with nothing set anew.
        Text.Localize = s => s == "PLAY" ? "JOUER" : s;
        _commands.Clear();
        Canvas.CollectDrawCommands(_commands);
        Assert.Equal("JOUER", _commands.First(c => c.Kind == UIDrawKind.Text).Text);
        Text.Localize = null;
        // With no translator set, the label shows its own value again, which the translations
        // never overwrote.
        Assert.Equal("PLAY", label.Displayed);
    }
}
