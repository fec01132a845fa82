using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>The toss that opens a duel favours neither end of the table.</summary>
public class DuelTossTests
{
    [Fact]
    public void Over_many_seeds_the_toss_gives_each_player_the_first_flick_about_half_the_time()
    {
        const int seeds = 240;
        var near = 0;
        for (var seed = 1; seed <= seeds; seed++)
        {
            var duel = new DuelTable(seed);
            duel.Until(() => duel.Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 60 * 10, "the toss to land");
            if (duel.Gm.CurrentStage == States.PlayerFlick) near++;
        }
        // One throw with a spin of 20 whole values lands heads in about 60 % of seeds; whoever heads stands
        // for must be drawn for each duel, or the bottom player starts that often. 240 fair tosses fall
        // outside 42-58 % about one time in a hundred seed sets, and these seeds are fixed.
        Assert.InRange(near, seeds * 42 / 100, seeds * 58 / 100);
    }
}
