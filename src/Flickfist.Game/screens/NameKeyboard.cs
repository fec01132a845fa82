using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The on-screen keyboard a controller types the player's name on. A press of A on the name field opens
/// it with the name as it is; the D-pad or the stick moves the focus over the keys (it stops at the
/// keyboard's edges), A types the focused key, B deletes the last character and, once the name is empty, cancels;
/// Start or DONE keeps the name exactly as an edit from a keyboard would, CANCEL leaves the old one.
/// </summary>
public class NameKeyboard : BaseUI
{
    /// <summary>Keys in a row of the character grid, and the grid's rows.</summary>
    public const int Columns = 11, Rows = 4;

    /// <summary>
    /// The characters of each page, row after row, upper case: Latin with digits and a few marks, then
    /// Cyrillic (the Russian layout's rows; the digits row stays the same on both pages).
    /// </summary>
    public static readonly string[] Pages =
    [
        "1234567890-" + "QWERTYUIOP_" + "ASDFGHJKL'." + "ZXCVBNM!?&#",
        "1234567890-" + "ЙЦУКЕНГШЩЗХ" + "ФЫВАПРОЛДЖЭ" + "ЯЧСМИТЬБЮЪЁ",
    ];

    /// <summary>
    /// What the page key says: the alphabet it turns to, as a range so it is never read as the case
    /// key's "ABC" beside it.
    /// </summary>
    private static readonly string[] PageNames = ["А-Я", "A-Z"];

    // ----- scene data -----
    internal ModalPanel Modal = null!;
    internal Text Typed = null!;
    internal Graphic Placeholder = null!;
    internal Button[] Keys = [];
    internal Text[] KeyLabels = [];
    internal Button ShiftKey = null!;
    internal Image ShiftFace = null!;
    internal Image ShiftEdge = null!;
    internal Text ShiftLabel = null!;
    internal Button PageKey = null!;
    internal Text PageLabel = null!;
    internal Button SpaceKey = null!;
    internal Button DeleteKey = null!;
    internal Button DoneKey = null!;
    internal Button CancelKey = null!;

    /// <summary>The keys in rows, top row first, each left to right: the focus steps along these.</summary>
    internal Selectable[][] KeyRows = [];

    private InputField? _field;
    private Selectable? _returnFocus;
    private string _text = "";
    private bool _lower;
    private int _page;

    public bool IsOpen => Panel.GameObject.ActiveSelf && _field != null;

    /// <summary>The name as typed so far on the keyboard.</summary>
    public string Text => _text;

    /// <summary>The page shown: 0 Latin, 1 Cyrillic.</summary>
    public int Page => _page;

    public bool LowerCase => _lower;

    /// <summary>Opens over the field with its text; the field keeps its text until DONE.</summary>
    public void Open(InputField field)
    {
        if (IsOpen) return;
        _field = field;
        _returnFocus = null;
        _text = field.Text;
        _lower = false;
        Refresh();
        Modal.Open();
        Log.Info("On-screen keyboard opened for the name");
    }

    /// <summary>Types the grid's key at an index (row after row), in the page's and the shift's case.</summary>
    public void Type(int key)
    {
        var c = Pages[_page][key];
        Append(_lower ? char.ToLowerInvariant(c) : c);
    }

    public void TypeSpace() => Append(' ');

    private void Append(char c)
    {
        if (_field == null) return;
        // The field's own limit, as typing into it would keep it.
        if (_field.CharacterLimit > 0 && _text.Length + 1 > _field.CharacterLimit) return;
        _text += c;
        Refresh();
    }

    /// <summary>Deletes the last character (a pair of surrogates whole, as the field's Backspace does).</summary>
    public void DeleteLast()
    {
        if (_text.Length == 0) return;
        var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
        _text = _text[..^cut];
        Refresh();
    }

    public void ToggleCase()
    {
        _lower = !_lower;
        Refresh();
    }

    public void TurnPage()
    {
        _page = (_page + 1) % Pages.Length;
        Refresh();
    }

    /// <summary>Keeps the typed name: the field takes it and ends as an edit ends, which saves it.</summary>
    public void Confirm()
    {
        var field = _field;
        if (field == null) return;
        Close();
        field.Text = _text;
        field.OnEndEdit.Invoke(field.Text);
        Log.Info("On-screen keyboard closed; name kept");
    }

    /// <summary>Closes, leaving the field and the saved name as they were.</summary>
    public void Cancel()
    {
        if (_field == null) return;
        Close();
        Log.Info("On-screen keyboard cancelled");
    }

    private void Close()
    {
        _returnFocus = _field;
        _field = null;
        Modal.Close();
    }

    /// <summary>
    /// A step of the focus from a key: along its row, or to the row above or below, to the key there
    /// nearest across; at the keyboard's edges it stays where it is.
    /// </summary>
    internal Selectable? Step(Selectable from, System.Numerics.Vector2 dir)
    {
        for (var row = 0; row < KeyRows.Length; row++)
        {
            var keys = KeyRows[row];
            var at = Array.IndexOf(keys, from);
            if (at < 0) continue;
            if (dir.X != 0f)
            {
                var next = at + (dir.X > 0 ? 1 : -1);
                return next >= 0 && next < keys.Length ? keys[next] : null;
            }
            var to = row + (dir.Y > 0 ? -1 : 1);
            if (to < 0 || to >= KeyRows.Length) return null;
            var x = from.RectTransform.ScreenRect.Center.X;
            Selectable? best = null;
            var bestDistance = float.MaxValue;
            foreach (var key in KeyRows[to])
            {
                var d = MathF.Abs(key.RectTransform.ScreenRect.Center.X - x);
                if (d >= bestDistance) continue;
                bestDistance = d;
                best = key;
            }
            return best;
        }
        return null;
    }

    public override void Update()
    {
        if (IsOpen && Input.GetAnyPadButtonDown(PadButton.Start))
        {
            Confirm();
            return;
        }
        // Once the keyboard has faded, the focus goes back to the name it was opened from.
        if (_returnFocus != null && !Panel.GameObject.ActiveSelf)
        {
            FocusNavigator.Focused = _returnFocus;
            _returnFocus = null;
        }
    }

    private void Refresh()
    {
        Typed.Value = _text;
        Placeholder.Enabled = _text.Length == 0;
        var page = Pages[_page];
        for (var i = 0; i < KeyLabels.Length; i++)
        {
            var c = page[i];
            KeyLabels[i].Value = (_lower ? char.ToLowerInvariant(c) : c).ToString();
        }
        // Lit while capitals are on.
        ShiftFace.Color = _lower ? ScreenPalette.NavyLight : ScreenPalette.Blue;
        ShiftEdge.Color = _lower ? ScreenPalette.Navy with { A = 1f } : ScreenPalette.BlueEdge;
        ShiftLabel.Value = _lower ? "abc" : "ABC";
        PageLabel.Value = PageNames[_page];
        // B deletes while there is something to delete; on an empty name it backs out of the keyboard.
        DeleteKey.IsCancel = _text.Length > 0;
        CancelKey.IsCancel = _text.Length == 0;
    }
}
