using Flickfist.Engine;
using Flickfist.Game;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>The league's badge as the menu and the rank-up panel draw it.</summary>
public class LeagueBadgeTests
{
    // The points of a star drawn in a texture: how often its edge crosses a circle between its tips and hollows.
    private static int Points(Texture2D t)
    {
        var px = t.Pixels;
        var c = (t.Width - 1) / 2f;
        var crossings = 0;
        var wasIn = false;
        const int steps = 1440;
        for (var i = 0; i <= steps; i++)
        {
            var a = MathF.Tau * i / steps;
            var x = (int)MathF.Round(c + MathF.Cos(a) * c * 0.83f);
            var y = (int)MathF.Round(c + MathF.Sin(a) * c * 0.83f);
            // Counted in and out with a margin, so the pixel grid along the edge cannot count one twice.
            var alpha = px[(y * t.Width + x) * 4 + 3];
            if (alpha > 200 && !wasIn)
            {
                if (i > 0) crossings++;
                wasIn = true;
            }
            else if (alpha < 55)
            {
                wasIn = false;
            }
        }
        return crossings;
    }

    [Fact]
    public void Each_league_has_a_badge_of_its_own_whose_star_gains_points_and_size_up_the_ladder()
    {
        using var s = new ScreensScene();
        var badge = Refs.Menu.Badge;
        var ranks = RankMgr.Instance!.Ranks;
        var looks = new HashSet<string>();
        var lastPoints = -1;
        var lastSize = 0f;
        for (var tier = 0; tier < ranks.Length; tier++)
        {
            badge.Paint(ranks[tier], tier);
            var burst = badge.Burst;
            var points = burst.GameObject.ActiveSelf ? Points(burst.Texture!) : 0;
            var size = burst.GameObject.ActiveSelf ? burst.RectTransform.SizeDelta.X : 0f;
            Assert.True(points > lastPoints, $"league {tier}: a star of {points} points after one of {lastPoints}");
            Assert.True(size >= lastSize, $"league {tier}: the star {size:0} wide after {lastSize:0}");
            var pips = badge.Pips.Count(p => p.GameObject.ActiveSelf);
            Assert.True(looks.Add($"{points} {pips} {badge.Face.Color} {badge.Initial.Value}"), $"league {tier} looks like another");
            (lastPoints, lastSize) = (points, size);
        }
        // The first league's badge is the plain medallion.
        badge.Paint(ranks[0], 0);
        Assert.False(badge.Burst.GameObject.ActiveSelf);
    }
}
