using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Keeps a text inside its box and a pop inside the screen: how wide a text lays out, the font size at
/// which it fits its box, and the largest scale a text or a panel may pop to without spilling out.
/// </summary>
internal static class PopFit
{
    /// <summary>The widest line of the text as its layout measures it, with its outline, reference pixels.</summary>
    public static float TextWidth(Text text) => TextWidth(text.Displayed, text.FontSize, text.Bold, text);

    private static float TextWidth(string value, float size, bool bold, Text style)
    {
        var widest = 0f;
        var start = 0;
        while (start <= value.Length)
        {
            var end = value.IndexOf('\n', start);
            if (end < 0) end = value.Length;
            widest = MathF.Max(widest, Text.MeasureWidth(value[start..end], size, bold));
            start = end + 1;
        }
        return widest + Outline(style);
    }

    private static float Outline(Text style) => style.Effect == TextEffect.None ? 0f : 2f * MathF.Abs(style.EffectDistance.X);

    /// <summary>
    /// The design size grown by the player's text size, no taller than the text's box (a box made for its
    /// text at 100 % holds it no larger), and never below the design size.
    /// </summary>
    public static float Grown(Text text, float designSize, float scale)
    {
        if (scale <= 1f) return designSize;
        var tall = text.RectTransform.Size.Y;
        var grown = designSize * scale;
        return tall > 0f ? MathF.Max(designSize, MathF.Min(grown, tall)) : grown;
    }

    /// <summary>Sets the font to its design size, or smaller (down to half) until the widest line fits the text's box.</summary>
    public static void ShrinkToFit(Text text, float designSize) => ShrinkToFit(text, designSize, designSize * 0.5f);

    /// <summary>Sets the font to <paramref name="size"/>, or smaller (down to <paramref name="floor"/>) until the widest line fits the text's box.</summary>
    public static void ShrinkToFit(Text text, float designSize, float floor)
    {
        var box = text.RectTransform.Size.X;
        var size = designSize;
        if (box > 0f)
        {
            var width = TextWidth(text.Displayed, designSize, text.Bold, text);
            // The outline keeps its width whatever the size; the letters shrink into what is left.
            var outline = Outline(text);
            if (width > box) size = MathF.Max(MathF.Min(floor, designSize), designSize * (box - outline - 1f) / MathF.Max(1f, width - outline));
        }
        text.FontSize = size;
    }

    /// <summary>
    /// The largest scale up to <paramref name="wanted"/> (and never below 1) at which the element fits: a text
    /// with its widest line inside its own box, a panel inside its canvas. With reduced motion, a quarter of
    /// the growth wanted.
    /// </summary>
    public static float Peak(Transform t, float wanted)
    {
        // Reduced motion: a pop grows a quarter as far, a nudge that still says "new".
        if (UserSettings.Current.ReduceMotion && wanted > 1f) wanted = 1f + (wanted - 1f) * 0.25f;
        var rt = t.GameObject.GetComponent<RectTransform>();
        if (rt == null) return wanted;
        var text = t.GameObject.GetComponent<Text>();
        float room, need;
        if (text != null)
        {
            room = rt.Size.X;
            need = TextWidth(text);
        }
        else
        {
            var canvas = CanvasOf(t);
            if (canvas == null) return wanted;
            room = canvas.Size.X * 0.98f;
            need = rt.Size.X;
            var tall = canvas.Size.Y * 0.98f / MathF.Max(1f, rt.Size.Y);
            wanted = MathF.Min(wanted, tall);
        }
        if (need <= 0f) return wanted;
        return MathF.Max(1f, MathF.Min(wanted, room / need));
    }

    private static Canvas? CanvasOf(Transform t)
    {
        Canvas? found = null;
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}

/// <summary>
/// Fits its text into its box whenever the text or the player's text size changes: the design size grown
/// by the text size (as far as the box is tall), then shrunk as needed until the widest line fits.
/// </summary>
public class FitText : Behaviour
{
    /// <summary>The size the text is drawn at when it fits (scene data; the text's own size when left at 0).</summary>
    internal float DesignSize;

    private Text? _text;
    private string? _fitted;
    private float _fittedScale = 1f;

    public override void LateUpdate() => Fit();

    /// <summary>Fits now if the text or the text size changed since the last fit (a screen showing a new text calls it before popping).</summary>
    internal void Fit(bool force = false)
    {
        if (force) _fitted = null;
        // Asked before its object was first switched on, the fitter finds its text itself.
        _text ??= GameObject.GetComponent<Text>();
        if (_text == null || _text.Wrap) return;
        var scale = UserSettings.Current.TextScale;
        // The drawn text, so a change of language refits it too.
        if (ReferenceEquals(_fitted, _text.Displayed) && scale == _fittedScale) return;
        if (DesignSize <= 0f) DesignSize = _text.FontSize;
        _fitted = _text.Displayed;
        _fittedScale = scale;
        var size = PopFit.Grown(_text, DesignSize, scale);
        // A text with a floor size (a name) shrinks and cuts itself in its layout: it is only grown.
        if (_text.MinFontSize > 0f) _text.FontSize = size;
        // Grown, it may still shrink as far as its design size would have: to half of that.
        else PopFit.ShrinkToFit(_text, size, DesignSize * 0.5f);
    }

    /// <summary>Fits the text of this object now, if it carries a fitter.</summary>
    internal static void Now(Transform t) => t.GameObject.GetComponent<FitText>()?.Fit(force: true);
}
