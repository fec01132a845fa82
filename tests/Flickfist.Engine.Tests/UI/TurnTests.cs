using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Engine.UI.UIFixture;

namespace Flickfist.Tests.Engine.UI;

/// <summary>
/// A turned element: its commands are described upright and carry the turn and the point it turns about,
/// what it holds turns with it, and the pointer hits it where it is drawn, not where it would stand upright.
/// </summary>
public sealed class TurnTests : IDisposable
{
    private readonly HeadlessHost _host = Fresh.Engine();
    private readonly Canvas _canvas = Canvas.Create();
    private readonly List<UIDrawCommand> _commands = new();

    public TurnTests() => Text.Measure = static (s, size, bold) => s.Length * size * 0.5f;

    public void Dispose() => Text.Measure = null;

    private static Text Label(RectTransform parent, Vector2 centre, string value)
    {
        var rt = RectTransform.Create("label", parent).Place(new Vector2(0.5f, 0.5f), centre, new Vector2(600, 200));
        var text = rt.GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = 40;
        return text;
    }

    private static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.01f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_half_turned_label_draws_its_upright_lines_turned_about_its_pivot()
    {
        var label = Label(_canvas.RectTransform, new Vector2(100, 600), "BRACE\nYOURSELF!");
        Canvas.CollectDrawCommands(_commands);
        var upright = _commands.ToArray();
        Assert.All(upright, c => Assert.Equal(0f, c.Turn));

        label.RectTransform.Turn = 180f;
        Canvas.CollectDrawCommands(_commands);

        Assert.Equal(2, _commands.Count);
        for (var i = 0; i < 2; i++)
        {
            Assert.Equal(upright[i].Text, _commands[i].Text);
            Assert.Equal(upright[i].Rect, _commands[i].Rect);
            Assert.Equal(180f, _commands[i].Turn);
            // Both lines turn about the label's centre, so the first line ends up under the second.
            Near(Px(100, 600), _commands[i].Pivot);
        }
    }

    public static TheoryData<float, Vector2, float> Turns => new()
    {
        // The card's turn; where its child, 200 to the card's right and itself upright, has its pivot; the child's turn.
        { 180f, new Vector2(-200, 300), 180f },
        { 90f, new Vector2(0, 500), 90f },
        { -90f, new Vector2(0, 100), -90f },
        { 0f, new Vector2(200, 300), 0f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void What_a_turned_card_holds_turns_with_it_about_the_cards_pivot(float turn, Vector2 childAt, float childTurn)
    {
        var card = Box("card", _canvas.RectTransform, new Vector2(0, 300), new Vector2(800, 300));
        var child = Label(card.RectTransform, new Vector2(200, 0), "GOOD");
        card.RectTransform.Turn = turn;

        Canvas.CollectDrawCommands(_commands);

        Assert.Equal<Component>([card, child], _commands.Select(c => c.Source));
        Assert.Equal(turn, _commands[0].Turn, 3);
        Assert.Equal(childTurn, _commands[1].Turn, 3);
        if (turn != 0f) Near(Px(0, 300), _commands[0].Pivot);
        if (childTurn != 0f) Near(Px(childAt.X, childAt.Y), _commands[1].Pivot);
        // Upright, the child stands where its layout puts it.
        if (childTurn == 0f) Near(Px(childAt.X, childAt.Y), _commands[1].Rect.Center);
    }

    [Fact]
    public void Two_half_turns_one_inside_the_other_stand_upright()
    {
        var card = Box("card", _canvas.RectTransform, new Vector2(0, 300), new Vector2(800, 300));
        var child = Label(card.RectTransform, new Vector2(200, 0), "GOOD");
        card.RectTransform.Turn = 180f;
        child.RectTransform.Turn = 180f;

        Canvas.CollectDrawCommands(_commands);

        Assert.Equal(0f, _commands[1].Turn);
        // Upright again, but carried round to the card's other side.
        Near(Px(-200, 300), _commands[1].Rect.Center);
    }

    [Fact]
    public void A_button_in_a_turned_panel_is_hit_where_it_is_drawn()
    {
        var panel = RectTransform.Create("panel", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        panel.Turn = 90f;
        // 300 to the panel's right, 200 wide and 100 tall: turned a quarter, it stands 300 above the centre, 100 wide and 200 tall.
        var button = Button("button", panel, new Vector2(300, 0), new Vector2(200, 100));

        var cases = new (Vector2 At, bool Hit)[]
        {
            (Px(0, 300), true), (Px(0, 380), true), (Px(40, 220), true),
            (Px(300, 0), false), (Px(80, 300), false), (Px(0, 420), false),
        };
        foreach (var (at, hit) in cases)
        {
            // A fresh walk, and the kept targets a moving pointer is tested against.
            Assert.True(ReferenceEquals(EventSystem.Raycast(at), hit ? button.GameObject : null), $"a walk at {at}");
            Pointer.Hover(_host, at);
            Assert.True(ReferenceEquals(EventSystem.HoveredObject, hit ? button.GameObject : null), $"the pointer at {at}");
        }
    }

    [Fact]
    public void The_focus_ring_round_a_button_in_a_turned_panel_turns_with_it()
    {
        var panel = RectTransform.Create("panel", _canvas.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 1000));
        panel.Turn = 90f;
        var button = Button("button", panel, new Vector2(300, 0), new Vector2(200, 100));
        _host.RunFrame();
        Input.QueueKey(Key.Tab);
        _host.RunFrame();
        Assert.Same(button, FocusNavigator.Focused);

        Canvas.CollectDrawCommands(_commands);

        var ring = _commands.Where(c => ReferenceEquals(c.Source, button)).ToList();
        Assert.NotEmpty(ring);
        Assert.All(ring, c =>
        {
            Assert.Equal(90f, c.Turn, 3);
            Near(Px(0, 300), c.Pivot);
        });
    }

    [Theory]
    [InlineData(180f, 180f)]
    [InlineData(-180f, 180f)]
    [InlineData(90f, 90f)]
    [InlineData(270f, -90f)]
    [InlineData(45f, 45f)]
    [InlineData(360f, 0f)]
    [InlineData(0f, 0f)]
    public void A_turn_reads_back_as_the_same_turn_within_a_half_turn_either_way(float set, float read)
    {
        var rt = RectTransform.Create("e", _canvas.RectTransform);
        rt.Turn = set;
        Assert.Equal(read, rt.Turn, 3);
    }
}
