using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The colours that say how a flick goes or went: the coin's glow, the grade at the hand and the HUD's
/// news. The usual set is green, gold and red, which red-green colour blindness (about one man in twelve)
/// runs together; the colour-blind set is sky blue and yellow (from Okabe and Ito's palette) and a deep
/// crimson, which stay apart by hue or, for the crimson against the yellow, by lightness.
/// Colour is never the only cue: the glow's ring has a shape of its own for each grade.
/// </summary>
internal static class GradeColours
{
    public static readonly Color SkyBlue = new(0.34f, 0.71f, 0.91f);
    public static readonly Color Yellow = new(0.94f, 0.89f, 0.26f);
    public static readonly Color Crimson = new(0.75f, 0.0f, 0.10f);

    private static bool ColourBlind => UserSettings.Current.ColourBlindPalette;

    /// <summary>A good flick, and good news.</summary>
    public static Color Good => ColourBlind ? SkyBlue : ScreenPalette.Green;

    /// <summary>A perfect flick, and the best news.</summary>
    public static Color Perfect => ColourBlind ? Yellow : ScreenPalette.Gold;

    /// <summary>A flick that crashed, and bad news.</summary>
    public static Color Bad => ColourBlind ? Crimson : ScreenPalette.Red;

    /// <summary>The glow where a release would crash the coin: deeper than the news's red, to stand off the wood.</summary>
    public static Color Crash => ColourBlind ? Crimson : MatchCues.CrashRed;
}
