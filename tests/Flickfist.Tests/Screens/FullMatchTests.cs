using System.Globalization;
using Flickfist.Game;
using Flickfist.Tests.TestSupport;
using Xunit;
using static Flickfist.Tests.Screens.ScreensScene;

namespace Flickfist.Tests.Screens;

/// <summary>A whole match played through the pointer alone: the start button, the rally, the result, continue.</summary>
public class FullMatchTests
{
    private const int MatchFrameLimit = 5 * 60 * 60;

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void From_the_start_button_to_the_reloaded_menu_the_account_holds_what_the_result_screen_paid(int seed)
    {
        using var s = new ScreensScene(seed);
        var autoplayer = new Flickfist.Game.Autoplayer();
        s.Host.BeforeFrame = autoplayer.BeforeFrame;
        var first = Gm;
        var seen = new List<string>();
        void Note(string screen)
        {
            if (seen.Count == 0 || seen[^1] != screen) seen.Add(screen);
        }

        int trophies = 0, currency = 0;
        s.Host.Until(() =>
        {
            if (Gm != first) return Shown(Menu);
            Note(Shown(End) ? "result" : Shown(Hud) ? "hud" : Shown(Toss) ? "toss" : Shown(Finding) ? "matchmaking" : Shown(Menu) ? "menu" : "none");
            if (End.ContinueButton.GameObject.ActiveSelf)
            {
                trophies = int.Parse(End.TrophyRewardText.Value.TrimStart('+'), CultureInfo.InvariantCulture);
                currency = int.Parse(End.CurrencyRewardText.Value.TrimStart('+'), CultureInfo.InvariantCulture);
            }
            return false;
        }, MatchFrameLimit, "the match to come back to the menu", () => "screens seen: " + string.Join(", ", seen));
        // The new scene's first frame fills the menu's totals (the autoplayer only looks at it for now).
        s.Frames(1);

        Assert.Equal(new[] { "menu", "matchmaking", "toss", "hud", "result" }, seen);
        Assert.True(trophies >= 0 && currency >= 100, $"paid {trophies} trophies and {currency}");
        var account = AccountMgr.AccountData;
        Assert.Equal(1, account.Games);
        Assert.Equal(currency, account.Currency);
        // A promotion would have reset the trophies; the first league needs more than one match gives.
        Assert.Equal(trophies, account.Trophy);
        var saved = Saved();
        Assert.Equal((1, trophies, currency), (saved.Games, saved.Trophy, saved.Currency));
        Assert.Equal("$ " + currency, Menu.CurrencyTotalText.Value);
        Assert.Equal(trophies.ToString(CultureInfo.InvariantCulture), Menu.TrophyTotalText.Value);
        Assert.Equal(States.Menu, Gm.CurrentStage);
        Assert.Equal(1, MatchStats.PaidOut);
    }
}
