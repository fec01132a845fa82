using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A league's badge, drawn by the game: a medallion in the league's colour with a darker rim, the
/// league's initial struck in its middle, and one pip round its lower edge for each step up the ladder,
/// so every league has a badge of its own.
/// </summary>
public class LeagueBadge : Behaviour
{
    // ----- scene data -----
    internal Image Rim = null!;
    internal Image Face = null!;
    internal Image Shine = null!;
    internal Text Initial = null!;
    internal Image[] Pips = [];

    /// <summary>How far from the badge's centre the pips sit, reference pixels (scene data).</summary>
    internal float PipRadius;

    /// <summary>Paints the badge of the league at this place on the ladder (0 is the first league).</summary>
    public void Paint(Ranks league, int tier)
    {
        var c = league.Color;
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
