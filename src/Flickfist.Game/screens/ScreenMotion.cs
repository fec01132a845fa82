using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>The screens' recurring moves, all in game time.</summary>
internal static class ScreenMotion
{
    /// <summary>
    /// The pop of a text or a panel: up to double size in 0.15 s, back to normal in 0.1 s; never larger than
    /// keeps a text inside its box or a panel on the screen.
    /// </summary>
    public static void Pop(Transform t) => Pop(t, 2f);

    public static void Pop(Transform t, float wanted)
    {
        FitText.Now(t);
        t.TweenScale(PopFit.Peak(t, wanted), 0.15f).OnComplete(() => t.TweenScale(1f, 0.1f));
    }

    /// <summary>Whole numbers as the player sees them: plain digits, a leading "-" when negative.</summary>
    public static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A count-up shows a new number every frame; each label is made once and kept.
    private static readonly string?[] Gains = new string?[10000];

    /// <summary>Makes every label a count-up to <paramref name="end"/> can show, so the count itself makes none.</summary>
    public static void PrepareGains(int end)
    {
        for (var v = 0; v <= end && v < Gains.Length; v++) Gains[v] ??= "+" + Number(v);
    }

    /// <summary>A reward as "+N".</summary>
    public static string Gain(int value) =>
        (uint)value < (uint)Gains.Length ? Gains[value] ??= "+" + Number(value) : "+" + Number(value);
}
