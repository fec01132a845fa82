using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A league's badge, drawn by the game: a medallion in the league's colour with a darker rim, the
/// league's initial struck in its middle, one pip round its lower edge for each step up the ladder, and
/// from the second league on a star behind it whose points, size and gold grow with each league, so the
/// badge itself says how high the league stands.
/// </summary>
public class LeagueBadge : Behaviour
{
    // ----- scene data -----
    internal Image Burst = null!;
    internal Image Rim = null!;
    internal Image Face = null!;
    internal Image Shine = null!;
    internal Text Initial = null!;
    internal Image[] Pips = [];

    /// <summary>How far from the badge's centre the pips sit, reference pixels (scene data).</summary>
    internal float PipRadius;

    /// <summary>The badge's width, reference pixels (scene data).</summary>
    internal float Size;

    private const int BurstPixels = 128;
    private static readonly Texture2D?[] Bursts = new Texture2D?[16];

    /// <summary>The star behind a league's badge: two more points for each league climbed.</summary>
    internal static int BurstPoints(int tier) => tier <= 0 ? 0 : 6 + 2 * tier;

    /// <summary>A white star of this many points on a clear ground, its edge smoothed; made once a process.</summary>
    internal static Texture2D BurstTexture(int points)
    {
        var slot = Math.Clamp(points / 2, 0, Bursts.Length - 1);
        return Bursts[slot] ??= new Texture2D(BurstPixels, BurstPixels, t => PaintBurst(t, points)) { Repeat = false };
    }

    private static void PaintBurst(Texture2D t, int points)
    {
        var c = (BurstPixels - 1) / 2f;
        for (var y = 0; y < BurstPixels; y++)
            for (var x = 0; x < BurstPixels; x++)
            {
                var dx = x - c;
                var dy = y - c;
                var r = MathF.Sqrt(dx * dx + dy * dy) / c;
                var turn = (MathF.Atan2(dy, dx) / MathF.Tau + 1.25f) * points;
                // 0 on a point's tip, 1 halfway between two points.
                var between = MathF.Abs(turn - MathF.Floor(turn) - 0.5f) * 2f;
                var reach = 0.98f - 0.3f * between;
                var a = MathEx.Clamp01((reach - r) / 0.025f + 0.5f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.MarkChanged();
    }

    /// <summary>Paints the badge of the league at this place on the ladder (0 is the first league).</summary>
    public void Paint(Ranks league, int tier)
    {
        var c = league.Color;
        var points = BurstPoints(tier);
        Burst.GameObject.SetActive(points > 0);
        if (points > 0)
        {
            Burst.Texture = BurstTexture(points);
            // Deeper into gold, and wider, with every league.
            Burst.Color = Color.Lerp(c, ScreenPalette.Gold, Math.Clamp(0.2f + 0.1f * tier, 0f, 0.9f));
            var s = Size * (1.3f + 0.03f * tier);
            Burst.RectTransform.SizeDelta = new System.Numerics.Vector2(s, s);
        }
        Rim.Color = new Color(c.R * 0.55f, c.G * 0.55f, c.B * 0.55f);
        Face.Color = c;
        Shine.Color = Color.Lerp(c, Color.White, 0.55f) with { A = 0.8f };
        Initial.Value = league.Name.Length > 0 ? league.Name[..1].ToUpperInvariant() : "";
        Initial.Color = new Color(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f);
        // The pips shown are spread evenly either side of the bottom of the rim.
        var shown = Math.Clamp(tier + 1, 1, Pips.Length);
        for (var i = 0; i < Pips.Length; i++)
        {
            var on = i < shown;
            Pips[i].GameObject.SetActive(on);
            if (!on) continue;
            var a = MathF.PI * (1.5f + (i - (shown - 1) * 0.5f) * 0.12f);
            Pips[i].RectTransform.AnchoredPosition = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a)) * PipRadius;
        }
    }
}
