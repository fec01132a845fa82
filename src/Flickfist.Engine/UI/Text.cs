using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A text label: a string laid out in the element's rectangle. Line breaks ("\n") always start a new line;
/// with <see cref="Wrap"/> on, words also wrap at the rectangle's width. Sizes are reference pixels.
/// <para>
/// The layout needs string widths, which only the host's font knows: the host installs
/// <see cref="Measure"/>. Without it an estimate from typical glyph widths of a sans-serif face is used,
/// good enough for headless runs and tests. Lines are laid out again only when the text, its size, its
/// wrap width or the measure change, so a label that is not rewritten costs nothing per frame.
/// </para>
/// </summary>
public sealed class Text : Graphic
{
    // What the game set, and what is drawn: the same, or its translation.
    private string _source = "";
    private string _value = "";
    private string? _localisedFrom;
    private int _localisedVersion = -1;
    private float _fontSize = 36f;

    private readonly List<string> _lines = new(1);
    private readonly List<float> _widths = new(1);
    private string? _laidValue;
    private float _laidSize = -1, _laidWidth = -1, _laidSpacing, _laidMin, _fitSize = 36f;
    private bool _laidBold, _laidWrap, _laidFromStart;
    private TextMeasure? _laidMeasure;

    /// <summary>
    /// The run's translation of what texts are set to into what they draw, or null to draw them as set.
    /// Call <see cref="LocaleChanged"/> after changing what it returns, so every text is translated again.
    /// </summary>
    public static Func<string, string>? Localize
    {
        get => EngineWorld.Current.UiState.Localize;
        set
        {
            EngineWorld.Current.UiState.Localize = value;
            LocaleChanged();
        }
    }

    /// <summary>Every text is translated again before it is next laid out.</summary>
    public static void LocaleChanged() => EngineWorld.Current.UiState.LocaleVersion++;

    /// <summary>Drawn exactly as set, never translated: a player's name, typed text.</summary>
    public bool Verbatim { get; set; }

    /// <summary>What the text draws: <see cref="Value"/>, or its translation.</summary>
    public string Displayed
    {
        get
        {
            Localise();
            return _value;
        }
    }

    private void Localise()
    {
        var ui = EngineWorld.Current.UiState;
        if (_localisedVersion == ui.LocaleVersion && ReferenceEquals(_localisedFrom, _source)) return;
        _localisedVersion = ui.LocaleVersion;
        _localisedFrom = _source;
        _value = Verbatim || ui.Localize == null ? _source : ui.Localize(_source);
    }

    /// <summary>The host's measuring function; null falls back to <see cref="Estimate"/>.</summary>
    public static TextMeasure? Measure
    {
        get => EngineWorld.Current.UiState.Measure;
        set => EngineWorld.Current.UiState.Measure = value;
    }

    /// <summary>Width of a string at a size, by the host's measure or the estimate.</summary>
    public static float MeasureWidth(string text, float fontSize, bool bold) =>
        Measure != null ? Measure(text, fontSize, bold) : Estimate(text, fontSize, bold);

    /// <summary>Rough advance widths of a sans-serif face, as fractions of the font size.</summary>
    public static float Estimate(string text, float fontSize, bool bold)
    {
        var em = 0f;
        foreach (var c in text)
        {
            em += c switch
            {
                ' ' => 0.32f,
                'i' or 'j' or 'l' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.3f,
                'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '-' => 0.4f,
                'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.9f,
                >= 'A' and <= 'Z' => 0.7f,
                >= '0' and <= '9' => 0.64f,
                // Capitals beyond ASCII (É, Ü, Ж) are as wide as Latin ones; Ш, Щ, Ж, Ю and Ы as wide as M.
                'Ш' or 'Щ' or 'Ж' or 'Ю' or 'Ы' => 0.9f,
                _ when char.IsUpper(c) => 0.7f,
                _ => 0.58f,
            };
        }
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public override bool RaycastTarget
    {
        get => _raycastTarget;
        set
        {
            if (value != _raycastTarget) UIChanges.Note();
            _raycastTarget = value;
        }
    }

    private bool _raycastTarget;

    /// <summary>The string shown; null is stored as empty.</summary>
    public string Value
    {
        get => _source;
        set
        {
            _source = value ?? "";
            Localise();
        }
    }

    /// <summary>Glyph height in reference pixels (default 36).</summary>
    public float FontSize
    {
        get => _fontSize;
        set => _fontSize = value < 0 ? 0 : value;
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }

    /// <summary>Wrap words at the rectangle's width. Off by default: a label overflows rather than break unasked.</summary>
    public bool Wrap { get; set; }

    /// <summary>
    /// Above 0, a one-line text wider than its box is drawn smaller, down to this size, and what still does
    /// not fit is cut with an ellipsis: a name of any length stays inside its box.
    /// </summary>
    public float MinFontSize { get; set; }

    /// <summary>Cut a text that does not fit at its start instead of its end (the end of a name being typed).</summary>
    public bool EllipsisAtStart { get; set; }

    /// <summary>The size the text is drawn at after fitting (the font size unless it had to shrink).</summary>
    public float LaidFontSize
    {
        get
        {
            Layout(RectTransform.Size.X);
            return _fitSize;
        }
    }

    /// <summary>Width of the widest laid-out line at the laid size, reference pixels.</summary>
    public float LaidWidth
    {
        get
        {
            Layout(RectTransform.Size.X);
            var w = 0f;
            for (var i = 0; i < _widths.Count; i++) w = MathF.Max(w, _widths[i]);
            return w;
        }
    }

    public const string Ellipsis = "\u2026";

    /// <summary>Distance between baselines as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.15f;

    public TextEffect Effect { get; set; }
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.8f);

    /// <summary>Outline thickness (x) or shadow offset (x right, y up), reference pixels.</summary>
    public Vector2 EffectDistance { get; set; } = new(3, -3);

    /// <summary>Lines of the current layout (at least one; an empty text has one empty line).</summary>
    public int LineCount
    {
        get
        {
            Layout(RectTransform.Size.X);
            return _lines.Count;
        }
    }

    public string GetLine(int index)
    {
        Layout(RectTransform.Size.X);
        return _lines[index];
    }

    /// <summary>Width the text needs without wrapping, reference pixels: its widest line.</summary>
    public float PreferredWidth
    {
        get
        {
            Localise();
            if (_value.IndexOf('\n') < 0) return MeasureWidth(_value, _fontSize, Bold);
            var widest = 0f;
            foreach (var line in _value.Split('\n')) widest = MathF.Max(widest, MeasureWidth(line.TrimEnd('\r'), _fontSize, Bold));
            return widest;
        }
    }

    /// <summary>Height of the laid-out block, reference pixels.</summary>
    public float PreferredHeight
    {
        get
        {
            Layout(RectTransform.Size.X);
            return BlockHeight();
        }
    }

    private float BlockHeight() => _fitSize + (_lines.Count - 1) * _fitSize * LineSpacing;

    // ----- layout -----

    internal void Layout(float width)
    {
        Localise();
        var measure = Measure;
        var fits = MinFontSize > 0f && !Wrap;
        if (ReferenceEquals(_laidValue, _value) && _laidSize == _fontSize && _laidBold == Bold && _laidWrap == Wrap &&
            _laidSpacing == LineSpacing && ReferenceEquals(_laidMeasure, measure) && _laidMin == MinFontSize &&
            _laidFromStart == EllipsisAtStart && (!(Wrap || fits) || _laidWidth == width))
            return;
        _laidMin = MinFontSize;
        _laidFromStart = EllipsisAtStart;
        _fitSize = _fontSize;
        _laidValue = _value;
        _laidSize = _fontSize;
        _laidBold = Bold;
        _laidWrap = Wrap;
        _laidSpacing = LineSpacing;
        _laidMeasure = measure;
        _laidWidth = width;
        _lines.Clear();
        _widths.Clear();

        if (fits && _value.IndexOf('\n') < 0)
        {
            FitLine(width);
            return;
        }
        if (_value.IndexOf('\n') < 0)
        {
            var w = MeasureWidth(_value, _fontSize, Bold);
            if (!Wrap || w <= width)
            {
                _lines.Add(_value);
                _widths.Add(w);
                return;
            }
            WrapParagraph(_value, width);
            return;
        }
        foreach (var raw in _value.Split('\n'))
        {
            var para = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (Wrap) WrapParagraph(para, width);
            else
            {
                _lines.Add(para);
                _widths.Add(MeasureWidth(para, _fontSize, Bold));
            }
        }
    }

    // Widths scale with the size, so one measure finds the size that fits; the measure of the result
    // settles what rounding and hinting leave over.
    private void FitLine(float width)
    {
        var w = MeasureWidth(_value, _fontSize, Bold);
        if (w <= width || width <= 0f)
        {
            _lines.Add(_value);
            _widths.Add(w);
            return;
        }
        var min = MathF.Min(MinFontSize, _fontSize);
        var size = MathF.Max(min, _fontSize * width / w * 0.995f);
        w = MeasureWidth(_value, size, Bold);
        while (w > width && size > min)
        {
            size = MathF.Max(min, size * 0.95f);
            w = MeasureWidth(_value, size, Bold);
        }
        _fitSize = size;
        if (w <= width)
        {
            _lines.Add(_value);
            _widths.Add(w);
            return;
        }
        // At the floor and still too wide: the most characters that fit beside an ellipsis, found by
        // halving, never splitting a character outside the basic plane.
        int lo = 0, hi = _value.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (MeasureWidth(Cut(mid), size, Bold) <= width) lo = mid;
            else hi = mid - 1;
        }
        var line = Cut(lo);
        _lines.Add(line);
        _widths.Add(MeasureWidth(line, size, Bold));
    }

    private string Cut(int keep)
    {
        if (EllipsisAtStart)
        {
            var from = _value.Length - keep;
            if (from > 0 && from < _value.Length && char.IsLowSurrogate(_value[from])) from++;
            return Ellipsis + _value[from..].TrimStart();
        }
        if (keep > 0 && keep < _value.Length && char.IsLowSurrogate(_value[keep])) keep--;
        return _value[..keep].TrimEnd() + Ellipsis;
    }

    // Greedy: as many words as fit; a word wider than the line stands alone and overflows.
    private void WrapParagraph(string para, float width)
    {
        var start = 0;
        while (start < para.Length && para[start] == ' ') start++;
        if (start >= para.Length)
        {
            _lines.Add("");
            _widths.Add(0);
            return;
        }
        var lineStart = start;
        var lineEnd = start; // end of the last word that fits
        var i = start;
        while (i <= para.Length)
        {
            var wordEnd = para.IndexOf(' ', i);
            if (wordEnd < 0) wordEnd = para.Length;
            var candidate = para[lineStart..wordEnd];
            if (lineEnd > lineStart && MeasureWidth(candidate, _fontSize, Bold) > width)
            {
                AddLine(para[lineStart..lineEnd]);
                lineStart = i;
                while (lineStart < para.Length && para[lineStart] == ' ') lineStart++;
                lineEnd = lineStart;
                continue;
            }
            lineEnd = wordEnd;
            i = wordEnd + 1;
            while (i < para.Length && para[i] == ' ') i++;
            if (wordEnd >= para.Length) break;
        }
        if (lineEnd > lineStart) AddLine(para[lineStart..lineEnd]);
    }

    private void AddLine(string line)
    {
        _lines.Add(line);
        _widths.Add(MeasureWidth(line, _fontSize, Bold));
    }

    /// <summary>
    /// The box of one laid-out line in the element's local units (relative to its pivot): lower-left corner,
    /// the line's measured width and the font size as its height.
    /// </summary>
    internal Rect LineRect(int index, Rect local)
    {
        var block = BlockHeight();
        var vertical = (int)Alignment / 3; // 0 upper, 1 middle, 2 lower
        var horizontal = (int)Alignment % 3; // 0 left, 1 centre, 2 right
        var top = vertical switch
        {
            0 => local.YMax,
            1 => local.Y + local.Height * 0.5f + block * 0.5f,
            _ => local.Y + block,
        };
        var lineTop = top - index * _fitSize * LineSpacing;
        var w = _widths[index];
        var x = horizontal switch
        {
            0 => local.X,
            1 => local.X + local.Width * 0.5f - w * 0.5f,
            _ => local.XMax - w,
        };
        return new Rect(x, lineTop - _fitSize, w, _fitSize);
    }

    internal int LaidLineCount => _lines.Count;

    /// <summary>The fitted size of the last layout, without laying out again.</summary>
    internal float LaidSizeAsIs => _fitSize;
    internal string LaidLine(int index) => _lines[index];
}
