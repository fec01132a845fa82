/*
 * Drives the name field's on-screen keyboard through pad buttons, one headless frame at a time.
 * The helpers build on each other: Tap presses and releases, GoTo steps the focus to a key, Press
 * does both, and TypeWithPad spells a text with them. OpenWithPad has to come first, since GoTo
 * starts from a key already in focus. The tests then compare the text on the keyboard, the
 * account's name, the field and the save count after confirming, cancelling or backing out. The
 * helpers that take a HeadlessHost do the work; those that take a ScreensScene pass its host on.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Screens;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Desktop;

/// <summary>The name typed with a controller alone, on the on-screen keyboard the name field opens.</summary>
public class NameKeyboardTests
{
    internal static GameScene.NameKeyboardRefs Osk => Refs.NameKeyboard;

    private static void Tap(ScreensScene s, PadButton b) => Tap(s.Host, b);

    /// <summary>
    /// One frame with the button down and one with it up. Without the second frame the next Tap of
    /// the same button would look like one long hold, not a new press.
    /// </summary>
    private static void Tap(HeadlessHost host, PadButton b)
    {
        Input.SetPadButton(b, true);
        host.Run(1);
        Input.SetPadButton(b, false);
        host.Run(1);
    }

    /// <summary>From the menu, by the D-pad alone, to the name field; then A, and the keyboard's fade.</summary>
    private static void OpenWithPad(ScreensScene s) => OpenWithPad(s.Host);

    internal static void OpenWithPad(HeadlessHost s)
    {
        s.Run(20);
        Tap(s, PadButton.DPadUp); // brings the focus out, on PLAY
        // Stops as soon as the name field has the focus; the limit of eight keeps a broken path
        // from looping, and the assert after it reports the failure.
        for (var i = 0; i < 8 && FocusNavigator.Focused != Refs.Menu.NameField; i++) Tap(s, PadButton.DPadUp);
        Assert.Equal(Refs.Menu.NameField, FocusNavigator.Focused);
        Tap(s, PadButton.A);
        Assert.True(Osk.Screen.IsOpen, "A on the name field did not open the keyboard");
        // After the fade the focus must be on the key at index Columns, which is the first key of
        // the second row.
        s.Run(12);
        Assert.Equal(Osk.Keys[NameKeyboard.Columns], FocusNavigator.Focused);
    }

    /// <summary>Steps the focus toward a key with the D-pad, as a player watching the focus would.</summary>
    private static void GoTo(ScreensScene s, Selectable target) => GoTo(s.Host, target);

    /// <summary>
    /// Recomputes the direction from the two screen rectangles after each step, so it needs no
    /// knowledge of the key layout. It gives up after 40 steps, and the final assert turns that
    /// into a failure.
    /// </summary>
    internal static void GoTo(HeadlessHost s, Selectable target)
    {
        for (var i = 0; i < 40 && FocusNavigator.Focused != target; i++)
        {
            var from = FocusNavigator.Focused!.RectTransform.ComputeScreenRect();
            var to = target.RectTransform.ComputeScreenRect();
            var d = to.Center - from.Center;
            // Rows come before columns: a vertical gap over half the focused key's height means
            // another row. With a key 60 high, a gap of 40 steps up or down, while a gap of 10
            // counts as the same row and steps sideways. Y grows upward, so a positive gap is up.
            var step = MathF.Abs(d.Y) > from.Height / 2 ? (d.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown)
                : d.X < 0 ? PadButton.DPadLeft : PadButton.DPadRight;
            Tap(s, step);
        }
        Assert.Equal(target, FocusNavigator.Focused);
    }

    private static void Press(ScreensScene s, Selectable key) => Press(s.Host, key);

    internal static void Press(HeadlessHost s, Selectable key)
    {
        GoTo(s, key);
        Tap(s, PadButton.A);
    }

    /// <summary>Types a text after what the keyboard holds: the page and the case turned as it needs, each key reached and pressed.</summary>
    private static void TypeWithPad(ScreensScene s, string text) => TypeWithPad(s.Host, text);

    /// <summary>
    /// Text is appended, never replaced, so a caller that wants an exact name has to empty the
    /// keyboard first. The closing assert compares with the text held at the start plus the new
    /// one.
    /// </summary>
    internal static void TypeWithPad(HeadlessHost s, string text)
    {
        var before = Osk.Screen.Text;
        foreach (var c in text)
        {
            if (c == ' ')
            {
                Press(s, Osk.Space);
                continue;
            }
            var upper = char.ToUpperInvariant(c);
            // The pages are searched by capital letter, so 'ж' is looked up as 'Ж'; the case is
            // settled separately with Shift.
            var page = Array.FindIndex(NameKeyboard.Pages, p => p.Contains(upper));
            Assert.True(page >= 0, $"'{c}' is on no page");
            // A character that is also on the page in view is typed from there without turning.
            // The page key is pressed once, so the wanted page has to be the next one; otherwise
            // the index below would be -1.
            if (Osk.Screen.Page != page && !NameKeyboard.Pages[Osk.Screen.Page].Contains(upper)) Press(s, Osk.Page);
            // Digits and signs leave Shift alone. In "Mo" the M needs capitals and the o needs
            // small letters, so Shift is pressed wherever the current case differs.
            if (char.IsLetter(c) && Osk.Screen.LowerCase != char.IsLower(c)) Press(s, Osk.Shift);
            Press(s, Osk.Keys[NameKeyboard.Pages[Osk.Screen.Page].IndexOf(upper)]);
        }
        Assert.Equal(before + text, Osk.Screen.Text);
    }

    /// <summary>
    /// The first name has a digit and a space and is kept with Start; the second mixes Latin and
    /// Cyrillic, both cases and a hyphen, and is kept with DONE.
    /// </summary>
    [Theory]
    [InlineData("Ana 7", true)]
    [InlineData("Mo-Ж ёж", false)]
    public void A_name_typed_with_the_pad_alone_is_the_saved_name(string name, bool confirmWithStart)
    {
        using var s = new ScreensScene();
        OpenWithPad(s);
        // The keyboard starts from the name as it is: clear it first with B.
        var old = Osk.Screen.Text.Length;
        // An empty name at the start would make the deleting loop prove nothing. The loop presses
        // B exactly once per character, because one more press on the empty text would close the
        // keyboard.
        Assert.True(old > 0);
        for (var i = 0; i < old; i++) Tap(s, PadButton.B);
        Assert.Equal("", Osk.Screen.Text);
        Assert.True(Osk.Screen.IsOpen);
        Assert.Equal(0, s.Saves);

        TypeWithPad(s, name);
        // Nothing is kept while typing: only DONE or Start keeps it.
        Assert.NotEqual(name, AccountMgr.AccountData.Name);
        if (confirmWithStart) Tap(s, PadButton.Start);
        else Press(s, Osk.Done);

        Assert.False(Osk.Screen.IsOpen);
        Assert.Equal(name, AccountMgr.AccountData.Name);
        Assert.Equal(name, Saved().Name);
        Assert.Equal(name, Refs.Menu.NameField.Text);
        // Neither the many B presses nor the confirming one may reach the menu behind as a back.
        Assert.False(Shown(Refs.Quit.Screen));
        s.Frames(20);
        Assert.False(Shown(Osk.Screen));
        // Back where it was opened, ready to open it again.
        Assert.Equal(Refs.Menu.NameField, FocusNavigator.Focused);
    }

    [Fact]
    public void B_deletes_the_last_character_and_on_an_empty_name_backs_out_keeping_the_old_name()
    {
        using var s = new ScreensScene();
        var old = AccountMgr.AccountData.Name;
        OpenWithPad(s);
        Tap(s, PadButton.B);
        Assert.Equal(old[..^1], Osk.Screen.Text);
        // Starts at 1 because one character is already gone: a name of 5 needs 4 more presses to
        // become empty.
        for (var i = 1; i < old.Length; i++) Tap(s, PadButton.B);
        Assert.True(Osk.Screen.IsOpen, "B closed the keyboard before the name was empty");

        Tap(s, PadButton.B);
        Assert.False(Osk.Screen.IsOpen);
        s.Frames(20);
        Assert.False(Shown(Osk.Screen));
        // Backing out of the keyboard is not a back on the menu: no quit question.
        Assert.False(Shown(Refs.Quit.Screen));
        Assert.Equal(old, AccountMgr.AccountData.Name);
        Assert.Equal(old, Refs.Menu.NameField.Text);
        Assert.Equal(0, s.Saves);
    }

    [Fact]
    public void Cancel_keeps_the_old_name_whatever_was_typed()
    {
        using var s = new ScreensScene();
        var old = AccountMgr.AccountData.Name;
        OpenWithPad(s);
        // The typed letters make the keyboard's text differ from the kept name, so a Cancel that
        // saved or copied it would show in the asserts below.
        TypeWithPad(s, "XY");
        Press(s, Osk.Cancel);
        Assert.False(Osk.Screen.IsOpen);
        s.Frames(20);
        Assert.Equal(old, AccountMgr.AccountData.Name);
        Assert.Equal(old, Refs.Menu.NameField.Text);
        Assert.Equal(0, s.Saves);

        // Opened again, it starts from the kept name, not from what was cancelled.
        Tap(s, PadButton.A);
        Assert.Equal(old, Osk.Screen.Text);
    }

    /// <summary>
    /// Each pair is a key and a direction with no key beyond it. Key0 to Key10 and Key33 to Key43
    /// are rows of 11, so their first and last keys are the left and right ends.
    /// </summary>
    public static TheoryData<string, PadButton> Edges => new()
    {
        { "Key0", PadButton.DPadLeft }, { "Key0", PadButton.DPadUp },
        { "Key10", PadButton.DPadRight }, { "Key10", PadButton.DPadUp },
        { "Key33", PadButton.DPadLeft }, { "Key43", PadButton.DPadRight },
        { "ShiftKey", PadButton.DPadLeft }, { "DeleteKey", PadButton.DPadRight },
        { "CancelKey", PadButton.DPadDown }, { "CancelKey", PadButton.DPadLeft },
        { "DoneKey", PadButton.DPadDown }, { "DoneKey", PadButton.DPadRight },
    };

    [Theory]
    [MemberData(nameof(Edges))]
    public void The_focus_stops_at_the_keyboard_s_edges(string key, PadButton outward)
    {
        using var s = new ScreensScene();
        OpenWithPad(s);
        var all = Osk.Keys.Concat([Osk.Shift, Osk.Page, Osk.Space, Osk.Delete, Osk.Done, Osk.Cancel]);
        // Single throws when no key or more than one has the name, so a renamed key cannot slip
        // through.
        var start = all.Single(b => b.GameObject.Name == key);
        GoTo(s, start);
        Tap(s, outward);
        Tap(s, outward);
        Assert.Equal(start, FocusNavigator.Focused);
        Assert.True(Osk.Screen.IsOpen);
    }

    [Fact]
    public void Every_key_can_be_reached_from_the_first_letter_with_the_d_pad()
    {
        using var s = new ScreensScene();
        OpenWithPad(s);
        // Each leg starts from the key reached before it, and GoTo asserts the arrival within its
        // 40 steps.
        foreach (var key in Osk.Keys.Concat([Osk.Shift, Osk.Page, Osk.Space, Osk.Delete, Osk.Cancel, Osk.Done]))
            GoTo(s, key);
    }

    [Fact]
    public void The_keyboard_and_the_pointer_edit_the_field_as_before_and_never_open_the_on_screen_keyboard()
    {
        using var s = new ScreensScene();
        s.Frames(20);
        Pointer.Tap(s.Host, Refs.Menu.NameField.RectTransform);
        Assert.True(Refs.Menu.NameField.IsFocused);
        Assert.False(Shown(Osk.Screen));
        // Ends the pointer's edit, so that the IsFocused check after Enter speaks for Enter and
        // not for the earlier tap.
        Refs.Menu.NameField.EndEdit();

        Input.QueueKey(Key.Tab);
        s.Frames(2);
        FocusNavigator.Focused = Refs.Menu.NameField;
        Input.QueueKey(Key.Enter);
        s.Frames(2);
        Assert.True(Refs.Menu.NameField.IsFocused);
        Assert.False(Shown(Osk.Screen));
    }

    [Fact]
    public void The_field_s_character_limit_holds_on_the_keyboard_too()
    {
        using var s = new ScreensScene();
        Refs.Menu.NameField.CharacterLimit = 4;
        Refs.Menu.NameField.Text = "ABC";
        OpenWithPad(s);
        TypeWithPad(s, "D");
        // The text already has 4 characters, the limit, so this fifth one must be refused and
        // leave "ABCD".
        Press(s, Osk.Keys[NameKeyboard.Columns + 1]);
        Assert.Equal("ABCD", Osk.Screen.Text);
        Tap(s, PadButton.Start);
        Assert.Equal("ABCD", Saved().Name);
    }
}
