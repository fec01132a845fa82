/*
 * Checks the life of an edit in an InputField: a press on it starts the edit, queued characters
 * and keys change the text, and Enter, a press elsewhere, hiding or disabling ends it. The
 * constructor builds a field holding "Bob" with a label inside it, and logs each OnEndEdit text in
 * _ended. Tests tap with Pointer, type with Type, and compare the text, the label and that log,
 * whose length shows that an edit ended just once.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Engine.UI.UIFixture;

namespace Flickfist.Tests.Engine.UI;

public sealed class InputFieldTests
{
    private readonly HeadlessHost _host = Fresh.Engine();
    private readonly Canvas _canvas = Canvas.Create();
    private readonly InputField _field;
    private readonly Text _label;
    private readonly List<string> _ended = new();
    /// <summary>
    /// Screen points for the pointer helpers: one at the middle of the field, one off it.
    /// </summary>
    private readonly Vector2 _onField, _elsewhere;

    public InputFieldTests()
    {
        var box = Box("name", _canvas.RectTransform, new Vector2(0, 200), new Vector2(600, 120));
        _field = box.GameObject.AddComponent<InputField>();
        _label = RectTransform.Create("label", box.RectTransform).Stretch(10).GameObject.AddComponent<Text>();
        _field.TextComponent = _label;
        _field.Text = "Bob";
        _field.OnEndEdit.AddListener(_ended.Add);
        _onField = box.RectTransform.ScreenRect.Center;
        _elsewhere = new Vector2(270, 100);
    }

    /// <summary>
    /// Everything passed in one call is handled in a single frame, so separate calls are needed
    /// where each key must have its own.
    /// </summary>
    private void Type(string chars, params Key[] keys)
    {
        foreach (var c in chars) Input.QueueChar(c);
        foreach (var k in keys) Input.QueueKey(k);
        _host.RunFrame();
    }

    [Fact]
    public void Typing_goes_to_the_field_only_after_a_press_on_it()
    {
        // Without focus the character is dropped. It is not kept for later either, since no x
        // shows up once the field is tapped.
        Type("x");
        Assert.Equal("Bob", _field.Text);

        Pointer.Tap(_host, _onField);
        Assert.True(_field.IsFocused);
        // Bob becomes Bobby, then Bobb, then Bobb!, and the label follows along.
        Type("by");
        Type("", Key.Backspace);
        Type("!");
        Assert.Equal("Bob" + "b!", _field.Text);
        Assert.Equal("Bobb!", _label.Value);
        Assert.Empty(_ended);
    }

    [Fact]
    public void Enter_ends_the_edit_once_with_the_text()
    {
        Pointer.Tap(_host, _onField);
        for (var i = 0; i < 3; i++) Type("", Key.Backspace); // one key press per frame, as a keyboard sends them
        // The characters and Enter arrive in the same frame, and the text must be in before Enter
        // ends the edit.
        Type("Ann", Key.Enter);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Ann"], _ended);

        // After the edit, keys reach the field no more and nothing is raised again.
        Type("zz", Key.Enter);
        Pointer.Tap(_host, _elsewhere);
        Assert.Equal("Ann", _field.Text);
        Assert.Equal(["Ann"], _ended);
    }

    [Fact]
    public void A_press_elsewhere_ends_the_edit_once()
    {
        Pointer.Tap(_host, _onField);
        Pointer.Tap(_host, _onField); // pressing the field again keeps the edit going
        Assert.True(_field.IsFocused);
        Type("s");
        // The press alone ends the edit; the release and the next tap must not raise the event
        // again.
        Pointer.Down(_host, _elsewhere);
        Assert.False(_field.IsFocused);
        Assert.Equal(["Bobs"], _ended);
        Pointer.Up(_host, _elsewhere);
        Pointer.Tap(_host, _elsewhere);
        Assert.Equal(["Bobs"], _ended);
    }

    [Fact]
    public void A_press_on_another_button_ends_the_edit_before_the_button_acts()
    {
        var button = Button("start", _canvas.RectTransform, new Vector2(0, -400), new Vector2(400, 150));
        // Both listeners write to one list, so it shows their order: the edit ends on the press,
        // the click comes with the release.
        var seen = new List<string>();
        _field.OnEndEdit.AddListener(t => seen.Add("end " + t));
        button.OnClick.AddListener(() => seen.Add("click"));

        Pointer.Tap(_host, _onField);
        Type("!");
        Pointer.Tap(_host, button.RectTransform);
        Assert.Equal(["end Bob!", "click"], seen);
    }

    [Fact]
    public void Clearing_the_text_ends_with_an_empty_string()
    {
        Pointer.Tap(_host, _onField);
        // Two more backspaces than there are letters; on empty text they do nothing.
        for (var i = 0; i < 5; i++) Type("", Key.Backspace);
        Type("", Key.Enter);
        Assert.Equal([""], _ended);
    }

    [Fact]
    public void The_limit_and_line_breaks_are_kept_out_of_the_text()
    {
        _field.CharacterLimit = 5;
        Pointer.Tap(_host, _onField);
        // Bob leaves room for two characters. The line break is dropped without using a place, a
        // and b fill up the limit, and c is refused.
        Type("a\nb\tc");
        Assert.Equal("Bobab", _field.Text);
        Type("", Key.Backspace);
        // The emoji is queued as two chars, a surrogate pair. With 4 of 5 places taken, half of it
        // must not slip in.
        Type("😀");
        Assert.Equal("Boba", _field.Text); // a two-char emoji does not fit in one place
        // Zero means no limit.
        _field.CharacterLimit = 0;
        Type("😀");
        Type("", Key.Backspace);
        Assert.Equal("Boba", _field.Text); // backspace removes the whole emoji
    }

    [Fact]
    public void Hiding_or_disabling_the_field_ends_the_edit()
    {
        Pointer.Tap(_host, _onField);
        // Hiding raises the event at once, with no frame run, and does so even though the text was
        // not changed. Turning off Interactable is checked after a frame.
        _field.GameObject.SetActive(false);
        Assert.Equal(["Bob"], _ended);
        _field.GameObject.SetActive(true);

        Pointer.Tap(_host, _onField);
        _field.Interactable = false;
        _host.RunFrame();
        Assert.Equal(["Bob", "Bob"], _ended);
        Pointer.Tap(_host, _onField);
        Assert.False(_field.IsFocused);
    }

    [Fact]
    public void The_caret_follows_the_end_of_the_text_and_blinks()
    {
        var commands = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(commands);
        Assert.DoesNotContain(commands, c => c.Source == _field);

        Pointer.Tap(_host, _onField);
        Canvas.CollectDrawCommands(commands);
        // Single also asserts that the label is the only text drawn. The caret is told apart by
        // its Source, the field itself.
        var line = commands.Single(c => c.Kind == UIDrawKind.Text);
        var caret = commands.Single(c => c.Source == _field);
        Assert.Equal(line.Rect.XMax, caret.Rect.X, 3);
        Assert.Equal(line.Rect.Y, caret.Rect.Y, 3);
        Assert.Equal(line.Rect.Height, caret.Rect.Height, 3);

        var seenHidden = false;
        // Stops at the first frame without a caret; 60 frames is the longest the test waits for a
        // blink.
        for (var i = 0; i < 60 && !seenHidden; i++)
        {
            _host.RunFrame();
            Canvas.CollectDrawCommands(commands);
            seenHidden = !commands.Any(c => c.Source == _field);
        }
        Assert.True(seenHidden);
    }
}
