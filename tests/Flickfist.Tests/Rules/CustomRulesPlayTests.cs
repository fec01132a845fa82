/*
 * Plays scenes under rule sets parsed from short JSON texts and checks that prices, rewards, bots,
 * shots, league tables and screens take their numbers from those rules. Menu and progression tests
 * go through Under, which loads a scene, makes the rules current and reloads it. The match, hands
 * and tutorial tests build their own scene and either pass the rules to Load or call GameRules.Use
 * before play reaches the value under test. A key left out of the JSON keeps its shipped value, so
 * an expected figure may mix both. GameRules.Current is the state the scenes share, and each
 * thread is expected to have its own.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Hands;
using Flickfist.Tests.Match;
using Flickfist.Tests.Progression;
using Flickfist.Tests.Tutorial;
using Xunit;
using static Flickfist.Tests.Rules.RulesFileTests;

namespace Flickfist.Tests.Rules;

/// <summary>A world played by other rules: the scene, its rewards, its opponents and its screens follow them.</summary>
public class CustomRulesPlayTests
{
    /// <summary>The scene started again by <paramref name="rules"/>, for an account shaped by <paramref name="setup"/>.</summary>
    private static ProgressScene Under(GameRules rules, Action<AccountData>? setup = null)
    {
        // The account is shaped on the first load. The rules become current only afterwards, so
        // Reload is what lets values taken at scene start, such as the clock and the price labels,
        // come from them. Without it those would still show the rules in force during Load. The
        // caller disposes the returned scene.
        var scene = ProgressScene.Load(setup);
        GameRules.Use(rules);
        scene.Reload();
        return scene;
    }

    /// <summary>
    /// Single makes a missing or doubled button for the type fail the test here instead of reading
    /// the wrong label.
    /// </summary>
    private static UpgradeButton ButtonFor(UpgradeType type) => ProgressScene.Refs.Menu.Upgrades.Single(b => b.Type == type);

    [Fact]
    public void The_menu_asks_the_rules_prices_and_stops_at_the_rules_last_payable_level()
    {
        var rules = RulesFrom("""{ "prices": { "strengthBase": 200, "strengthGrowth": 2 } }""");
        // Strength stands at level 2, so its next price is 200 × 2^2 = 800. Accuracy is at level 0
        // and its base is not in the JSON, so it keeps the shipped 100.
        using var scene = Under(rules, a => ProgressScene.SetLevels(a, 2, 0, 0));
        Assert.Equal("$ 800", ButtonFor(UpgradeType.Strength).CostText.Value);
        Assert.Equal("$ 100", ButtonFor(UpgradeType.Accuracy).CostText.Value);
        // 200 × 2^23 is the last price below 2^31.
        Assert.Equal(23, UpgradeMgr.MaxLevel(UpgradeType.Strength));
        ProgressScene.Account.Upgrades[UpgradeType.Strength] = 23;
        // The purse covers the price at level 23, 200 × 2^23 = 1,677,721,600, so a shortage of
        // money cannot be what stops the purchase. Only the level limit can, and the level must
        // stay at 23.
        ProgressScene.Account.Currency = int.MaxValue;
        scene.Upgrades.PurchaseUpgrade(UpgradeType.Strength);
        Assert.Equal(23, ProgressScene.Account.Upgrades[UpgradeType.Strength]);
    }

    [Fact]
    public void Each_world_plays_by_its_own_rules_side_by_side()
    {
        var dear = RulesFrom("""{ "prices": { "accuracyBase": 700 } }""");
        string? there = null;
        // The second world lives wholly on its own thread, from load to dispose, and hands out
        // just the label's text. The asserts wait for Join: a failed assert inside a bare thread
        // would be an unhandled exception there and not a failed test, and the text is certain to
        // be written only once the thread has ended.
        var thread = new Thread(() =>
        {
            using var scene = Under(dear);
            there = ButtonFor(UpgradeType.Accuracy).CostText.Value;
        });
        thread.Start();
        using var here = ProgressScene.Load();
        thread.Join();
        Assert.Equal("$ 700", there);
        Assert.Equal("$ 100", ButtonFor(UpgradeType.Accuracy).CostText.Value);
        // Use on the other thread must leave this thread's current rules as they were, down to the
        // same object.
        Assert.Same(GameRules.Default, GameRules.Current);
    }

    /// <summary>
    /// A perfect flick counts in both columns, so it earns both amounts: the third row's trophies
    /// are 3 + 1 × 2 + 1 × 5 = 10. The win factor multiplies the whole sum: the fourth row's
    /// currency is (40 + 5 × 1 + 5 × 2) × 3 = 165. In the first two rows the same flicks pay 210
    /// for a loss and 315 for a win, which is 1.5 times as much.
    /// </summary>
    public static TheoryData<string, bool, int, int, int, int> Rewards => new()
    {
        // rules, won, flicks, perfect flicks, trophies, currency
        { """{ "trophies": { "lossFactor": 0 } }""", false, 6, 2, 0, 210 },
        { """{ "trophies": { "lossFactor": 0 } }""", true, 6, 2, 11, 315 },
        { """{ "trophies": { "base": 3, "perFlick": 2, "perPerfectFlick": 5 } }""", true, 1, 1, 10, 202 },
        { """{ "currency": { "base": 40, "perFlick": 1, "perPerfectFlick": 2, "winFactor": 3 } }""", true, 5, 5, 16, 165 },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_match_pays_what_the_rules_say(string json, bool won, int flicks, int perfect, int trophies, int currency)
    {
        using var scene = Under(RulesFrom(json));
        var human = (Player)scene.Gm.Player;
        // The counts are set by hand, so the rewards are worked out from them without a match
        // being played.
        human.Flicks = flicks;
        human.PerfectFlicks = perfect;
        Assert.Equal(trophies, scene.Gm.GetTrophy(won));
        Assert.Equal(currency, scene.Gm.GetEarnings(won));
    }

    [Fact]
    public void A_beaten_bot_puts_its_fist_down_as_late_as_the_rules_say()
    {
        // The same seed and play twice, the wait fixed at two lengths: the draw takes the generator's
        // next value either way, so the two matches differ by the wait alone.
        var soon = FramesToTheBotsFist(0.5);
        var late = FramesToTheBotsFist(2.5);
        // The waits differ by 2.5 − 0.5 = 2 seconds, which is 120 frames at 60 a second, with two
        // frames allowed either way.
        Assert.InRange(late - soon, 2 * 60 - 2, 2 * 60 + 2);
    }

    /// <summary>
    /// Counts the frames from the bot's lost exchange to the stage where its fist is down. Equal
    /// low and high ends leave the draw a single possible result. The rules are set before the
    /// round starts, so the wait is drawn from them. The limit of 600 frames leaves ample room for
    /// the longer wait of 150.
    /// </summary>
    private static long FramesToTheBotsFist(double seconds)
    {
        var m = MatchScene.Load();
        GameRules.Use(RulesFrom($$"""{ "botTiming": { "fistDropLow": {{seconds}}, "fistDropHigh": {{seconds}} } }"""));
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        var lost = m.Host.Frames;
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy, 600, "the bot's fist down");
        return m.Host.Frames - lost;
    }

    [Fact]
    public void The_third_match_draws_its_bot_as_any_other_when_the_fixed_bot_is_off()
    {
        void ThirdMatch(AccountData a)
        {
            // Two games played make the coming match the third, the one the fixed bot is meant
            // for.
            a.Trophy = 10;
            a.Games = 2;
            ProgressScene.SetLevels(a, 0, 0, 0);
        }
        // The enemy is looked up at each call, so after the second scene has loaded this reads
        // that scene's bot and not the first one's.
        var bot = () => (Enemy)GameMgr.Instance!.Enemy;
        using (var scene = Under(GameRules.Default, ThirdMatch))
        {
            scene.Gm.SetupBotStats();
            Assert.Equal((42, 61), (bot().Strength, bot().Accuracy));
        }
        using (var scene = Under(RulesFrom("""{ "fixedBot": { "enabled": false } }"""), ThirdMatch))
        {
            scene.Gm.SetupBotStats();
            // Drawn around the player's levels, 0 and 0.
            Assert.Equal((0, 0), (bot().Strength, bot().Accuracy));
        }
    }

    [Fact]
    public void Bot_stats_drawn_from_the_league_ignore_the_players_upgrades()
    {
        // The lists are indexed by rank from zero, so rank 3 picks the fourth entries, 7 and 9.
        // With low and high both 1 the draw has no width and the stats come out exactly. The
        // player's levels of 30 would give other numbers if they still took part.
        var rules = RulesFrom("""{ "botDraw": { "statsFrom": "league", "low": 1, "high": 1, "leagueStrength": [0, 0, 0, 7, 0, 0, 0, 0], "leagueAccuracy": [0, 0, 0, 9, 0, 0, 0, 0] } }""");
        using var scene = Under(rules, a =>
        {
            a.Rank = 3;
            a.Trophy = 20;
            a.Games = 40;
            ProgressScene.SetLevels(a, 30, 30, 0);
        });
        scene.Gm.SetupBotStats();
        var enemy = (Enemy)scene.Gm.Enemy;
        Assert.Equal((7, 9), (enemy.Strength, enemy.Accuracy));
        // The bot's hand follows the rules too: 0.25 − 9 × 0.75 / 100.
        Assert.Equal(0.25f - 9f * 0.75f / 100f, enemy.BadFlickChance);
    }

    [Fact]
    public void The_grade_windows_the_clock_and_the_league_targets_are_the_rules()
    {
        var rules = RulesFrom("""{ "match": { "clockSeconds": 12 }, "grades": { "perfectEdge": -0.08 }, "leagues": { "trophiesNeeded": [20, 80, 120, 170, 230, 300, 400, 500] } }""");
        // With 19 trophies the account is one short of the first target, 20, and stays in league
        // 0. One more trophy moves it up when the leaderboard view is updated, whereas the shipped
        // target of 50 would have kept it there.
        using var scene = Under(rules, a => a.Trophy = 19);
        Assert.Equal(12f, scene.Gm.GameTime);
        Assert.Equal("12.00", ProgressScene.Refs.Hud.Timer.Value);
        var human = (Player)scene.Gm.Player;
        human.UpdateDistances();
        // -0.1 is only good by the game's own rules (perfect at -0.125), perfect by these.
        Assert.Equal(FlickGrade.Perfect, human.GradeOf(0f, -0.1f));
        Assert.Equal(0, ProgressScene.Account.Rank);
        ProgressScene.Account.Trophy = 20;
        scene.Ranks.UpdateLeaderboardView();
        Assert.Equal(1, ProgressScene.Account.Rank);
    }

    [Fact]
    public void A_shot_without_spread_or_random_damage_flies_straight_and_hurts_by_strength_and_charge_alone()
    {
        var m = MatchScene.Load();
        GameRules.Use(RulesFrom("""{ "shots": { "spread": 0, "damageRandom": 0 } }"""));
        MatchScene.SetUpgrade(UpgradeType.Strength, 4);
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        // Charge grows by 0.1 a frame by default, so the cap of 2 is reached after 20 frames.
        // Holding for 200 makes sure the shot is fully charged.
        m.HumanShoots(chargeFrames: 200);
        Assert.Equal(0f, m.Gm.HurtCoin.Rb.Velocity.X);
        m.UntilJudged();
        // Strength 4 plus a full charge of 2 (half the level), and nothing drawn.
        Assert.Equal(4f + 2f, m.Enemy.Damage);
    }

    [Theory]
    [InlineData(1f, 0.0, 0.05)] // past the list only on the last half place
    [InlineData(1.5f, 0.25, 0.42)] // the game's own: about one in three
    [InlineData(100f, 0.95, 1.0)]
    public void The_share_of_made_up_bot_names_follows_the_names_span(float span, double least, double most)
    {
        using var scene = Under(RulesFrom($$"""{ "botNames": { "span": {{span}} } }"""));
        // With span 1 about half a place in the list falls outside it. More than ten names keep
        // that share under the first row's bound of 0.05: 0.5 / 11 is about 0.045. For span 1.5
        // the share is 0.5 / 1.5, a third, and for span 100 it is 0.99.
        Assert.True(scene.Gm.BotNames.Count > 10);
        const int draws = 400;
        var madeUp = Enumerable.Range(0, draws).Count(_ => !scene.Gm.BotNames.Contains(scene.Gm.GetBotName()));
        Assert.InRange(madeUp / (double)draws, least, most);
    }

    /// <summary>
    /// A table's size is the league's target over a divisor drawn between the two ends, times the
    /// league's number counted from one. The league column counts from zero, so league 2 multiplies
    /// by 3, and 14.4 is cut to 14. Equal divisors leave one possible size, so fewest and most
    /// agree.
    /// </summary>
    public static TheoryData<string, int, int, int> Tables => new()
    {
        // rules, league, fewest players, most
        { """{ "leagues": { "tableDivisorLow": 5, "tableDivisorHigh": 5 } }""", 0, 10, 10 }, // 50 / 5
        { """{ "leagues": { "tableDivisorLow": 25, "tableDivisorHigh": 25 } }""", 2, 14, 14 }, // 120 / 25 × 3 = 14.4
        { "{}", 0, 5, 10 }, // 50 over 5 to 10
        { """{ "leagues": { "tableDivisorLow": 1, "tableDivisorHigh": 2 } }""", 7, 2000, 4000 }, // 500 over 1 to 2, × 8
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_leagues_table_holds_as_many_simulated_players_as_the_rules_divisors_give(string json, int league, int fewest, int most)
    {
        using var scene = Under(RulesFrom(json), a => a.Rank = league);
        scene.Ranks.PopulateLeaderboard();
        var table = ProgressScene.Account.Leaderboard;
        Assert.InRange(table.Count, fewest, most);
        // The last of them still sits at the target, so reaching it is first place.
        Assert.Equal(GameRules.Current.TrophiesNeeded[league], table[^1].Trophy);
    }

    /// <summary>
    /// Power is the base plus the charge times the power per charge. The third row gives 6 + 1 × 2
    /// = 8. In the fourth, ten frames at 0.5 would make 5, but the charge is held at 2, so the
    /// power is 3 + 2 × 0.5 = 4.
    /// </summary>
    [Theory]
    // The press's frame and nine more: ten frames of charge.
    [InlineData("{}", 9, 1f, 3.5f)] // ten frames at 0.1, half of it on the shot, plus 3
    [InlineData("""{ "strength": { "shotChargePerFrame": 0.05 } }""", 9, 0.5f, 3.25f)]
    [InlineData("""{ "shots": { "playerPowerPerCharge": 2, "playerPowerBase": 6 } }""", 9, 1f, 8f)]
    [InlineData("""{ "strength": { "shotChargePerFrame": 0.5 } }""", 9, 2f, 4f)] // held to Strength 4's most, 2
    public void The_players_shot_charges_and_flies_as_hard_as_the_rules_say(string json, int chargeFrames, float charge, float power)
    {
        var m = MatchScene.Load(rules: RulesFrom(json));
        MatchScene.SetUpgrade(UpgradeType.Strength, 4);
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150); // straight, so the shot's speed is its power
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.HumanShoots(chargeFrames);
        Assert.Equal(charge, m.Player.DamagePower, 4);
        Assert.Equal(power, m.Gm.HurtCoin.Rb.Velocity.Z, 4);
    }

    [Fact]
    public void Finishing_the_tutorial_pays_the_rules_reward()
    {
        using var t = TutorialScene.Load();
        // The rules arrive after the scene has loaded, so the reward has to be read when it is
        // paid.
        GameRules.Use(RulesFrom("""{ "currency": { "tutorialReward": 250 } }"""));
        t.CompleteStepOne();
        for (var n = 1; n <= 3; n++)
        {
            t.ReturnServe();
            // Each return must be counted before the next serve is answered, because the third one
            // leads on to step 4 and the reward.
            t.Until(() => t.Tm.Flicks == n, 200, "a return counted");
        }
        t.Until(() => t.Tm.Step == 4, 80, "step 4");
        Assert.Equal(250, AccountMgr.AccountData.Currency);
        // The reward must be in the saved account as well as in the one held in memory.
        Assert.Equal(250, TutorialScene.SavedAccount().Currency);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)] // the game's own
    [InlineData(3f)]
    public void A_perfect_flick_strikes_the_coin_as_many_times_as_hard_as_the_rules_say(float factor)
    {
        var t = new HandsTable();
        GameRules.Use(RulesFrom($$"""{ "grades": { "perfectPowerFactor": {{factor}} } }"""));
        const float dx = -0.16f; // well inside the perfect window at Accuracy 0
        t.Rally(States.PlayerFlick, t.BesideHitSpot(dx, 0f));
        t.HoldAndRelease(30);
        Assert.Equal(1, t.Player.PerfectFlicks);
        // The charge of 30 frames, 1.3, less 2 dx, times the factor; the coin leaves at 0.4 of that.
        var power = (1f + 30 * 0.01f - 2f * dx) * factor;
        Assert.Equal(Math.Clamp(power * 0.4f, 0.5f, 5f), t.Gm.SpinCoin.Rb.Velocity.Z, 3);
    }

    [Fact]
    public void Only_a_custom_set_marks_the_screens_custom_rules()
    {
        // The plain scene is disposed before the custom one loads, so a mark found later belongs
        // to the custom scene.
        using (ProgressScene.Load())
            Assert.Null(GameObject.Find("CustomRules"));
        using var scene = Under(RulesFrom("""{ "trophies": { "lossFactor": 0 } }"""));
        // The search starts from the parent of a known label on each screen, so the menu and the
        // HUD must each carry a mark of their own.
        var marks = ProgressScene.Refs.Menu.Version.Transform.Parent!.Transform.FindDeep("CustomRules");
        Assert.NotNull(marks);
        Assert.Equal("CUSTOM RULES", marks!.GameObject.GetComponent<Text>()!.Value);
        Assert.NotNull(ProgressScene.Refs.Hud.Timer.Transform.Parent!.Parent!.FindDeep("CustomRules"));
    }
}
