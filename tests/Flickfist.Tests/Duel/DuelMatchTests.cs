/*
 * Plays whole duels through DuelTable, which feeds two players' devices to one headless game, and
 * checks what is left when they end. Each test waits for a stage with Until, lets PlayToTheEnd or
 * a nearly spent clock finish the match, then reads the outcome from the GameMgr and the end
 * screen. The rematch button is tapped only once it is active in the hierarchy, and a rise in
 * SceneStart.Count is the sign that the next scene has started.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>A whole duel, two people's input streams, from the toss to the result, through every phase.</summary>
public class DuelMatchTests
{
    [Fact]
    public void A_duel_writes_nothing_of_the_account_its_save_or_the_analytics()
    {
        var logged = new List<string>();
        void OnEvent(string name, Dictionary<string, object>? _) => logged.Add(name);
        // Listening in the duel's own world, from before its scene loads.
        var t = new DuelTable(seed: 99, beforeLoad: () => SdkMgr.EventLogged += OnEvent);
        // The write time is kept beside the bytes because a save rewritten with the same content
        // would leave the bytes equal. The rendered account catches a change made in memory and
        // not yet saved.
        var save = File.ReadAllBytes(AccountMgr.FullPath);
        var written = File.GetLastWriteTimeUtc(AccountMgr.FullPath);
        var account = AccountJson.Render(AccountMgr.AccountData);
        t.Until(() => t.Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 600, "the toss decides who opens");

        t.PlayToTheEnd();
        Assert.NotNull(t.Gm.DuelWinner);
        t.Until(() => UIMgr.Instance!.EndUI.RematchButton.GameObject.ActiveInHierarchy, 300, "the rematch offered");
        // These frames give a late write or event time to show before the duel is left.
        t.Run(120);
        // A rematch's load, and the way back to the menu, write nothing either.
        var before = SceneStart.Count;
        Pointer.Tap(t.Host, UIMgr.Instance!.EndUI.RematchButton.RectTransform);
        t.Host.Until(() => SceneStart.Count > before, 300, "the rematch's scene");
        t.Run(60);
        // Escape brings up the pause, whose menu button is tapped next. GameScene.Last is read
        // only now, so the button is the rematch scene's own.
        Input.QueueKey(Key.Escape);
        t.Run(2);
        Pointer.Tap(t.Host, GameScene.Last.Pause.MenuButton.RectTransform);
        // The rematch already raised the count by one, so waiting for more than `before` would
        // return at once; the menu is the second start.
        t.Host.Until(() => SceneStart.Count > before + 1, 300, "the menu's scene");
        t.Run(60);
        Assert.Null(GameMgr.Instance!.Duel);

        Assert.Equal(save, File.ReadAllBytes(AccountMgr.FullPath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(AccountMgr.FullPath));
        Assert.Equal(account, AccountJson.Render(AccountMgr.AccountData));
        Assert.Empty(logged);
    }

    /// <summary>
    /// One duel must show all eight phases in each row, so a change to the rules or the random
    /// draws can make a seed miss one and need another seed.
    /// </summary>
    [Theory]
    [InlineData(HandDevice.Pointer, HandDevice.RightKeys, 1234)]
    [InlineData(HandDevice.LeftKeys, HandDevice.RightKeys, 77)]
    [InlineData(HandDevice.Pad1, HandDevice.LeftKeys, 5)]
    [InlineData(HandDevice.Pad1, HandDevice.Pad2, 31)]
    [InlineData(HandDevice.Pad2, HandDevice.Pointer, 8)]
    public void A_seeded_duel_driven_by_two_players_reaches_its_result_through_every_phase(HandDevice near, HandDevice far, int seed)
    {
        var t = new DuelTable(seed, near, far);
        // The controllers are plugged in before the toss.
        DuelTable.ConnectPads();
        t.Until(() => t.Gm.CurrentStage is States.PlayerFlick or States.EnemyFlick, 600, "the toss decides who opens");

        t.Until(() => UIMgr.Instance!.GameUI.Panel.GameObject.ActiveSelf, 120, "the HUD");
        // The HUD names the seats, not the account this machine plays.
        Assert.Equal(("PLAYER 1", "PLAYER 2"), (UIMgr.Instance!.GameUI.PlayerName.Value, UIMgr.Instance.GameUI.EnemyName.Value));
        var seen = t.PlayToTheEnd();

        Assert.NotNull(t.Gm.DuelWinner);
        // Superset takes the required set first: `seen` must hold these eight names and may hold
        // more.
        Assert.Superset(new HashSet<string> { "near flick", "far flick", "near crash won", "far crash won", "near fist", "far fist", "near thumb", "far thumb" }, seen);
        // It ended by three hits or by the clock, as a match does.
        var byHits = t.Near.Hits == 3 || t.Far.Hits == 3;
        // Hits counts the hits a hand has taken, so the hand with three has lost: at 3-1, near to
        // far, the winner is Far.
        Assert.True(byHits || t.Gm.GameTime <= 0f, $"hits {t.Near.Hits}-{t.Far.Hits}, clock {t.Gm.GameTime}");
        if (byHits) Assert.Equal(t.Near.Hits == 3 ? TableEnd.Far : TableEnd.Near, t.Gm.DuelWinner);

        var end = UIMgr.Instance!.EndUI;
        t.Until(() => end.RematchButton.GameObject.ActiveInHierarchy, 300, "the rematch offered");
        Assert.Equal(t.Gm.DuelWinner == TableEnd.Near ? "PLAYER 1 WINS" : "PLAYER 2 WINS", end.ResultsText.Value);
        // The match is counted once, although frames went on running while the rematch button was
        // awaited.
        Assert.Equal(1, MatchStats.PaidOut);
    }

    [Fact]
    public void A_clock_run_out_with_the_two_level_is_a_draw_and_its_rematch_goes_back_to_the_toss()
    {
        var t = new DuelTable(opener: DuelOpener.Near);
        t.Until(() => !t.Gm.Transitioning && t.Gm.CurrentStage == States.PlayerFlick, 200, "the first round");
        // Nobody hit, no damage, and the clock at its last moment when the coin is served.
        t.Gm.GameTime = 0.05f;
        // With 0.05 left on the clock there is no time for a hit, so the two stay level at 0-0.
        t.Hold(t.Near, 30);
        t.Until(() => t.Gm.MatchEnded, 120, "the clock's end");

        Assert.True(t.Gm.DuelDrawn);
        Assert.Null(t.Gm.DuelWinner);
        var end = UIMgr.Instance!.EndUI;
        t.Until(() => end.RematchButton.GameObject.ActiveInHierarchy, 300, "the rematch offered");
        Assert.Equal("DRAW", end.ResultsText.Value);

        var before = SceneStart.Count;
        Pointer.Tap(t.Host, end.RematchButton.RectTransform);
        t.Host.Until(() => SceneStart.Count > before, 300, "the rematch's scene");
        // This duel was opened by Near, and a draw has no loser to serve next, so the opener must
        // change back to Toss instead of being carried over.
        Assert.Equal(DuelOpener.Toss, GameMgr.Instance!.Duel!.Opener);
    }
}
