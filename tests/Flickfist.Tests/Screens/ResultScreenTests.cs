/*
 * Follows a finished match from the GameEnd state through its rewards, its saves and the continue
 * button back to the menu. EndMatch plays to the first round, plants fixed statistics and changes
 * the state; the tests then step frames and read the End screen, the account in memory and the
 * save file. Order matters: trophies are paid and saved before the screen appears, currency once
 * it has faded in, and only then does the visible count run. Frame limits follow from 60 frames a
 * second.
 */
using System.Globalization;
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>The result screen: outcome, trophies at once, currency while it counts, the saves, and continue.</summary>
public class ResultScreenTests
{
    /// <summary>Plays into the first round, then lets the clock decide a match with 4 flicks and 1 perfect flick.</summary>
    private static ScreensScene EndMatch(bool won)
    {
        var s = new ScreensScene();
        s.PressStart();
        s.Until(() => Shown(Hud), 900, "the first round");
        var human = (Player)Gm.Player;
        human.Flicks = 4;
        human.PerfectFlicks = 1;
        // The side given 20 damage loses, as the other still stands at none.
        if (won) Gm.Enemy.Damage = 20f;
        else Gm.Player.Damage = 20f;
        // Zeroed just before the end state, so that Saves counts only what the match's end writes.
        s.Saves = 0;
        Gm.ChangeState(States.GameEnd);
        return s;
    }

    /// <summary>
    /// Reads both "+7" and a plain "7" as 7. Any other decoration, such as the menu's "$ 248",
    /// would throw.
    /// </summary>
    private static int Amount(Text t) => int.Parse(t.Value.TrimStart('+'), CultureInfo.InvariantCulture);

    [Theory]
    [InlineData(true, 7, 248)]
    [InlineData(false, 4, 165)]
    public void The_rewards_fly_into_the_cards_totals_which_rise_from_the_old_totals_to_the_new(bool won, int trophies, int currency)
    {
        using var s = EndMatch(won);
        var show = End.Rewards!;
        // The screen appears after one second, which is 60 frames, with two to spare.
        s.Until(() => Shown(End), 62, "the result screen");
        var trophyTotals = new List<int>();
        var coinTotals = new List<int>();
        var flying = 0;
        var confetti = 0;
        for (var i = 0; i < 150; i++)
        {
            s.Frames(1);
            trophyTotals.Add(Amount(show.TrophyTotal));
            coinTotals.Add(Amount(show.CoinTotal));
            // Keeps the largest number of coins and trophies in the air together on any frame; a
            // total over all frames would count the same flyer many times.
            flying = Math.Max(flying, show.CoinFlyers.Count(f => f.GameObject.ActiveSelf) + show.TrophyFlyers.Count(f => f.GameObject.ActiveSelf));
            confetti = Math.Max(confetti, show.Confetti!.Pieces.Count(c => c.GameObject.ActiveSelf));
        }
        // From what the account held before the match, never down, to what it holds now.
        Assert.Equal(0, trophyTotals[0]);
        Assert.Equal(0, coinTotals[0]);
        for (var i = 1; i < trophyTotals.Count; i++)
        {
            Assert.True(trophyTotals[i] >= trophyTotals[i - 1]);
            Assert.True(coinTotals[i] >= coinTotals[i - 1]);
        }
        Assert.Equal(trophies, trophyTotals[^1]);
        Assert.Equal(currency, coinTotals[^1]);
        // The old and new totals alone make two distinct values, so a third proves at least one
        // step in between.
        Assert.True(trophyTotals.Distinct().Count() > 2, "the trophies arrived all at once");
        Assert.True(coinTotals.Distinct().Count() > 2, "the coins arrived all at once");
        Assert.True(flying > 1, "nothing flew");
        // Checks both outcomes at once: a win must show more than 20 pieces together, and a loss
        // must not.
        Assert.Equal(won, confetti > 20);
    }

    [Fact]
    public void A_wins_confetti_falls_over_the_card_but_under_every_word_on_it()
    {
        using var s = EndMatch(won: true);
        s.Until(() => Shown(End), 62, "the result screen");
        s.Frames(30);
        var drawn = new List<UIDrawCommand>();
        // The commands are taken in drawing order, so a higher index is painted later and lies on
        // top. The test relies on this to turn layering into a comparison of indices.
        Canvas.CollectDrawCommands(drawn);
        var card = End.Rewards!.Transform;
        int First(Func<UIDrawCommand, bool> what) => drawn.FindIndex(c => what(c));
        bool OnCard(UIDrawCommand c) => IsUnder(c.Source.Transform, card);
        // This is the command drawn by the card's own transform, its background. FindIndex gives
        // -1 when nothing matches, which the face >= 0 check below rejects.
        var face = First(c => c.Source.Transform == card);
        var lastPiece = drawn.FindLastIndex(c => c.Source.GameObject.Name.StartsWith("Confetti", StringComparison.Ordinal));
        var firstWord = First(c => c.Kind == UIDrawKind.Text && OnCard(c));
        Assert.True(lastPiece > face && face >= 0, $"the confetti (last at {lastPiece}) under the card (at {face})");
        Assert.True(firstWord > lastPiece, $"the card's first word at {firstWord} is under confetti drawn up to {lastPiece}");
    }

    private static bool IsUnder(Transform? t, Transform root)
    {
        // The walk starts at the transform itself, so the root counts as under itself; a null or a
        // chain that ends without meeting the root gives false.
        for (; t != null; t = t.Parent)
            if (t == root) return true;
        return false;
    }

    [Theory]
    [InlineData(true, "YOU WON!", 7, 248)] // trophies 4 + 2 + 1; currency (40 + 25 + 100) × 1.5 = 247.5, to even
    [InlineData(false, "YOU LOST!", 4, 165)] // trophies 3.5, to even; currency unboosted
    public void It_pays_trophies_at_once_and_currency_before_the_count_saving_after_each(bool won, string title, int trophies, int currency)
    {
        using var s = EndMatch(won);

        // Before the screen shows: the match counted and saved, then the trophies added and saved.
        Assert.Equal(title, End.ResultsText.Value);
        Assert.Equal("+" + trophies, End.TrophyRewardText.Value);
        // No frame has run since EndMatch changed the state, so both saves must have happened
        // inside that call.
        Assert.Equal(2, s.Saves);
        var saved = Saved();
        // The file already holds the trophies while the currency is still 0; a game closed at this
        // point would keep the match and its trophies.
        Assert.Equal((1, trophies, 0), (saved.Games, saved.Trophy, saved.Currency));
        Assert.Equal("+0", End.CurrencyRewardText.Value);

        // Shown after a second, opaque a quarter later: then the currency is in the account and saved.
        s.Until(() => Shown(End), 62, "the result screen");
        Assert.False(End.ContinueButton.GameObject.ActiveSelf);
        // The quarter-second fade takes 15 frames, so 20 are enough for the third save.
        s.Until(() => s.Saves == 3, 20, "the currency's save");
        Assert.Equal(1f, End.Panel.Alpha);
        Assert.Equal(currency, Saved().Currency);
        Assert.Equal(currency, AccountMgr.AccountData.Currency);
        Assert.Equal(1, MatchStats.PaidOut);

        // The title pulses on a win only; the count waits half a second, then runs for half a second.
        var peak = 0f;
        var counts = new List<int>();
        for (var i = 0; i < 62; i++)
        {
            s.Frames(1);
            peak = MathF.Max(peak, End.ResultsText.Transform.LocalScale.X);
            counts.Add(Amount(End.CurrencyRewardText));
        }
        // A panel may pop to double size, a text only as far as keeps it inside its box.
        if (won) Assert.InRange(peak, MathF.Min(1.95f, PopFit.Peak(End.ResultsText.Transform, 2f) - 0.05f), PopFit.Peak(End.ResultsText.Transform, 2f));
        else Assert.Equal(1f, peak);
        // Index 25 lies within the half-second wait of 30 frames, and index 45 about halfway
        // through the 30 frames of counting. The 62 samples run just past the count's end.
        Assert.Equal(0, counts[25]);
        for (var i = 1; i < counts.Count; i++) Assert.True(counts[i] >= counts[i - 1]);
        Assert.True(counts[45] > 0 && counts[45] < currency, $"mid-count {counts[45]}");
        Assert.Equal(currency, counts[^1]);
        // The count only changes what is shown; the money was stored before it began, so no
        // further save may follow.
        Assert.Equal(3, s.Saves);
    }

    [Fact]
    public void The_count_ticks_once_a_frame_and_the_continue_button_comes_two_seconds_after_the_screen()
    {
        using var s = EndMatch(won: true);
        AccountMgr.AccountData.Vibrate = true;
        s.Until(() => Shown(End), 62, "the result screen");
        // Cleared once the screen is up, so that earlier haptics do not mix with the count's
        // ticks.
        Haptics.Played.Clear();
        var frames = s.Until(() => End.ContinueButton.GameObject.ActiveSelf, 200, "the continue button");
        // 0.25 s fade, 0.5 s wait, then 1.5 s from the count's start.
        Assert.InRange(frames, 133, 136);
        // Half a second of counting is 30 frames at one tick each, with one either way for
        // rounding.
        Assert.InRange(Haptics.Played.Count(k => k == HapticKind.Selection), 29, 31);
        Assert.Equal("+248", End.CurrencyRewardText.Value);
    }

    [Fact]
    public void Continue_loads_the_scene_once_and_the_menu_shows_the_new_totals()
    {
        using var s = EndMatch(won: true);
        s.Until(() => End.ContinueButton.IsInteractable(), 300, "the continue button");
        var before = Gm;
        var loads = 0;
        void Count(Scene _) => loads++;
        SceneManager.SceneLoaded += Count;
        try
        {
            // The centre is kept because the first tap may start the reload; the later taps must
            // land on the same spot even if the button has gone.
            var centre = End.ContinueButton.RectTransform.ScreenRect.Center;
            Pointer.Tap(s.Host, centre);
            Pointer.Tap(s.Host, centre);
            Pointer.Tap(s.Host, centre);
            s.Frames(3);
        }
        finally
        {
            // SceneLoaded is static, so a handler left behind by a failing test would go on
            // counting the loads of later tests.
            SceneManager.SceneLoaded -= Count;
        }
        Assert.Equal(1, loads);
        // A different GameMgr instance shows that the scene was really rebuilt and not merely
        // switched back to the menu.
        Assert.NotSame(before, Gm);
        Assert.Equal(States.Menu, Gm.CurrentStage);
        Assert.True(Shown(Menu));
        Assert.False(Shown(End));
        Assert.Equal("$ 248", Menu.CurrencyTotalText.Value);
        Assert.Equal("7", Menu.TrophyTotalText.Value);
    }
}
