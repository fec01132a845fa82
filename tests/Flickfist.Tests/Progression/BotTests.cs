/*
 * Checks how SetupBotStats fills the opponent from the player's progress and how GetBotName picks
 * a name. Each test loads a ProgressScene with an edited account, then calls the game manager and
 * reads the stats from the shared Enemy, so the scene has to come first. The stat rules are tested
 * in their order of precedence: no trophies, then the third match, then random draws from the
 * player's levels and trophies. The name tests sample many draws and check the shares and the ends
 * of the number range.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>The opponent made up for the player: its stats from the player's progress, and its name.</summary>
public class BotTests
{
    /// <summary>
    /// Looked up through the current GameMgr at each use, so it works only while a scene is loaded.
    /// </summary>
    private static Enemy Bot => (Enemy)GameMgr.Instance!.Enemy;

    /// <summary>
    /// The stats are first set to -7, which no rule yields, so a stat that SetupBotStats leaves
    /// untouched shows up in the result.
    /// </summary>
    private static (int Strength, int Accuracy, int Wins) StatsAfterSetup(GameMgr gm)
    {
        var bot = Bot;
        bot.Strength = bot.Accuracy = bot.Wins = -7;
        gm.SetupBotStats();
        return (bot.Strength, bot.Accuracy, bot.Wins);
    }

    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(0, 5, 5, 3)]
    [InlineData(0, 2, 20, 20)] // no trophies beats the third-match rule
    [InlineData(-3, 7, 4, 4)]
    public void A_player_without_trophies_meets_the_weakest_bot(int trophies, int games, int strength, int accuracy)
    {
        using var scene = ProgressScene.Load(a =>
        {
            a.Trophy = trophies;
            a.Games = games;
            ProgressScene.SetLevels(a, strength, accuracy, 0);
        });
        // Zero or negative trophies win over the other rules: even two games played, which would
        // otherwise bring the strong bot, gives strength 1.
        Assert.Equal((1, 0, 0), StatsAfterSetup(scene.Gm));
        // The flick behaviour follows the stats at once.
        Assert.Equal(0.25f, Bot.BadFlickChance);
        Assert.Equal(0.01f + 1f / 10000f, Bot.FlickPowerIncrease);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(40, 12, 30)]
    public void The_third_match_is_against_the_same_strong_bot(int trophies, int strength, int accuracy)
    {
        using var scene = ProgressScene.Load(a =>
        {
            a.Trophy = trophies;
            a.Games = 2;
            ProgressScene.SetLevels(a, strength, accuracy, 0);
        });
        // Games = 2 makes the coming match the third. Trophies and levels differ between the rows,
        // but the stats do not.
        Assert.Equal((42, 61, 212), StatsAfterSetup(scene.Gm));
        Assert.Equal(0.01f + 42f / 10000f, Bot.FlickPowerIncrease);
    }

    [Theory]
    // level → drawn from [round(level / 4), round(level × 2)); the ends of each range must be reached.
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 1)]
    [InlineData(2, 0, 3)] // round(0.5) is 0
    [InlineData(3, 1, 5)]
    [InlineData(10, 2, 19)] // round(2.5) is 2
    public void Drawn_stats_range_from_a_quarter_to_below_twice_the_players_level(int level, int low, int high)
    {
        using var scene = ProgressScene.Load(a =>
        {
            a.Trophy = level == 0 ? 1 : level; // any trophies, so the drawn rule applies
            a.Games = 5;
            ProgressScene.SetLevels(a, level, level, 0);
        });
        // One set each for strength, accuracy and wins. The widest range here has 18 values (2 to
        // 19), so 600 draws leave hardly any chance of missing one.
        var seen = new HashSet<int>[3] { new(), new(), new() };
        for (var i = 0; i < 600; i++)
        {
            var (s, acc, w) = StatsAfterSetup(scene.Gm);
            seen[0].Add(s);
            seen[1].Add(acc);
            // At level 0 the account holds 1 trophy, so wins can be 0 or 1 and do not follow the
            // row's range.
            if (level > 0) seen[2].Add(w);
        }
        var expected = Enumerable.Range(low, high - low + 1);
        Assert.Equal(expected, seen[0].Order());
        Assert.Equal(expected, seen[1].Order());
        if (level > 0) Assert.Equal(expected, seen[2].Order());
    }

    [Fact]
    public void Stats_are_drawn_strength_then_accuracy_then_wins()
    {
        using var scene = ProgressScene.Load(a =>
        {
            a.Trophy = 40;
            a.Games = 9;
            ProgressScene.SetLevels(a, 30, 70, 0);
        });
        // Seeded after loading, so draws made by the load do not count. The second InitState
        // rewinds to the same start; two draws swapped in the game would then give other numbers.
        // For strength 30 the range is round(7.5) = 8 to below 60.
        GameRandom.InitState(99);
        var strength = GameRandom.Range(8, 60);
        var accuracy = GameRandom.Range(18, 140);
        var wins = GameRandom.Range(10, 80);
        GameRandom.InitState(99);
        Assert.Equal((strength, accuracy, wins), StatsAfterSetup(scene.Gm));
    }

    [Fact]
    public void About_one_name_in_three_is_made_up_and_every_list_entry_can_come()
    {
        using var scene = ProgressScene.Load();
        var gm = scene.Gm;
        gm.BotNames = new List<string> { "Ada", "Bo", "Cy", "Di" };
        var counts = new Dictionary<string, int>();
        var generated = 0;
        // With four names, 6000 draws give about 500 times Ada and 2500 generated names, so the
        // margins of 150 and 200 below are wide.
        const int draws = 6000;
        for (var i = 0; i < draws; i++)
        {
            var name = gm.GetBotName();
            if (name.StartsWith("Dorvels#", StringComparison.Ordinal)) generated++;
            else counts[name] = counts.GetValueOrDefault(name) + 1;
        }
        Assert.Equal(new[] { "Ada", "Bo", "Cy", "Di" }, counts.Keys.Order());
        // Index 0 only takes draws below 0.5 of the range [0, 6]: a twelfth.
        Assert.InRange(counts["Ada"], draws / 12 - 150, draws / 12 + 150);
        // Draws from 3.5 up (rounded to 4 or more) are generated: 2.5 of 6.
        Assert.InRange(generated, draws * 2.5 / 6 - 200, draws * 2.5 / 6 + 200);
    }

    [Fact]
    public void An_empty_name_list_gives_generated_names_with_four_digits_never_9999()
    {
        using var scene = ProgressScene.Load();
        var gm = scene.Gm;
        gm.BotNames = new List<string>();
        var highest = 0;
        var lowest = int.MaxValue;
        // Enough draws that each of the 8999 numbers turns up about twenty times: a top end of 9999
        // would show.
        for (var i = 0; i < 180_000; i++)
        {
            var name = gm.GetBotName();
            Assert.StartsWith("Dorvels#", name);
            var number = int.Parse(name.AsSpan(8));
            Assert.Equal(4, name.Length - 8);
            highest = Math.Max(highest, number);
            lowest = Math.Min(lowest, number);
        }
        Assert.Equal(1000, lowest);
        Assert.Equal(9998, highest);
    }

    [Fact]
    public void Every_name_rerolls_the_bot()
    {
        using var scene = ProgressScene.Load(a =>
        {
            a.Trophy = 30;
            a.Games = 8;
            ProgressScene.SetLevels(a, 20, 20, 0);
        });
        var bot = Bot;
        bot.Strength = bot.Accuracy = bot.Wins = -1;
        // Only the side effect counts here. -1 lies outside each range below, so a name drawn
        // without a reroll would fail.
        scene.Gm.GetBotName();
        Assert.InRange(bot.Strength, 5, 39);
        Assert.InRange(bot.Accuracy, 5, 39);
        Assert.InRange(bot.Wins, 8, 59); // round(7.5) is 8
    }
}
