/*
 * Plays matches to a chosen number of hits and checks when they end, what result is recorded and
 * how the hit markers are filled and laid out. PlayedTo builds the rules, which go into
 * MatchScene.Load because the HUD makes its markers, one for each hit, from them. Counter and
 * RedMarkers then read the HUD of the scene held in GameScene.Last, so they are of use only after
 * a load.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Xunit;
using static Flickfist.Tests.Rules.RulesFileTests;

namespace Flickfist.Tests.Rules;

/// <summary>A match played to another number of hits: it ends on that hit, and the HUD counts up to it.</summary>
public class HitsToWinTests
{
    /// <summary>
    /// The rules reader accepts 1 to 10 here; any other number makes RulesFrom throw.
    /// </summary>
    private static GameRules PlayedTo(int hits) => RulesFrom($$"""{ "match": { "hitsToWin": {{hits}} } }""");

    private static Transform Counter(bool player) => player ? GameScene.Last.Hud.Screen.PlayerHitCounter : GameScene.Last.Hud.Screen.EnemyHitCounter;

    /// <summary>
    /// A marker counts as filled when its image has exactly the hit colour. Each child of the
    /// counter must carry an Image, or the lookup fails.
    /// </summary>
    private static int RedMarkers(bool player)
    {
        var counter = Counter(player);
        var red = 0;
        for (var i = 0; i < counter.ChildCount; i++)
            if (counter.GetChild(i).GameObject.GetComponent<Image>()!.Color == GameUI.HitColor) red++;
        return red;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Struck_as_often_as_the_rules_say_the_human_loses_at_once_with_every_marker_filled(int hits)
    {
        var m = MatchScene.Load(rules: PlayedTo(hits));
        Assert.Equal(hits, Counter(true).ChildCount);
        Assert.Equal(hits, Counter(false).ChildCount);
        m.StartFirstRound(playerFirst: true, botAccuracy: 150);
        for (var hit = 1; hit <= hits; hit++)
        {
            m.HumanLosesExchange();
            m.HumanDropsFist();
            m.UntilJudged();
            Assert.Equal(hit, m.Player.Hits);
            Assert.Equal(hit, RedMarkers(true));
            // No next round follows the deciding hit, so waiting for one would run into the
            // 240-frame limit. Played to 5, the loop checks that the match is still open after
            // hits 1 to 4 and leaves on the fifth.
            if (hit == hits) break;
            Assert.False(m.Gm.MatchEnded, $"the match ended on hit {hit} of {hits}");
            m.Until(() => m.Gm.CurrentStage == States.PlayerFlick && !m.Gm.Transitioning, 240, "the next round");
        }
        Assert.True(m.Gm.MatchEnded);
        Assert.Equal(States.DamagePlayer, m.Gm.CurrentStage);
        // One result, no win and one loss: the end of the match is recorded once.
        Assert.Equal((1, 0, 1), (MatchStats.Results, MatchStats.Wins, MatchStats.Losses));
        Assert.Equal(0, RedMarkers(false));
    }

    [Fact]
    public void Played_to_one_hit_the_humans_first_strike_wins_and_is_followed_down_the_table()
    {
        var m = MatchScene.Load(rules: PlayedTo(1));
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.HumanShoots(chargeFrames: 5);
        // Every shot of the human's can decide this match: the camera follows the first.
        Assert.True(m.Gm.FollowCoin);
        m.UntilJudged();
        Assert.True(m.Gm.MatchEnded);
        Assert.Equal(1, m.Enemy.Hits);
        Assert.Equal((1, 1, 0), (MatchStats.Results, MatchStats.Wins, MatchStats.Losses));
        Assert.Equal(1, RedMarkers(false));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(10)]
    public void Each_corner_draws_a_marker_a_hit_apart_from_each_other_inside_the_corner_and_below_its_caption(int hits)
    {
        MatchScene.Load(rules: PlayedTo(hits));
        var hud = GameScene.Last.Hud.Screen;
        hud.Show();
        foreach (var side in (ReadOnlySpan<string>)["Player", "Enemy"])
        {
            var panel = hud.Panel.Transform;
            var corner = panel.FindDeep(side + "Corner")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            var caption = panel.FindDeep(side + "DamageLabel")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
            var slots = panel.FindDeep(side + "HitSlots")!;
            Assert.Equal(hits, slots.ChildCount);
            var rings = Enumerable.Range(0, hits).Select(i => slots.GetChild(i).GameObject.GetComponent<RectTransform>()!.ScreenRect).ToList();
            foreach (var r in rings)
            {
                // Y grows upwards, so a marker's top edge must not pass the caption's bottom edge.
                Assert.True(r.XMin >= corner.XMin && r.XMax <= corner.XMax && r.YMin >= corner.YMin && r.YMax <= caption.YMin,
                    $"{side} marker {r} outside its corner {corner} or over the caption {caption}");
                // Still a ring to read at 540 × 960: at least half the three-hit match's ring of 62 in a corner 330 wide.
                Assert.True(r.Width >= 31f * corner.Width / 330f, $"{side} marker {r} too small in {corner}");
            }
            // Each pair is compared once. Markers are taken as circles: centres at least the sum
            // of the two radii apart means they may touch but not overlap. With one hit there is
            // no pair to compare.
            for (var a = 0; a < hits; a++)
                for (var b = a + 1; b < hits; b++)
                    Assert.True(Vector2.Distance(rings[a].Center, rings[b].Center) >= (rings[a].Width + rings[b].Width) / 2, $"{side} markers {a} and {b} overlap: {rings[a]}, {rings[b]}");
            // The first hit fills the marker nearest the corner's outer edge.
            var outer = side == "Player" ? rings.Min(r => r.XMin) : rings.Max(r => r.XMax);
            Assert.Equal(outer, side == "Player" ? rings[0].XMin : rings[0].XMax, 0.01f);
        }
    }
}
