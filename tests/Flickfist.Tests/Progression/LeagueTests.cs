/*
 * Checks the league code in a running scene: the rows around the player's place, generated
 * leaderboards, the rise to the next league and the panel that announces it. A test shapes and
 * saves an account through ProgressScene, whose reload makes the managers start from it; it then
 * reads the labels, or changes the live account and calls UpdateLeaderboardView. The account,
 * RankMgr.ShowRankUp and TutorialMgr.ActivateTutorial are static and outlive a scene, so disposing
 * the scene clears the rank-up flag for the next test. Managers belong to one load: after a reload
 * they must be fetched from the scene again.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Progression;

/// <summary>The league table, the generated leaderboards, the view around the player's place and the league rise.</summary>
public class LeagueTests
{
    // Stored out of order, with two players on 20 trophies: "Twin A" stored before "Twin B".
    private static readonly (string Name, int Trophy)[] Table =
    [
        ("Cy", 35), ("Twin A", 20), ("Ada", 45), ("Fay", 22), ("Eve", 25), ("Bo", 40), ("Gus", 5), ("Twin B", 20), ("Di", 30),
    ];

    /// <summary>
    /// Runs its setup before the account is saved and the scene reloaded, so the view is built from
    /// this table at the start. New Place objects are made on every call, which keeps the shared
    /// Table out of reach of the code under test. A null table means Table.
    /// </summary>
    private static ProgressScene WithTable(int trophies, (string Name, int Trophy)[]? table = null) => ProgressScene.Load(a =>
    {
        a.Name = "Me";
        a.Trophy = trophies;
        a.Rank = 0;
        a.Leaderboard = (table ?? Table).Select(t => new Place(t.Name, t.Trophy)).ToList();
    });

    /// <summary>What the rows show, top row first, as "place name trophies"; hidden rows as "-".</summary>
    private static string[] Rows(RankMgr ranks) => ranks.RankingsUI
        .Select(r => r.GameObject.ActiveSelf ? $"{r.RankText.Value} {r.NameText.Value} {r.TrophyText.Value}" : "-")
        .ToArray();

    /// <summary>
    /// The player's row is a widget of its own, outside RankingsUI, so Rows never contains it and
    /// the place numbers there skip the player's.
    /// </summary>
    private static string PlayerRow(RankMgr ranks) =>
        $"{ranks.PlayerUI.RankText.Value} {ranks.PlayerUI.NameText.Value} {ranks.PlayerUI.TrophyText.Value}";

    /// <summary>
    /// p counts the table's players with strictly more trophies than the player, and L is the
    /// number of rows, 5. The player's place is p + 1 and the expected sibling index is p capped at
    /// L. With 38 trophies only Ada (45) and Bo (40) are above, so p = 2, the place is 3 and the
    /// index 2. With 19 eight are above: the place is 9, but the index stays 5.
    /// </summary>
    public static TheoryData<int, string[], string, int> ViewCases => new()
    {
        // p = 0, a tie with the top player: the player is first and the rows show places 2 to 6.
        { 45, ["2 Ada 45", "3 Bo 40", "4 Cy 35", "5 Di 30", "6 Eve 25"], "1 Me 45", 0 },
        // p = 2: the player's row sits between places 2 and 4.
        { 38, ["1 Ada 45", "2 Bo 40", "4 Cy 35", "5 Di 30", "6 Eve 25"], "3 Me 38", 2 },
        // p = L: the rows show places 1 to 5 and the player follows them.
        { 22, ["1 Ada 45", "2 Bo 40", "3 Cy 35", "4 Di 30", "5 Eve 25"], "6 Me 22", 5 },
        // p = L + 1: the rows show the five players directly above, the nearest last.
        { 21, ["2 Bo 40", "3 Cy 35", "4 Di 30", "5 Eve 25", "6 Fay 22"], "7 Me 21", 5 },
        // Far below: equal trophies keep their stored order, so the later-stored twin ranks above.
        { 19, ["4 Di 30", "5 Eve 25", "6 Fay 22", "7 Twin B 20", "8 Twin A 20"], "9 Me 19", 5 },
    };

    [Theory]
    [MemberData(nameof(ViewCases))]
    public void The_view_shows_the_rows_around_the_players_place(int trophies, string[] rows, string player, int sibling)
    {
        using var scene = WithTable(trophies);
        Assert.Equal(rows, Rows(scene.Ranks));
        Assert.Equal(player, PlayerRow(scene.Ranks));
        // The labels could all be right while the row stood in the wrong spot; the sibling index
        // checks its position among the rows.
        Assert.Equal(sibling, scene.Ranks.PlayerUI.Transform.GetSiblingIndex());
    }

    /// <summary>
    /// Starts at 0 trophies, below even Gus with 5, then climbs to the middle and to the top, so
    /// the row has to move twice within one scene.
    /// </summary>
    [Fact]
    public void The_players_row_moves_on_screen_to_its_place_and_back_when_the_view_is_rebuilt()
    {
        using var scene = WithTable(0);
        var ranks = scene.Ranks;
        // A greater Y is higher on the screen. The positions are read only after a frame has run
        // on the rebuilt view.
        float Y(RankingsUI row) => row.GetComponent<RectTransform>()!.ScreenRect.Center.Y;

        // Only the live account changes here, nothing is saved: UpdateLeaderboardView works from
        // the account in memory.
        ProgressScene.Account.Trophy = 38;
        ranks.UpdateLeaderboardView();
        scene.Host.RunFrame();
        Assert.True(Y(ranks.RankingsUI[1]) > Y(ranks.PlayerUI) && Y(ranks.PlayerUI) > Y(ranks.RankingsUI[2]));

        ProgressScene.Account.Trophy = 45;
        ranks.UpdateLeaderboardView();
        scene.Host.RunFrame();
        Assert.True(Y(ranks.PlayerUI) > Y(ranks.RankingsUI[0]));
        Assert.Equal("1 Me 45", PlayerRow(ranks));
    }

    [Fact]
    public void Rows_without_a_player_to_show_are_hidden()
    {
        // Sorted, the board is 30, 20, 10, and 12 falls between the last two. That gives places 1,
        // 2 and 4 to three rows and leaves two of the five empty.
        using var scene = WithTable(12, [("Ada", 30), ("Bo", 10), ("Cy", 20)]);
        Assert.Equal(["1 Ada 30", "2 Cy 20", "4 Bo 10", "-", "-"], Rows(scene.Ranks));
        Assert.Equal("3 Me 12", PlayerRow(scene.Ranks));
    }

    [Fact]
    public void The_league_is_named_in_upper_case_on_the_menu_and_the_result_panel()
    {
        using var scene = ProgressScene.Load(a => a.Rank = 3);
        var name = scene.Ranks.Ranks[3].Name;
        // Guards the two checks below: a name already in capitals would pass them without any
        // conversion.
        Assert.NotEqual(name, name.ToUpperInvariant());
        Assert.Equal(name.ToUpperInvariant(), scene.Ranks.MenuLeague.Value);
        Assert.Equal(name.ToUpperInvariant(), scene.Ranks.EndPanelLeague.Value);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 77)]
    [InlineData(2, 5)]
    [InlineData(7, 3)]
    public void A_generated_leaderboard_has_one_player_at_the_target_and_the_rest_below_it(int rank, int seed)
    {
        // The rank is set and the table emptied before Load saves and reloads, so the board is
        // generated for this rank during that reload.
        using var scene = ProgressScene.Load(a =>
        {
            a.Rank = rank;
            a.Leaderboard.Clear(); // an empty table is generated when the league manager starts
        }, seed);
        // A target of 50 at rank 2, for example, would allow 50 / 10 × 3 = 15 to 50 / 5 × 3 = 30
        // players.
        var needed = scene.Ranks.Ranks[rank].Needed;
        var board = ProgressScene.Account.Leaderboard;

        // needed / r × (rank + 1) players for some r in [5, 10].
        Assert.InRange(board.Count, MathF.Round(needed / 10f * (rank + 1)), MathF.Round(needed / 5f * (rank + 1)));
        Assert.Equal(needed, board[^1].Trophy);
        // The others stop at two below the target, so the last entry alone holds it.
        Assert.All(board.Take(board.Count - 1), p => Assert.InRange(p.Trophy, 1, needed - 2));
        Assert.All(board, p => Assert.False(string.IsNullOrEmpty(p.Name)));
        // Saved reads the file again, which shows that the generated board was also written to
        // disk, in the same order. Name and trophies are compared as pairs because the file yields
        // other Place objects.
        Assert.Equal(board.Select(p => (p.Name, p.Trophy)), ProgressScene.Saved().Leaderboard.Select(p => (p.Name, p.Trophy)));
    }

    [Fact]
    public void Every_league_generates_enough_players_to_fill_the_rows()
    {
        using var scene = ProgressScene.Load();
        var ranks = scene.Ranks;
        Assert.True(ranks.Ranks.Length >= 7);
        for (var k = 0; k < ranks.Ranks.Length; k++)
        {
            // The fewest players a league can get: r at its top end, 10.
            var fewest = MathEx.RoundToInt(ranks.Ranks[k].Needed / 10f * (k + 1));
            Assert.True(fewest >= ranks.RankingsUI.Length, $"league {k} can generate only {fewest} players");
            // The other players get from 1 to Needed - 2 trophies, a range that is empty below a
            // target of 3.
            Assert.True(ranks.Ranks[k].Needed >= 3, $"league {k} leaves no room below its target");
        }
    }

    [Fact]
    public void Reaching_the_target_raises_the_league_and_the_next_start_shows_the_rank_up_panel()
    {
        using var scene = WithTable(30);
        var ranks = scene.Ranks;
        var first = ranks.Ranks[0];
        var second = ranks.Ranks[1];
        // Kept so that NotSame can tell a newly generated board from the old one.
        var old = ProgressScene.Account.Leaderboard;

        // As the result screen does: add the match's trophies, save, rebuild the view.
        ProgressScene.Account.Trophy = first.Needed;
        AccountMgr.Save();
        ranks.UpdateLeaderboardView();

        // The row still shows the trophies that won the rise, although the account itself is
        // already back at 0.
        Assert.Equal("1 Me " + first.Needed, PlayerRow(ranks));
        Assert.Equal(0, ProgressScene.Account.Trophy);
        Assert.Equal(1, ProgressScene.Account.Rank);
        Assert.NotSame(old, ProgressScene.Account.Leaderboard);
        Assert.Equal(second.Needed, ProgressScene.Account.Leaderboard[^1].Trophy);
        // The test's own save came before UpdateLeaderboardView, so the new rank and board can be
        // in the file only if the rise saved them itself.
        var saved = ProgressScene.Saved();
        Assert.Equal((0, 1), (saved.Trophy, saved.Rank));
        Assert.Equal(ProgressScene.Account.Leaderboard.Select(p => p.Name), saved.Leaderboard.Select(p => p.Name));
        Assert.True(RankMgr.ShowRankUp);
        var e = Assert.Single(scene.Events, x => x.Name == "New Rank");
        Assert.Equal(1, e.Parameters!["Rank"]);
        // Nothing is rebuilt until the next start: the labels still name the old league.
        Assert.Equal(first.Name.ToUpperInvariant(), ranks.MenuLeague.Value);
        Assert.False(ranks.NewPanel.ActiveSelf);

        scene.Reload();

        ranks = scene.Ranks;
        // The start that opens the panel also clears the flag, so the panel is shown once for a
        // rise.
        Assert.False(RankMgr.ShowRankUp);
        Assert.True(ranks.NewPanel.ActiveSelf);
        // The panel names the league as the table spells it; the menu's label is in capitals.
        Assert.Equal(second.Name, ranks.NewLeague.Value);
        Assert.Equal(second.Name.ToUpperInvariant(), ranks.MenuLeague.Value);
        Assert.Equal(1, scene.Gm.Confetti.PlayCount);
        // Generated players have at least 1 trophy, so a player with 0 stands behind the whole
        // board, at Count + 1.
        Assert.Equal($"{ProgressScene.Account.Leaderboard.Count + 1} Me 0", PlayerRow(ranks));
    }

    [Fact]
    public void The_rank_up_panels_confetti_falls_over_its_dimming_and_under_its_card()
    {
        using var scene = ProgressScene.Load(a => a.Trophy = 0);
        // Set after Load, which clears the flag, and before the reload, whose start reads it.
        RankMgr.ShowRankUp = true;
        scene.Reload();
        var panel = scene.Ranks.NewPanel;
        Assert.True(panel.ActiveSelf);
        scene.Host.Run(20);
        var drawn = new List<UIDrawCommand>();
        Canvas.CollectDrawCommands(drawn);
        var card = panel.Transform.FindDeep("Card")!;
        // The list is in drawing order, so a later index lies on top. FindIndex gives -1 for
        // something not drawn, and the two checks at the end then fail as well: dim must be at
        // least 0, and each later index must exceed the one before.
        var dim = drawn.FindIndex(c => c.Source.GameObject == panel);
        // Only pieces whose grandparent is the panel count, which leaves out confetti drawn
        // elsewhere in the scene.
        var firstPiece = drawn.FindIndex(c => c.Source.GameObject.Name.StartsWith("Confetti", StringComparison.Ordinal) && c.Source.Transform.Parent!.Parent == panel.Transform);
        var lastPiece = drawn.FindLastIndex(c => c.Source.GameObject.Name.StartsWith("Confetti", StringComparison.Ordinal) && c.Source.Transform.Parent!.Parent == panel.Transform);
        var cardAt = drawn.FindIndex(c => c.Source.Transform == card);
        Assert.True(dim >= 0 && firstPiece > dim, $"the confetti (from {firstPiece}) under the dimming (at {dim})");
        Assert.True(cardAt > lastPiece, $"the card (at {cardAt}) under confetti drawn up to {lastPiece}");
    }

    [Fact]
    public void The_last_league_starts_afresh_at_its_target_but_never_passes_the_table()
    {
        using var scene = ProgressScene.Load(a => a.Rank = 7);
        var ranks = scene.Ranks;
        var last = ranks.Ranks.Length - 1;
        Assert.Equal(7, last);
        var old = ProgressScene.Account.Leaderboard;

        // Four past the target: the surplus is not carried over, and the trophies still go to 0.
        ProgressScene.Account.Trophy = ranks.Ranks[last].Needed + 4;
        AccountMgr.Save();
        ranks.UpdateLeaderboardView();

        Assert.Equal(0, ProgressScene.Account.Trophy);
        Assert.Equal(last, ProgressScene.Account.Rank);
        Assert.NotSame(old, ProgressScene.Account.Leaderboard);
        Assert.Equal(last, ProgressScene.Saved().Rank);
        // The event is sent even though the rank stays at 7.
        Assert.Equal(last, Assert.Single(scene.Events, x => x.Name == "New Rank").Parameters!["Rank"]);
        Assert.True(RankMgr.ShowRankUp);

        scene.Reload();
        Assert.True(scene.Ranks.NewPanel.ActiveSelf);
        Assert.Equal(scene.Ranks.Ranks[last].Name, scene.Ranks.NewLeague.Value);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_game_in_the_same_run_starts_the_tutorial_without_the_old_accounts_rank_up(bool damaged)
    {
        using var scene = WithTable(30);
        ProgressScene.Account.Trophy = scene.Ranks.Ranks[0].Needed;
        AccountMgr.Save();
        scene.Ranks.UpdateLeaderboardView();
        Assert.True(RankMgr.ShowRankUp);

        // The save goes before the next start: deleted by the player, or spoilt on the disk.
        if (damaged) File.WriteAllText(AccountMgr.FullPath, "{\"Name\": 7");
        else File.Delete(AccountMgr.FullPath);
        // Loads directly, not through Reload, which would also switch off the MatchStarter object.
        SceneManager.LoadScene(GameScene.Name);
        scene.Host.RunFrame();

        var tutorial = GameScene.Last.Tutorial.Manager;
        Assert.True(TutorialMgr.ActivateTutorial);
        Assert.True(tutorial.Panel.ActiveSelf);
        Assert.Equal(1, tutorial.Step);
        // The rise had put the old account at rank 1, so 0 shows that a new account took its
        // place.
        Assert.Equal(0, ProgressScene.Account.Rank);
        Assert.False(scene.Ranks.NewPanel.ActiveSelf);
        Assert.Equal(0, scene.Gm.Confetti.PlayCount);
        // Nothing lies over the table: a finger there reaches the drag control, and a tap flicks.
        Assert.Same(GameScene.Last.Hands.Joystick.GameObject, EventSystem.Raycast(Tutorial.TutorialScene.Finger));
        TestSupport.Pointer.Down(scene.Host, Tutorial.TutorialScene.Finger);
        TestSupport.Pointer.Up(scene.Host, Tutorial.TutorialScene.Finger);
        TestSupport.Pointer.Hover(scene.Host, Tutorial.TutorialScene.Finger);
        Assert.Equal(2, tutorial.Step);

        // Dropped, not put off: the start after the tutorial does not bring the old league's panel back either.
        Assert.False(RankMgr.ShowRankUp);
        // Turned off so that the next load is an ordinary start, one that would show the panel if
        // the flag had survived.
        TutorialMgr.ActivateTutorial = false;
        SceneManager.LoadScene(GameScene.Name);
        scene.Host.RunFrame();
        Assert.False(scene.Ranks.NewPanel.ActiveSelf);
    }

    [Fact]
    public void The_rank_up_panel_closes_with_its_button()
    {
        using var scene = ProgressScene.Load();
        // The flag alone opens the panel; no trophies have to be won first.
        RankMgr.ShowRankUp = true;
        scene.Reload();
        var panel = scene.Ranks.NewPanel;
        Assert.True(panel.ActiveSelf);
        var close = panel.Transform.FindDeep("CloseButton")!.GameObject.GetComponent<RectTransform>()!;
        TestSupport.Pointer.Tap(scene.Host, close);
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void A_saved_league_beyond_the_table_plays_on_in_the_last_league()
    {
        // Opened before the scene so that it also catches what is logged while the scene loads.
        using var log = new Fresh.LogCapture();
        using var scene = WithTable(12);
        Assert.Equal(0, ProgressScene.Account.Rank);

        ProgressScene.Account.Rank = 40;
        AccountMgr.Save();
        scene.Reload();

        var last = scene.Ranks.Ranks.Length - 1;
        Assert.Equal(last, ProgressScene.Account.Rank);
        // The corrected rank is written back to the file, where the test had saved 40.
        Assert.Equal(last, ProgressScene.Saved().Rank);
        Assert.Equal(12, ProgressScene.Account.Trophy);
        // Only the rank is corrected: the trophies and the nine stored players stay, and no new
        // board is generated.
        Assert.Equal(Table.Length, ProgressScene.Account.Leaderboard.Count);
        Assert.Equal(scene.Ranks.Ranks[last].Name.ToUpperInvariant(), scene.Ranks.MenuLeague.Value);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("beyond the last league", StringComparison.Ordinal));
    }
}
