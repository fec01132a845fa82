using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Hands;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>
/// The coin's glow says the grade a release would get by its ring's shape as well as its colour, and the
/// colour-blind palette keeps the three grades apart for red-green colour blindness.
/// </summary>
public class GradeCueTests
{
    private static MatchCues Cues => GameScene.Last.Cues;

    /// <summary>The glow's ring and colour with the coin this far across from the hit spot, the finger down.</summary>
    private static (string Ring, Color Colour, FlickGrade Grade) GlowAt(float dx, bool colourBlind)
    {
        var t = new HandsTable();
        UserSettings.Current.ColourBlindPalette = colourBlind;
        t.Rally(States.PlayerFlick, t.BesideHitSpot(dx));
        Pointer.Down(t.Host, HandsTable.Finger);
        for (var i = 0; i < 10; i++) Pointer.Move(t.Host, HandsTable.Finger);
        var ring = Cues.CoinGuide.Texture;
        var name = ReferenceEquals(ring, Cues.GoodRing) ? "good" : ReferenceEquals(ring, Cues.PerfectRing) ? "perfect"
            : ReferenceEquals(ring, Cues.CrashRing) ? "crash" : "another";
        return (name, Cues.CoinGuide.Color with { A = 1f }, Cues.GuideGrade);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_grade_glows_in_a_ring_of_its_own_in_either_palette(bool colourBlind)
    {
        var good = GlowAt(-0.10f, colourBlind);
        var perfect = GlowAt(-0.14f, colourBlind);
        var crash = GlowAt(0.03f, colourBlind);
        Assert.Equal((FlickGrade.Good, FlickGrade.Perfect, FlickGrade.Bad), (good.Grade, perfect.Grade, crash.Grade));
        Assert.Equal(("good", "perfect", "crash"), (good.Ring, perfect.Ring, crash.Ring));
        Assert.Equal(colourBlind ? GradeColours.SkyBlue : ScreenPalette.Green, good.Colour);
        Assert.Equal(colourBlind ? GradeColours.Yellow : ScreenPalette.Gold, perfect.Colour);
        Assert.Equal(colourBlind ? GradeColours.Crimson : MatchCues.CrashRed, crash.Colour);
    }

    /// <summary>The ring's alpha, 0 to 1, at a distance from its centre (1 the rim) and an angle.</summary>
    private static float AlphaAt(Texture2D t, float d, float angle)
    {
        var c = (t.Width - 1) / 2f;
        var x = (int)MathF.Round(c + MathF.Cos(angle) * d * c);
        var y = (int)MathF.Round(c + MathF.Sin(angle) * d * c);
        return t.Pixels[(y * t.Width + x) * 4 + 3] / 255f;
    }

    /// <summary>Of 360 points round a circle of the ring, the share brighter than half.</summary>
    private static float LitShare(Texture2D t, float d) =>
        Enumerable.Range(0, 360).Count(i => AlphaAt(t, d, i * MathF.PI / 180f) > 0.5f) / 360f;

    [Fact]
    public void The_good_ring_is_whole_the_perfect_one_has_rays_and_the_crash_one_is_broken()
    {
        _ = new HandsTable();
        var (good, perfect, crash) = (Cues.GoodRing, Cues.PerfectRing, Cues.CrashRing);
        // On the band: whole for good and perfect, in dashes with gaps for a crash.
        Assert.Equal(1f, LitShare(good, 0.72f));
        Assert.Equal(1f, LitShare(perfect, 0.72f));
        Assert.InRange(LitShare(crash, 0.72f), 0.4f, 0.8f);
        // Beyond the band only the perfect ring shows anything: its rays, a few narrow spokes.
        Assert.Equal(0f, LitShare(good, 0.9f));
        Assert.Equal(0f, LitShare(crash, 0.9f));
        Assert.InRange(LitShare(perfect, 0.9f), 0.03f, 0.3f);
    }

    // Machado, Oliveira and Fernandes (2009), severity 1, on linear RGB.
    private static readonly float[,] Deuteranopia =
        { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    private static readonly float[,] Protanopia =
        { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };

    private static float Linear(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);

    /// <summary>The colour as seen with the deficiency, in linear RGB.</summary>
    private static (float R, float G, float B) Seen(Color c, float[,] m)
    {
        var (r, g, b) = (Linear(c.R), Linear(c.G), Linear(c.B));
        float Row(int i) => Math.Clamp(m[i, 0] * r + m[i, 1] * g + m[i, 2] * b, 0f, 1f);
        return (Row(0), Row(1), Row(2));
    }

    private static (float L, float A, float B) Lab((float R, float G, float B) c)
    {
        var x = (0.4124f * c.R + 0.3576f * c.G + 0.1805f * c.B) / 0.9505f;
        var y = 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        var z = (0.0193f * c.R + 0.1192f * c.G + 0.9505f * c.B) / 1.089f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return (116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static float Difference(Color a, Color b, float[,] m)
    {
        var (p, q) = (Lab(Seen(a, m)), Lab(Seen(b, m)));
        return MathF.Sqrt((p.L - q.L) * (p.L - q.L) + (p.A - q.A) * (p.A - q.A) + (p.B - q.B) * (p.B - q.B));
    }

    public static TheoryData<string> Deficiencies => new() { "deuteranopia", "protanopia" };

    [Theory]
    [MemberData(nameof(Deficiencies))]
    public void The_colour_blind_palettes_grades_stay_far_apart_as_a_colour_blind_player_sees_them(string deficiency)
    {
        var m = deficiency == "deuteranopia" ? Deuteranopia : Protanopia;
        var grades = new[] { GradeColours.SkyBlue, GradeColours.Yellow, GradeColours.Crimson };
        // A colour difference (CIE 1976) of 40 is two colours no one takes for each other; the usual
        // green, gold and red come to about 30 for these players.
        for (var i = 0; i < grades.Length; i++)
            for (var j = i + 1; j < grades.Length; j++)
                Assert.True(Difference(grades[i], grades[j], m) >= 40f, $"{grades[i]} and {grades[j]} differ by {Difference(grades[i], grades[j], m):0} with {deficiency}");
    }
}
