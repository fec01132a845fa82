/*
 * Checks that the HUD's notification is coloured by how an event turns out for the human player,
 * not by who caused it. One test forces the stage, calls ShotMiss directly and reads the
 * notification at once; the other plays an exchange through MatchScene and waits for its text.
 * Both read the text through UIMgr.Instance, so the scene has to be loaded first.
 */
using Flickfist.Game;
using Flickfist.Tests.Match;
using Xunit;

namespace Flickfist.Tests.Screens;

/// <summary>Notifications are coloured by what they mean for the player, whoever caused them.</summary>
public class NotificationColourTests
{
    [Theory]
    [InlineData(States.DamageEnemy, "MISS!", false)]
    [InlineData(States.DamagePlayer, "MISS!", true)]
    public void A_shot_gone_wide_is_told_in_the_colour_of_what_it_means_for_the_player(States stage, string text, bool good)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        // Only the stage is set, without its entry steps. DamagePlayer stands for the bot's shot,
        // so its miss must come out green.
        m.Gm.SetStateWithoutEntry(stage);
        m.Gm.ShotMiss();
        var note = UIMgr.Instance!.GameUI.NotificationText;
        Assert.Equal(text, note.Value);
        // Alpha is set to 1 on a copy, so only red, green and blue are compared.
        Assert.Equal(good ? ScreenPalette.Green : ScreenPalette.Red, note.Color with { A = 1f });
    }

    [Theory]
    [InlineData(true, "You won the round!", true)]
    [InlineData(false, "You lost the round", false)]
    public void The_end_of_an_exchange_is_green_for_the_winner_and_red_for_the_loser(bool playerWins, string text, bool good)
    {
        var m = MatchScene.Load();
        m.StartFirstRound(playerFirst: true);
        if (playerWins) m.BotLosesExchange();
        else m.HumanLosesExchange();
        var note = UIMgr.Instance!.GameUI.NotificationText;
        m.Until(() => note.Value == text, 120, "the exchange's notification");
        var colour = note.Color with { A = 1f };
        Assert.Equal(good ? ScreenPalette.Green : ScreenPalette.Red, colour);
    }
}
