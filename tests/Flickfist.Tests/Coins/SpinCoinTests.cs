/*
 * Checks how the spinning coin decides whose turn it is and who loses an exchange. One group
 * places the coin at a depth, sets the state directly and runs a frame. Another calls the coin's
 * trigger and collision handlers by hand with a wall, a rail or the ground and reads the state
 * that follows. The last tests play a round through MatchScene, so the crash happens in the course
 * of a match. The tutorial flag is static, so the tests that raise it lower it again in a finally
 * block.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Match;
using Xunit;

namespace Flickfist.Tests.Coins;

public class SpinCoinTests
{
    /// <summary>
    /// The halves meet at z = -0.511, and that exact value belongs to the bot: PlayerFlick there
    /// becomes EnemyFlick. BitDecrement gives the next float below it, which is already the
    /// player's half, so the two pairs of rows pin the comparison to a single float step. Rows
    /// whose state already fits the half must stay as they are.
    /// </summary>
    public static TheoryData<float, States, States> Crossings => new()
    {
        { -0.511f, States.PlayerFlick, States.EnemyFlick },
        { -0.511f, States.EnemyFlick, States.EnemyFlick },
        { MathF.BitDecrement(-0.511f), States.EnemyFlick, States.PlayerFlick },
        { MathF.BitDecrement(-0.511f), States.PlayerFlick, States.PlayerFlick },
        { -0.3f, States.PlayerFlick, States.EnemyFlick },
        { -0.85f, States.EnemyFlick, States.PlayerFlick },
        // Outside an exchange the coin's half changes nothing.
        { -0.85f, States.CoinFlip, States.CoinFlip },
        { -0.3f, States.Menu, States.Menu },
        { -0.85f, States.DamageEnemy, States.DamageEnemy },
        { -0.3f, States.DamagePlayer, States.DamagePlayer },
        { -0.85f, States.GameEnd, States.GameEnd },
    };

    [Theory]
    [MemberData(nameof(Crossings))]
    public void The_turn_belongs_to_the_side_whose_half_the_coin_is_in(float z, States before, States after)
    {
        var m = MatchScene.Load();
        m.PlaceSpinCoin(z);
        // The coin is placed and the state set before the frame runs, so that one frame has to
        // make the change of turn.
        m.Gm.SetStateWithoutEntry(before);
        m.Host.RunFrame();
        Assert.Equal(after, m.Gm.CurrentStage);
    }

    /// <summary>
    /// During the tutorial a trigger contact lifts the coin's constraints but leaves Crashed false
    /// and the turn unchanged. Outside it, the same kind of contact crashes the coin and ends the
    /// exchange.
    /// </summary>
    [Fact]
    public void In_the_tutorial_a_wall_trigger_sets_the_coin_free_without_a_crash()
    {
        var m = MatchScene.Load();
        m.PlaceSpinCoin(-0.85f);
        m.Gm.SetStateWithoutEntry(States.PlayerFlick);
        TutorialMgr.ActivateTutorial = true;
        try
        {
            TutorialMgr.Instance!.Step = 3;
            m.SpinCoin.OnTriggerEnter(MatchScene.ColliderOf("Wall Far"));
            Assert.False(m.SpinCoin.Crashed);
            Assert.Equal(RigidbodyConstraints.None, m.SpinCoin.Rb.Constraints);
            Assert.Equal(States.PlayerFlick, m.Gm.CurrentStage);
            // Nothing is asserted after these frames; they show that the game runs on from the
            // freed coin without throwing.
            m.Host.Run(5);
        }
        finally
        {
            TutorialMgr.ActivateTutorial = false;
        }
    }

    /// <summary>
    /// Unlike a trigger, a solid contact does crash the coin in the tutorial: it gets its spin of
    /// 25 about the vertical axis and loses its constraints. PlayerFlick must still not become
    /// PlayerDrop, as it would in a normal match.
    /// </summary>
    [Fact]
    public void In_the_tutorial_a_solid_wall_crashes_the_coin_without_a_state_change()
    {
        var m = MatchScene.Load();
        m.PlaceSpinCoin(-0.85f);
        m.Gm.SetStateWithoutEntry(States.PlayerFlick);
        TutorialMgr.ActivateTutorial = true;
        try
        {
            m.SpinCoin.OnCollisionEnter(MatchScene.ContactWith(MatchScene.ColliderOf("Rail Left")));
            Assert.True(m.SpinCoin.Crashed);
            Assert.Equal(RigidbodyConstraints.None, m.SpinCoin.Rb.Constraints);
            Assert.Equal(new System.Numerics.Vector3(0, 25, 0), m.SpinCoin.Rb.AngularVelocity);
            Assert.Equal(States.PlayerFlick, m.Gm.CurrentStage);
        }
        finally
        {
            TutorialMgr.ActivateTutorial = false;
        }
    }

    /// <summary>
    /// A wall touched in PlayerFlick would lead to PlayerDrop, so an unchanged state shows that
    /// both handlers passed over the ground.
    /// </summary>
    [Fact]
    public void Contacts_with_anything_but_walls_change_nothing()
    {
        var m = MatchScene.Load();
        m.PlaceSpinCoin(-0.85f);
        m.Gm.SetStateWithoutEntry(States.PlayerFlick);
        m.SpinCoin.OnTriggerEnter(m.Ground);
        m.SpinCoin.OnCollisionEnter(MatchScene.ContactWith(m.Ground));
        Assert.False(m.SpinCoin.Crashed);
        Assert.Equal(States.PlayerFlick, m.Gm.CurrentStage);
    }

    /// <summary>
    /// EnemyFlick is the one state here that makes the bot lose. The others lead to PlayerDrop,
    /// even DamageEnemy, so the result hangs on the state at the moment of contact and not on the
    /// coin's place, which is the same for every row.
    /// </summary>
    public static TheoryData<States, States> WallCrashes => new()
    {
        { States.EnemyFlick, States.EnemyDrop },
        { States.PlayerFlick, States.PlayerDrop },
        { States.Menu, States.PlayerDrop },
        { States.CoinFlip, States.PlayerDrop },
        { States.EnemyDrop, States.PlayerDrop },
        { States.DamagePlayer, States.PlayerDrop },
        { States.DamageEnemy, States.PlayerDrop },
    };

    [Theory]
    [MemberData(nameof(WallCrashes))]
    public void A_wall_loses_the_exchange_for_the_bot_only_on_its_turn(States state, States after)
    {
        var m = MatchScene.Load();
        m.Enemy.GameObject.SetActive(true);
        m.PlaceSpinCoin(-0.85f);
        m.Gm.SetStateWithoutEntry(state);
        m.SpinCoin.OnTriggerEnter(MatchScene.ColliderOf("Wall Right"));
        Assert.Equal(after, m.Gm.CurrentStage);
        Assert.True(m.SpinCoin.Crashed);
        Assert.Equal(RigidbodyConstraints.None, m.SpinCoin.Rb.Constraints);
        Assert.Equal(new System.Numerics.Vector3(0, 25, 0), m.SpinCoin.Rb.AngularVelocity);
    }

    /// <summary>
    /// The rail is solid and reaches the coin through OnCollisionEnter, yet the outcome matches the
    /// EnemyFlick row for wall triggers.
    /// </summary>
    [Fact]
    public void A_solid_wall_crashes_the_coin_as_a_wall_trigger_does()
    {
        var m = MatchScene.Load();
        m.Enemy.GameObject.SetActive(true);
        m.PlaceSpinCoin(-0.3f);
        m.Gm.SetStateWithoutEntry(States.EnemyFlick);
        m.SpinCoin.OnCollisionEnter(MatchScene.ContactWith(MatchScene.ColliderOf("Rail Left")));
        Assert.Equal(States.EnemyDrop, m.Gm.CurrentStage);
    }

    /// <summary>
    /// A coin that crashed afresh in DamagePlayer would send the match back to PlayerDrop, as the
    /// WallCrashes table shows. Staying in DamagePlayer after a trigger, a collision and a direct
    /// Crash call shows that one lost exchange is not counted again.
    /// </summary>
    [Fact]
    public void A_coin_pushed_into_the_side_loses_the_exchange_once_however_many_walls_it_meets()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        m.HumanLosesExchange();
        var wall = MatchScene.ColliderOf("Wall Right");
        var rail = MatchScene.ColliderOf("Rail Right");
        m.HumanDropsFist();

        // The crashed coin tumbles on against the walls until the attack round puts it away.
        m.SpinCoin.OnTriggerEnter(wall);
        m.SpinCoin.OnCollisionEnter(MatchScene.ContactWith(rail));
        m.SpinCoin.Crash();
        Assert.Equal(States.DamagePlayer, m.Gm.CurrentStage);
    }

    [Fact]
    public void A_bad_return_and_the_wall_behind_it_cost_the_bot_one_exchange()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        m.BotLosesExchange();
        m.Until(() => m.Gm.CurrentStage == States.DamageEnemy, 120, "bot's fist down");
        // With a fresh coin, a wall in DamageEnemy would make the human lose. The exchange is
        // already decided here, so this contact must leave the state alone.
        m.SpinCoin.OnTriggerEnter(MatchScene.ColliderOf("Wall Far"));
        Assert.Equal(States.DamageEnemy, m.Gm.CurrentStage);
    }

    /// <summary>
    /// The bot flicks first and the human never answers. The coin has to cross into the player's
    /// half before it meets the wall, since a crash while the turn was still EnemyFlick would give
    /// EnemyDrop instead.
    /// </summary>
    [Fact]
    public void An_unreturned_coin_reaches_the_wall_behind_the_side_that_let_it_pass()
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: false);
        // The bot's opening flick comes at the human, who does nothing.
        m.Until(() => m.Gm.CoinMoving, 150, "bot's opening flick");
        m.Until(() => m.Gm.CurrentStage == States.PlayerDrop, 180, "coin reaching the near wall");
        // The wall must be the one behind the player: -1.2 lies well beyond the -0.511 line where
        // the turn changes hands.
        Assert.True(m.SpinCoin.Transform.Position.Z < -1.2f, $"crashed at {m.SpinCoin.Transform.Position}");
    }
}
