using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using Xunit.Abstractions;

namespace Flickfist.Tests.Hands;

/// <summary>The autoplayer plays whole matches through the pointer alone.</summary>
public class AutoplayerTests(ITestOutputHelper output)
{
    /// <summary>Five minutes of game time: a match neither the clock nor a hit has ended by then is stuck.</summary>
    private const int MatchFrameLimit = 5 * 60 * 60;

    private static HeadlessHost Autoplayed(int seed)
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(seed);
        var autoplayer = new Flickfist.Autoplayer();
        host.BeforeFrame = autoplayer.BeforeFrame;
        return host;
    }

    [Fact]
    public void It_plays_a_match_to_its_end_and_then_the_next_one()
    {
        var host = Autoplayed(3);
        Assert.True(host.RunUntil(() => MatchStats.Results == 1, MatchFrameLimit), "the first match never ended");
        var first = GameMgr.Instance!;
        var player = (Player)first.Player;
        Assert.True(player.Flicks + player.PerfectFlicks > 0);
        Assert.True(first.Player.Hits + first.Enemy.Hits > 0 || first.CurrentStage == States.GameEnd);

        // The scene reloads after the result, and the autoplayer starts the next match from the menu.
        Assert.True(host.RunUntil(() => MatchStats.Results == 2, MatchFrameLimit + 600), "the second match never ended");
        Assert.NotSame(first, GameMgr.Instance);
    }

    [Fact]
    [Trait("Category", "Long")]
    public void Over_a_hundred_seeded_matches_it_never_sticks_and_wins_most_against_the_first_opponents()
    {
        var wins = 0;
        var stuck = new List<string>();
        var hits = 0;
        for (var seed = 1; seed <= 100; seed++)
        {
            var host = Autoplayed(seed);
            if (!host.RunUntil(() => MatchStats.Results > 0, MatchFrameLimit))
            {
                var gm = GameMgr.Instance!;
                stuck.Add($"seed {seed}: {gm.CurrentStage}, clock {gm.GameTime:0.0}");
                continue;
            }
            wins += MatchStats.Wins;
            hits += GameMgr.Instance!.Enemy.Hits;
        }
        output.WriteLine($"autoplayer: {wins} wins in 100 matches against a first opponent (Strength 1, Accuracy 0); {hits} strikes landed");
        Assert.Empty(stuck);
        Assert.True(wins >= 60, $"only {wins} wins in 100");
    }
}
