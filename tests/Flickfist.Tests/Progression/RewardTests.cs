/*
 * Sets flick counts directly on the human player of a loaded scene and asks GameMgr what the match
 * would pay, so no match is played. The Earnings level takes another route: it goes into the
 * account before the scene loads, and the managers start from it.
 */
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>The trophies and currency that a finished match pays, from the player's flicks and the Earnings level.</summary>
public class RewardTests
{
    private static GameMgr MatchWith(ProgressScene scene, int flicks, int perfect)
    {
        var human = (Player)scene.Gm.Player;
        human.Flicks = flicks;
        human.PerfectFlicks = perfect;
        return scene.Gm;
    }

    /// <summary>
    /// The rows fit 1 + flicks + 2 × perfect, halved for a loss: 3 flicks and 2 perfect ones win 1
    /// + 3 + 4 = 8.
    /// </summary>
    [Theory]
    // A loss halves the amount and rounds halves to even: 0.5 → 0, 1.5 → 2, 2.5 → 2.
    [InlineData(false, 0, 0, 0)]
    [InlineData(false, 1, 0, 1)]
    [InlineData(false, 2, 0, 2)]
    [InlineData(false, 4, 0, 2)]
    [InlineData(false, 3, 1, 3)]
    [InlineData(true, 0, 0, 1)]
    [InlineData(true, 4, 0, 5)]
    [InlineData(true, 3, 2, 8)]
    public void Trophies_count_flicks_once_and_perfect_flicks_twice(bool won, int flicks, int perfect, int expected)
    {
        using var scene = ProgressScene.Load();
        Assert.Equal(expected, MatchWith(scene, flicks, perfect).GetTrophy(won));
    }

    /// <summary>
    /// The rows fit 100 + 10 per flick + 25 per perfect flick, plus 1% per level, times 1.5 for a
    /// win. With 3 flicks, 2 perfect and level 4 that is 180 × 1.04 × 1.5 = 280.8, paid as 281.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0, 0, 150)]
    [InlineData(false, 0, 0, 0, 100)]
    [InlineData(true, 0, 0, 10, 165)]
    [InlineData(false, 0, 0, 10, 110)]
    [InlineData(false, 3, 2, 0, 180)]
    [InlineData(true, 3, 2, 4, 281)]
    [InlineData(true, 2, 0, 5, 189)] // 188.99998 in single precision
    // Exact halves go to the even neighbour: 151.5 → 152, 154.5 → 154.
    [InlineData(true, 0, 0, 1, 152)]
    [InlineData(true, 0, 0, 3, 154)]
    public void Earnings_grow_with_flicks_and_the_upgrade_and_by_half_for_a_win(bool won, int flicks, int perfect, int earnings, int expected)
    {
        using var scene = ProgressScene.Load(a => ProgressScene.SetLevels(a, 0, 0, earnings));
        Assert.Equal(expected, MatchWith(scene, flicks, perfect).GetEarnings(won));
    }

    [Fact]
    public void Only_the_earnings_upgrade_changes_the_pay()
    {
        // Strength and Accuracy are raised while Earnings stays at 0, so the pay must remain the
        // plain 150 of a win.
        using var scene = ProgressScene.Load(a => ProgressScene.SetLevels(a, 9, 9, 0));
        Assert.Equal(150, MatchWith(scene, 0, 0).GetEarnings(true));
    }
}
