/*
 * Covers the match clock and the list of bot names. StartGame loads the game with the tutorial
 * off; each clock test then sets the state and CoinMoving directly, without the state's entry
 * code, runs frames and reads GameTime. Frames last a sixtieth of a second, so 60 of them take one
 * second off the clock.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Match;

public class MatchClockTests
{
    /// <summary>
    /// The static tutorial flag is cleared on both sides of the load: before it for start-up to
    /// read, and after it so that the test begins with it off whatever start-up did.
    /// </summary>
    private static GameMgr StartGame(out HeadlessHost host)
    {
        TutorialMgr.ActivateTutorial = false;
        host = Fresh.Game();
        TutorialMgr.ActivateTutorial = false;
        return GameMgr.Instance!;
    }

    [Fact]
    public void Start_up_leaves_the_menu_with_thirty_seconds_and_round_zero()
    {
        var gm = StartGame(out _);
        Assert.Equal(States.Menu, gm.CurrentStage);
        Assert.Equal(30f, gm.GameTime);
        Assert.Equal(0, gm.Round);
    }

    /// <summary>
    /// Both conditions are needed: one of the two flicking states, and a moving coin. Either one
    /// alone leaves the clock at 30.
    /// </summary>
    [Theory]
    [InlineData(States.PlayerFlick, true, true)]
    [InlineData(States.EnemyFlick, true, true)]
    [InlineData(States.PlayerFlick, false, false)]
    [InlineData(States.Menu, true, false)]
    [InlineData(States.DamageEnemy, true, false)]
    [InlineData(States.CoinFlip, true, false)]
    public void The_clock_runs_only_while_the_coin_is_in_play(States state, bool moving, bool runs)
    {
        var gm = StartGame(out var host);
        gm.SetStateWithoutEntry(state);
        gm.CoinMoving = moving;
        host.Run(60);
        if (runs) Assert.InRange(gm.GameTime, 28.9f, 29.1f);
        else Assert.Equal(30f, gm.GameTime);
    }

    [Fact]
    public void Reaching_zero_ends_the_match_in_that_same_frame()
    {
        var gm = StartGame(out var host);
        gm.SetStateWithoutEntry(States.PlayerFlick);
        gm.CoinMoving = true;
        gm.GameTime = 1f / 60f; // exactly one frame left: lands on zero or just below
        host.RunFrame();
        Assert.True(gm.GameTime <= 0f);
        Assert.Equal(States.GameEnd, gm.CurrentStage);
    }

    [Fact]
    public void During_the_tutorial_the_clock_runs_below_zero_and_ends_nothing()
    {
        var gm = StartGame(out var host);
        TutorialMgr.ActivateTutorial = true;
        gm.SetStateWithoutEntry(States.PlayerFlick);
        gm.CoinMoving = true;
        gm.GameTime = 0.1f;
        // Half a second against the 0.1 s left, so the clock passes zero early on and many frames
        // follow in which the match could have ended.
        host.Run(30);
        Assert.True(gm.GameTime < 0f);
        Assert.Equal(States.PlayerFlick, gm.CurrentStage);
        TutorialMgr.ActivateTutorial = false;
    }

    /// <summary>
    /// The list is cut at the line feed alone: a carriage return stays on the name, and a final
    /// line feed leaves an empty last piece.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", new[] { "a", "b", "" })]
    [InlineData("a\r\nb", new[] { "a\r", "b" })]
    [InlineData(" x \n\ny", new[] { " x ", "", "y" })]
    public void Bot_names_are_the_lines_untrimmed_with_empty_pieces_kept(string list, string[] expected)
    {
        Assert.Equal(expected, GameMgr.SplitNames(list));
    }

    [Fact]
    public void The_scene_name_list_has_about_forty_names()
    {
        var gm = StartGame(out _);
        Assert.InRange(gm.BotNames.Count, 35, 60);
        // Because splitting keeps empty pieces, a blank line in the scene's list would turn up
        // here as a nameless bot.
        Assert.All(gm.BotNames, n => Assert.False(string.IsNullOrWhiteSpace(n)));
    }
}
