/*
 * Checks which player is prompted at each stage of a duel, at which end of the screen, and in
 * which words. The first two tests bring a DuelTable to a stage and read the near and far prompts
 * from the scene; the last compares the words DuelPrompts can give with the translation table,
 * without playing.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Xunit;

namespace Flickfist.Tests.Duel;

/// <summary>Each player's prompt: at their end of the screen, in their own device's words, in every language.</summary>
public class DuelPromptTests
{
    [Theory]
    [InlineData(false, "HOLD W TO CHARGE")]
    [InlineData(true, "PRESS W TO CHARGE")]
    public void The_server_is_told_at_their_end_in_their_devices_words_and_the_other_player_is_told_nothing(bool toggle, string expected)
    {
        var t = new DuelTable(near: HandDevice.Pointer, far: HandDevice.LeftKeys, opener: DuelOpener.Far);
        // The setting is changed before the serve begins, so the prompt is first worded with it in
        // force.
        UserSettings.Current.ToggleCharge = toggle;
        t.Until(() => !t.Gm.Transitioning && t.Gm.CurrentStage == States.EnemyFlick, 200, "player 2's serve");
        t.Run(2);
        var prompts = GameScene.Last.Duel.Prompts;
        Assert.True(prompts.FarPrompt.GameObject.ActiveSelf);
        Assert.Equal(expected, prompts.FarPrompt.Value);
        // At the top of the screen, where player 2 looks.
        Assert.True(prompts.FarPrompt.RectTransform.ScreenRect.Center.Y > Screen.Height * 0.7f);
        Assert.False(prompts.NearPrompt.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_loser_of_an_exchange_is_told_to_put_the_fist_down_and_the_winner_to_shoot()
    {
        var t = new DuelTable(near: HandDevice.Pointer, far: HandDevice.RightKeys);
        t.Rally(States.PlayerFlick, DuelTable.BesideHitSpot(t.Near, -0.1f, 0f));
        // The stage is set directly, so no bad flick has to be played: EnemyDrop makes the far
        // hand the loser of the exchange.
        t.Gm.ChangeState(States.EnemyDrop);
        t.Until(() => !t.Gm.Transitioning, 120, "the attack round set up");
        var prompts = GameScene.Last.Duel.Prompts;
        Assert.Equal("PRESS UP TO DROP YOUR FIST!", prompts.FarPrompt.Value);
        Assert.False(prompts.NearPrompt.GameObject.ActiveSelf);

        // One tap puts the fist down and moves the duel to DamageEnemy, and the prompt passes from
        // the far end to the near one.
        t.Tap(t.Far);
        t.Run(2);
        Assert.Equal(States.DamageEnemy, t.Gm.CurrentStage);
        Assert.Equal(MatchCues.HoldToStrike, prompts.NearPrompt.Value);
        Assert.True(prompts.NearPrompt.RectTransform.ScreenRect.Center.Y < Screen.Height * 0.3f);
        Assert.False(prompts.FarPrompt.GameObject.ActiveSelf);
    }

    [Fact]
    public void Every_prompt_of_every_device_is_in_the_screens_translation_table()
    {
        // The first cell of a row is the phrase looked up, so a prompt must match it letter for
        // letter.
        var table = Translations.Rows.Select(r => r[0]).ToHashSet();
        // Going through the enum covers a newly added device without a change here.
        foreach (var device in Enum.GetValues<HandDevice>())
            foreach (var toggle in new[] { false, true })
                Assert.All(DuelPrompts.WordsFor(device, toggle), w => Assert.Contains(w, table));
    }
}
