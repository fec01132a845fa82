/*
 * Builds a hidden name-entry panel: a card with the typed name, a grid of character keys, a row of
 * shift, page, space and delete, then CANCEL and DONE. BuildNameKeyboard calls BuildLetterKeys for
 * the grid and Key for each small key, then hands the pieces to the NameKeyboard component, whose
 * methods do the work when a key is pressed. The same Button objects go into NameKeyboardRefs. The
 * grid must be built before the screen is wired, since the wiring reads r.Keys. The menu's name
 * field is given the screen's Open method, which ties the two together.
 */
using System.Numerics;
using Flickfist.Engine;
using static Flickfist.Game.UiKit;

namespace Flickfist.Game;

/// <summary>The on-screen keyboard the name is typed on with a controller, over the menu.</summary>
public static partial class GameScene
{
    public sealed partial class Refs
    {
        public readonly NameKeyboardRefs NameKeyboard = new();
    }

    /// <summary>
    /// The keyboard's screen and keys, null (Keys: empty) until BuildNameKeyboard has filled them
    /// in.
    /// </summary>
    public sealed class NameKeyboardRefs
    {
        public NameKeyboard Screen = null!;

        /// <summary>The character grid's keys, row after row (<see cref="NameKeyboard.Columns"/> a row).</summary>
        public Button[] Keys = [];

        public Button Shift = null!;
        public Button Page = null!;
        public Button Space = null!;
        public Button Delete = null!;
        public Button Done = null!;
        public Button Cancel = null!;
    }

    /// <summary>
    /// In reference pixels: grid keys repeat every 78 + 8 = 86 across and 92 + 10 = 102 down.
    /// </summary>
    private const float KeyWidth = 78, KeyHeight = 92, KeyGap = 8, KeyRowGap = 10, KeyCorner = 22;
    /// <summary>
    /// There is one gap fewer than there are columns: 10 columns would give 780 + 72 = 852. The
    /// card is 1010 wide, so 11 columns (938) still fit and 12 (1024) do not.
    /// </summary>
    private const float GridWidth = NameKeyboard.Columns * KeyWidth + (NameKeyboard.Columns - 1) * KeyGap;

    /// <summary>
    /// Needs the menu's name field to exist already, as the last steps hook the keyboard to it.
    /// </summary>
    private static void BuildNameKeyboard(RectTransform root, NameKeyboardRefs r, InputField field)
    {
        var (screen, panel, column) = ScreenHolder<NameKeyboard>("NameKeyboardUI", root);
        column.GameObject.AddComponent<LandscapeZoom>().Fit = 1160f;
        r.Screen = screen;
        // Catches the pointer, unlike the menu's own backdrop, so presses beside the card do not
        // reach the menu underneath.
        Backdrop(panel, "Dim", ScreenPalette.Dim, null, catchesPointer: true);

        var card = UiCard("Card", column, Middle(), new Vector2(0, 40), new Vector2(1010, 1080));
        var title = UiText("Title", card, "YOUR NAME", 72, Color.White);
        title.RectTransform.Centre(Top(), new Vector2(0, -88), new Vector2(900, 100));

        // The name as typed, on the same pill as the menu's field; while typing its end is what shows.
        var nameBox = UiImage("Name", card, ScreenPalette.Navy, ImageShape.Pill);
        nameBox.RaycastTarget = false;
        nameBox.RectTransform.Centre(Top(), new Vector2(0, -208), new Vector2(GridWidth, 108));
        var typed = UiText("Text", nameBox.RectTransform, "", 52, Color.White);
        typed.MinFontSize = 32;
        typed.Verbatim = true;
        typed.EllipsisAtStart = true;
        typed.RectTransform.Stretch(30);
        var placeholder = UiText("Placeholder", nameBox.RectTransform, "Enter name...", 48, new Color(1, 1, 1, 0.45f));
        placeholder.Effect = TextEffect.None;
        placeholder.RectTransform.Stretch(30);
        // Both texts fill the same pill, so the screen needs hold of each to show the name or the
        // prompt.
        screen.Typed = typed;
        screen.Placeholder = placeholder;

        var labels = BuildLetterKeys(card, screen, r);

        // Under the grid, flush with its edges.
        const float actionY = -322 - NameKeyboard.Rows * (KeyHeight + KeyRowGap) - 8;
        // Positions count from the card's centre line, so the grid's left edge is minus half its
        // width. The row's height follows the row count: 4 rows would put it at -322 - 408 - 8 =
        // -738, and each further row moves it 102 down, towards CANCEL and DONE.
        const float left = -GridWidth / 2;
        var shift = Key(card, "ShiftKey", "ABC", left + 80, actionY, 160, ScreenPalette.Blue, ScreenPalette.BlueEdge, Color.White, 42);
        var page = Key(card, "PageKey", "А-Я", left + 168 + 80, actionY, 160, ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 42);
        // Space takes what the three fixed keys and three gaps leave: the grid's width less 520.
        // It starts at left + 336 (two 160 keys, two gaps of 8) and ends 8 short of DELETE. Change
        // a key's width and these sums and the centres beside them must change too.
        var spaceWidth = GridWidth - 160 - 160 - 176 - 3 * KeyGap;
        var space = Key(card, "SpaceKey", "SPACE", left + 336 + spaceWidth / 2, actionY, spaceWidth, ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 42);
        var delete = Key(card, "DeleteKey", "DELETE", GridWidth / 2 - 88, actionY, 176, ScreenPalette.Red, ScreenPalette.RedEdge, Color.White, 38);

        var cancel = UiButton("CancelKey", card, "CANCEL", ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 60,
            Bottom(), new Vector2(-235, 150), new Vector2(440, 136), ImageShape.RoundedRect, depth: 14);
        var done = UiButton("DoneKey", card, "DONE", ScreenPalette.Gold, ScreenPalette.GoldEdge, ScreenPalette.Ink, 64,
            Bottom(), new Vector2(235, 150), new Vector2(440, 136), ImageShape.RoundedRect, depth: 14);
        cancel.Label!.Effect = TextEffect.None;
        done.Label!.Effect = TextEffect.None;

        var hint = UiText("Hint", card, "A  type     B  delete     START  done", 32, new Color(1, 1, 1, 0.55f));
        hint.Effect = TextEffect.None;
        hint.RectTransform.Centre(Bottom(), new Vector2(0, 44), new Vector2(900, 44));

        screen.Keys = r.Keys;
        screen.KeyLabels = labels;
        screen.ShiftKey = r.Shift = shift.Button;
        screen.ShiftFace = shift.Face.GameObject.GetComponent<Image>()!;
        screen.ShiftEdge = shift.Root.GameObject.GetComponent<Image>()!;
        screen.ShiftLabel = shift.Label!;
        screen.PageKey = r.Page = page.Button;
        screen.PageLabel = page.Label!;
        screen.SpaceKey = r.Space = space.Button;
        screen.DeleteKey = r.Delete = delete.Button;
        screen.DoneKey = r.Done = done.Button;
        screen.CancelKey = r.Cancel = cancel.Button;
        // The keys as rows from top to bottom, in the order they stand on the card: the grid, the
        // action keys, then CANCEL and DONE. Rows differ in length, so a column number valid in
        // one may not exist in the next.
        var rows = new Selectable[NameKeyboard.Rows + 2][];
        // The slice copies one row's keys: with 10 columns, row 1 is keys 10 to 19.
        for (var row = 0; row < NameKeyboard.Rows; row++) rows[row] = r.Keys[(row * NameKeyboard.Columns)..((row + 1) * NameKeyboard.Columns)];
        rows[NameKeyboard.Rows] = [shift.Button, page.Button, space.Button, delete.Button];
        rows[NameKeyboard.Rows + 1] = [cancel.Button, done.Button];
        screen.KeyRows = rows;
        foreach (var row in rows)
            foreach (var key in row)
            {
                var from = key;
                // Directional moves from every key go through the screen's Step, which has KeyRows
                // to work from.
                key.Neighbour = dir => screen.Step(from, dir);
            }

        shift.Button.OnClick.AddListener(screen.ToggleCase);
        page.Button.OnClick.AddListener(screen.TurnPage);
        space.Button.OnClick.AddListener(screen.TypeSpace);
        delete.Button.OnClick.AddListener(screen.DeleteLast);
        done.Button.OnClick.AddListener(screen.Confirm);
        cancel.Button.OnClick.AddListener(screen.Cancel);

        var modal = screen.GameObject.AddComponent<ModalPanel>();
        modal.Screen = screen;
        modal.Card = card.Transform;
        screen.Modal = modal;
        // Hands the menu's field its way into this keyboard.
        field.EditWithoutKeyboard = screen.Open;

        // Starts hidden, where BuildMenu leaves its panel showing.
        panel.SetActive(false);
    }

    /// <summary>The grid of letter keys, each typing its place's character; returns their labels, which the page and case turn.</summary>
    private static Text[] BuildLetterKeys(RectTransform card, NameKeyboard screen, NameKeyboardRefs r)
    {
        var count = NameKeyboard.Columns * NameKeyboard.Rows;
        r.Keys = new Button[count];
        var labels = new Text[count];
        for (var i = 0; i < count; i++)
        {
            int row = i / NameKeyboard.Columns, col = i % NameKeyboard.Columns;
            // The centre of the key: column 0 starts flush with the grid's left edge, and the last
            // column ends flush with its right.
            var x = -GridWidth / 2 + KeyWidth / 2 + col * (KeyWidth + KeyGap);
            var y = -322 - row * (KeyHeight + KeyRowGap);
            var key = Key(card, "Key" + i, "", x, y, KeyWidth, ScreenPalette.NavyLight, ScreenPalette.Navy with { A = 1f }, Color.White, 50);
            // A copy for each turn of the loop: the handler would otherwise share i, and by the
            // time a key is pressed that equals count, one past the last key.
            var index = i;
            key.Button.OnClick.AddListener(() => screen.Type(index));
            r.Keys[i] = key.Button;
            labels[i] = key.Label!;
        }
        // The first letter has the focus as the keyboard opens: typing starts at once.
        r.Keys[NameKeyboard.Columns].DefaultFocus = true;
        return labels;
    }

    /// <summary>A keyboard key: a chunky button, its corners tighter than a big button's.</summary>
    private static ChunkyButton Key(RectTransform card, string name, string label, float x, float y, float width,
        Color face, Color edge, Color ink, float fontSize)
    {
        // Grid keys come with an empty label and get a space instead, because a Label is needed
        // here and by BuildLetterKeys, which returns them for the screen to fill.
        var key = UiButton(name, card, label.Length > 0 ? label : " ", face, edge, ink, fontSize, Top(), new Vector2(x, y),
            new Vector2(width, KeyHeight), ImageShape.RoundedRect, depth: 8);
        key.Label!.Effect = TextEffect.None;
        // Root carries the edge and Face lies over it, so both take the same corner radius.
        key.Root.GameObject.GetComponent<Image>()!.CornerRadius = KeyCorner;
        var faceImage = key.Face.GameObject.GetComponent<Image>()!;
        faceImage.CornerRadius = KeyCorner;
        // The big buttons' shine, kept to a thin band: inset as much as theirs, on a key it is a blob.
        foreach (var child in key.Face.Transform.Children)
            if (child.GameObject.GetComponent<Image>() is { } shine)
            {
                shine.CornerRadius = KeyCorner - 8;
                // The band covers the top 38% of the face, 6 in from each side and 8 down from the
                // top.
                shine.RectTransform.Set(new(0, 0.62f), new(1, 1), new(0.5f, 0.5f), new(0, -4), new(-12, -8));
            }
        return key;
    }
}
