/*
 * Drives single shots through a loaded match scene and checks how a strike, a miss or an expired
 * clock changes hits, damage, stage and recorded results. Two helpers bring a match to the point
 * where one side is about to shoot; a test then shoots or waits, runs frames until the shot is
 * judged, and reads the outcome from the match manager, both players and the static MatchStats.
 * Account, upgrades and statistics are static too, so a scene is loaded before a test sets or
 * reads them. Where the order of contacts matters, the coin's contact handlers are called
 * directly.
 */
using System.Numerics;
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Match;

public class StrikeAndMissTests
{
    /// <summary>The human wins the exchange and the bot's fist is down, the human to shoot.</summary>
    private static MatchScene HumanToShoot(int strength = 0, int seed = 1234, int botHits = 0)
    {
        var m = MatchScene.Load(seed);
        MatchScene.SetUpgrade(UpgradeType.Strength, strength);
        MatchScene.SetUpgrade(UpgradeType.Accuracy, 150); // straight shots
        m.StartFirstRound(playerFirst: true);
        // The hits go in after the round has started and before the shot, which is then judged
        // with them: 2 makes it the match-point shot, since the third hit ends the match.
        m.Enemy.Hits = botHits;
        m.BotLosesExchange();
        return m;
    }

    /// <summary>The bot wins the exchange and the human's fist is down, the bot to shoot.</summary>
    private static MatchScene BotToShoot(int botStrength = 1, int seed = 1234, int humanHits = 0)
    {
        var m = MatchScene.Load(seed);
        m.StartFirstRound(playerFirst: true, botStrength: botStrength, botAccuracy: 150);
        m.Player.Hits = humanHits;
        m.HumanLosesExchange();
        // The human's fist has to be put down by a call, while the bot's comes down by itself as
        // frames run, which the tests that need it wait for.
        m.HumanDropsFist();
        return m;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 2)]
    [InlineData(10, 3)]
    [InlineData(10, 4)]
    [InlineData(30, 5)]
    public void A_fully_charged_strike_on_the_bot_deals_one_and_a_half_strength_levels_plus_up_to_five(int level, int seed)
    {
        var m = HumanToShoot(level, seed);
        m.HumanShoots(chargeFrames: 200);
        Assert.Equal(level * 0.5f, m.Player.DamagePower);
        m.UntilJudged();

        Assert.Equal(1, m.Enemy.Hits);
        // Level 10 gives a power of 5 and bounds of 15 and 20. Level 0 gives 0 to 5, so there the
        // hit count, not the damage, proves that the strike landed.
        Assert.InRange(m.Enemy.Damage, 1.5f * level, 1.5f * level + 5f);
        Assert.Equal(0, m.Player.Hits);
        Assert.Equal(0f, m.Player.Damage);
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);
        Assert.False(m.Gm.MatchEnded);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(10, 2)]
    [InlineData(10, 3)]
    [InlineData(42, 4)]
    public void A_strike_by_the_bot_deals_its_strength_plus_up_to_half_again_plus_five(int strength, int seed)
    {
        var m = BotToShoot(strength, seed);
        var judged = m.UntilJudged();
        // The bot winds up for one to two seconds before it shoots; the coin then crosses in a moment.
        Assert.InRange(judged, 55, 150);

        Assert.Equal(1, m.Player.Hits);
        // Strength 10 allows 10 to 20, and strength 42 allows 42 to 68.
        Assert.InRange(m.Player.Damage, strength, 1.5f * strength + 5f);
        Assert.Equal(0, m.Enemy.Hits);
        Assert.Equal(States.PlayerFlick, m.Gm.CurrentStage);
        m.Until(() => m.Gm.Round == 2, 120, "next round");
        // The human was struck and flicks next, so the coin must lie on the near side, where Z is
        // negative; it is read only once round 2 has begun.
        Assert.Equal(-0.85f, m.SpinCoin.Transform.Position.Z, 0.0001f);
    }

    [Fact]
    public void The_third_hit_on_the_bot_ends_the_match_at_once_whatever_the_damage()
    {
        var m = HumanToShoot(botHits: 2);
        m.Player.Damage = 500f; // far more than the bot has taken: hits decide
        // Starting from 4 separates two numbers checked below: the event carries the count from
        // before this match (4), the account the count after it (5).
        AccountMgr.AccountData.Games = 4;
        using var events = new MatchScene.Events();

        m.HumanShoots(chargeFrames: 5);
        m.UntilJudged();

        Assert.True(m.Gm.MatchEnded);
        Assert.Equal(3, m.Enemy.Hits);
        Assert.Equal(States.DamageEnemy, m.Gm.CurrentStage);
        Assert.Equal(4, events.FbLevel("Match Won"));
        Assert.DoesNotContain(events.Logged, e => e.Name == "Match Lost");
        Assert.Equal(5, AccountMgr.AccountData.Games);
        // This reads the file rather than the live account, so it shows that the result was saved.
        // A failed read yields -1, which cannot equal 5.
        Assert.Equal(5, AccountMgr.TryReadSave(out var saved, out _) ? saved.Games : -1);
        Assert.Equal((1, 1, 0), (MatchStats.Results, MatchStats.Wins, MatchStats.Losses));
        Assert.Equal(1, m.Refs.Effects.Confetti!.PlayCount);

        // No new round follows, and the match-point shot's follow view stays.
        m.Frames(100);
        // After a miss the next round is expected within 78 frames of the judgement (8 and 70 in
        // the miss test), so 100 are enough to show that none comes.
        Assert.Equal(1, m.Gm.Round);
        Assert.Equal(States.DamageEnemy, m.Gm.CurrentStage);
        Assert.Equal(-0.55f, m.Rig.Position.Z, 0.0001f);
        // A quaternion and its negative are the same rotation, hence the absolute value. The limit
        // of 0.99999 allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(m.Rig.Rotation, MathEx.FromEuler(75, 0, 0))) > 0.99999f);
    }

    [Fact]
    public void The_third_hit_on_the_human_loses_the_match_at_once()
    {
        var m = BotToShoot(humanHits: 2);
        m.Enemy.Damage = 500f;
        using var events = new MatchScene.Events();
        m.UntilJudged();

        Assert.True(m.Gm.MatchEnded);
        Assert.Equal(States.DamagePlayer, m.Gm.CurrentStage);
        Assert.Equal(0, events.FbLevel("Match Lost"));
        Assert.Equal((1, 0, 1), (MatchStats.Results, MatchStats.Wins, MatchStats.Losses));
        Assert.Equal(0, m.Refs.Effects.Confetti!.PlayCount);
        m.Frames(100);
        Assert.Equal(1, m.Gm.Round);
    }

    [Theory]
    [InlineData(2, true)]
    [InlineData(0, false)]
    public void A_miss_changes_no_score_and_only_a_match_point_shot_moves_the_rig_and_back(int botHits, bool matchPoint)
    {
        var m = HumanToShoot(botHits: botHits);
        // The stage alone is not enough to wait for, because it can already be DamageEnemy while
        // the transition into it is still running.
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 120, "bot's fist down");
        // A raised fist cannot be struck: the coin flies on to the far wall.
        m.Enemy.DorvelCollider.Enabled = false;
        m.HumanShoots(chargeFrames: 5);
        // At 13 frames the rig must already have reached its match-point place while the coin has
        // touched nothing. A change to the coin's speed or the rig's movement shifts this window.
        m.Frames(13);
        Assert.False(m.HurtCoin.hit);
        Assert.Equal(matchPoint ? -0.55f : TableLayout.CameraRigRest.Z, m.Rig.Position.Z, 0.0001f);

        m.UntilJudged();
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);
        Assert.Equal(botHits, m.Enemy.Hits);
        Assert.Equal(0f, m.Enemy.Damage);
        Assert.False(m.Gm.MatchEnded);
        // The rig gets 8 frames to return, and its place is checked before round 2 is waited for,
        // so the return cannot be credited to the new round.
        m.Frames(8);
        Assert.False(m.Gm.FollowCoin);
        Assert.Equal(TableLayout.CameraRigRest.Z, m.Rig.Position.Z, 0.0001f);
        Assert.True(MathF.Abs(Quaternion.Dot(m.Rig.Rotation, MathEx.FromEuler(TableLayout.CameraRigRestAngles))) > 0.99999f);
        m.Until(() => m.Gm.Round == 2, 70, "next round");
    }

    [Fact]
    public void A_shot_that_strikes_the_fist_and_then_reaches_a_wall_counts_only_as_a_strike()
    {
        var m = HumanToShoot();
        m.HumanShoots(chargeFrames: 5);
        m.UntilJudged();
        Assert.Equal(1, m.Enemy.Hits);
        // The contact is made by hand so that it surely follows the strike. The first judgement
        // settles the shot: a second one would show as a changed stage or hit count.
        m.HurtCoin.OnTriggerEnter(MatchScene.ColliderOf("Wall Far"));
        m.Frames(5);
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);
        Assert.Equal(1, m.Enemy.Hits);
    }

    [Fact]
    public void A_shot_that_reaches_a_wall_and_then_the_fist_counts_only_as_a_miss()
    {
        var m = HumanToShoot();
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 120, "bot's fist down");
        m.Enemy.DorvelCollider.Enabled = false;
        m.HumanShoots(chargeFrames: 5);
        m.UntilJudged();
        Assert.Equal(States.EnemyFlick, m.Gm.CurrentStage);
        // The same rule in the other order: the miss is already judged, so a late contact with the
        // fist adds neither a hit nor damage.
        m.HurtCoin.OnCollisionEnter(MatchScene.ContactWith(m.Enemy.DorvelCollider));
        Assert.Equal(0, m.Enemy.Hits);
        Assert.Equal(0f, m.Enemy.Damage);
    }

    [Fact]
    public void A_coin_that_touches_the_fist_before_it_is_shot_is_not_judged()
    {
        var m = HumanToShoot();
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy && !m.Gm.Transitioning, 120, "bot's fist down");
        // The stage is right for a strike, but no shot has been made, so neither the fist nor the
        // wall may mark the coin as having hit.
        m.HurtCoin.OnCollisionEnter(MatchScene.ContactWith(m.Enemy.DorvelCollider));
        m.HurtCoin.OnTriggerEnter(MatchScene.ColliderOf("Wall Far"));
        Assert.False(m.HurtCoin.hit);
        Assert.Equal(0, m.Enemy.Hits);
        Assert.Equal(States.DamageEnemy, m.Gm.CurrentStage);
    }

    /// <summary>
    /// The columns are bot damage, human damage, bot hits, human hits and whether the human wins.
    /// Scores are what a side has taken, so 10 against 5 is a win for the human.
    /// </summary>
    public static TheoryData<float, float, int, int, bool> RunOuts => new()
    {
        { 10f, 5f, 0, 0, true },
        { 5f, 10f, 2, 0, false }, // damage first, even against more hits
        { 7f, 7f, 2, 1, true },
        { 7f, 7f, 1, 2, false },
        { 7f, 7f, 1, 1, false }, // level on both: the human loses
        { 0f, 0f, 0, 0, false },
    };

    [Theory]
    [MemberData(nameof(RunOuts))]
    public void When_the_clock_runs_out_less_damage_wins_then_fewer_hits(float botDamage, float humanDamage, int botHits, int humanHits, bool humanWins)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        (m.Enemy.Damage, m.Player.Damage, m.Enemy.Hits, m.Player.Hits) = (botDamage, humanDamage, botHits, humanHits);
        using var events = new MatchScene.Events();
        // The clock is cut short only after the round has begun and the scores are set. At 60
        // frames a second 0.2 seconds is 12 frames, within the 20 allowed below.
        m.Gm.GameTime = 0.2f;
        m.Gm.FlickCoin(new Vector3(0, 0, 1), 5f, 35f);
        m.Until(() => m.Gm.MatchEnded, 20, "the clock's decision");

        Assert.Equal(States.GameEnd, m.Gm.CurrentStage);
        Assert.Single(events.Logged, e => e.Name == (humanWins ? "Match Won" : "Match Lost"));
        Assert.Equal(humanWins ? 1 : 0, MatchStats.Wins);
        Assert.Equal(1, MatchStats.Results);

        // The coin is still in play; reaching a wall behind the result starts nothing.
        m.SpinCoin.OnTriggerEnter(MatchScene.ColliderOf("Wall Far"));
        m.Frames(30);
        Assert.Equal(States.GameEnd, m.Gm.CurrentStage);
        Assert.Equal(1, MatchStats.Results);
    }
}
