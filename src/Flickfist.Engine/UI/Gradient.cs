namespace Flickfist.Engine;

/// <summary>
/// Colours blended linearly between keys. Inputs are clamped to 0..1; before the first key the first
/// colour holds, after the last key the last one. Alpha is blended with the colour.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _keys = [];

    public Gradient() { }

    public Gradient(params GradientColorKey[] keys) => ColorKeys = keys;

    /// <summary>From evenly spaced colours: the first at 0, the last at 1.</summary>
    public static Gradient Even(params Color[] colors)
    {
        var keys = new GradientColorKey[colors.Length];
        for (var i = 0; i < colors.Length; i++)
            keys[i] = new GradientColorKey(colors[i], colors.Length == 1 ? 0 : (float)i / (colors.Length - 1));
        return new Gradient(keys);
    }

    /// <summary>The keys, sorted by time when set. An empty gradient evaluates to white.</summary>
    public GradientColorKey[] ColorKeys
    {
        get => _keys;
        set
        {
            var copy = (GradientColorKey[])value.Clone();
            // Stable by time so two keys at one time keep their given order (a hard edge).
            for (var i = 1; i < copy.Length; i++)
            {
                var k = copy[i];
                var j = i - 1;
                while (j >= 0 && copy[j].Time > k.Time) { copy[j + 1] = copy[j]; j--; }
                copy[j + 1] = k;
            }
            _keys = copy;
        }
    }

    public Color Evaluate(float t)
    {
        var keys = _keys;
        if (keys.Length == 0) return Color.White;
        if (float.IsNaN(t)) t = 0;
        t = MathEx.Clamp01(t);
        if (t <= keys[0].Time) return keys[0].Color;
        for (var i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            var span = b.Time - a.Time;
            return span <= 0 ? b.Color : Color.Lerp(a.Color, b.Color, (t - a.Time) / span);
        }
        return keys[^1].Color;
    }
}
