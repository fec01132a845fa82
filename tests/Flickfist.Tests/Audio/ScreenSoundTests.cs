/*
 * Checks which sounds the game's screens play, and when, by driving a loaded scene and reading
 * what reached the audio layer. One-shot sounds are caught by a RecordingAudioBackend put in place
 * of the current backend, while the tune and its level are read from the audio layer itself. The
 * backend is shared static state, so each test that records installs its recorder after the scene
 * is loaded and just before the action under test, which keeps earlier sounds out of the counts.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Progression;
using Flickfist.Tests.TestSupport;
using Xunit;
using AudioLayer = Flickfist.Engine.Audio;

namespace Flickfist.Tests.Audio;

/// <summary>The screens' sounds: buttons, the cash chime, the league fanfare, the reward's count-up.</summary>
public class ScreenSoundTests
{
    /// <summary>
    /// The two amounts sit on either side of the price of 100: 100 buys and leaves 0, 99 is
    /// refused.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void An_upgrade_bought_chimes_over_the_buttons_pop_and_one_refused_only_pops(int currency, bool chimes)
    {
        using var scene = ProgressScene.Load(a => a.Currency = currency);
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        var strength = ProgressScene.Refs.Menu.Upgrades.Single(b => b.Type == UpgradeType.Strength);
        Pointer.Tap(scene.Host, strength.GetComponent<RectTransform>()!);

        // Ties the chime to the purchase itself: with 99 the right side would need a balance of
        // -1, so a refused tap has to compare as false.
        Assert.Equal(chimes, ProgressScene.Account.Currency == currency - 100);
        Assert.Single(rec.Events, e => e.Name == GameSounds.ButtonPress);
        Assert.Equal(chimes ? 1 : 0, rec.Events.Count(e => e.Name == GameSounds.UpgradeChime));
    }

    [Fact]
    public void A_league_rise_sounds_its_fanfare_with_its_panel_and_the_music_steps_aside()
    {
        using var scene = ProgressScene.Load();
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        RankMgr.ShowRankUp = true;
        scene.Reload();
        Assert.True(scene.Ranks.NewPanel.ActiveSelf);
        var fanfare = Assert.Single(rec.Events, e => e.Name == GameSounds.LeagueFanfare);
        Assert.Equal(Time.FrameCount, fanfare.Frame);
        // The duck level is read only after a buffer has been pulled through the mixer by hand.
        AudioLayer.Mixer.Mix(new float[2 * 4800]);
        Assert.True(AudioLayer.Mixer.DuckLevel < 0.25f, $"music at {AudioLayer.Mixer.DuckLevel} under the fanfare");
    }

    [Fact]
    public void The_menu_plays_its_tune_and_a_match_fades_it_out_for_its_own()
    {
        using var scene = ProgressScene.Load();
        scene.Host.Run(90);
        Assert.Equal(GameSounds.MenuTune, AudioLayer.Music?.Name);
        Assert.True(AudioLayer.MusicLevel > 0.5f, $"the menu's tune at level {AudioLayer.MusicLevel}");
        Pointer.Tap(scene.Host, ProgressScene.Refs.Menu.StartButton.RectTransform);
        Assert.NotEqual(States.Menu, GameMgr.Instance!.CurrentStage);
        var levels = new List<float>();
        // Stops as soon as the match's tune takes over, or after 240 frames, four seconds, if it
        // does not; the assertion after the loop tells the two apart.
        for (var i = 0; i < 240 && AudioLayer.Music?.Name != GameSounds.MatchTune; i++)
        {
            scene.Host.RunFrame();
            // Levels are kept only while the menu's tune is still the current one, so the last
            // entry is where its fade ended.
            if (AudioLayer.Music?.Name == GameSounds.MenuTune) levels.Add(AudioLayer.MusicLevel);
        }
        Assert.Equal(GameSounds.MatchTune, AudioLayer.Music?.Name);
        // Faded out, not cut: the menu's tune went down step by step before the match's came in.
        Assert.True(levels.Count > 20, $"the menu's tune gone after {levels.Count} frames");
        // Needs the count check above it, since indexing from the end of an empty list would
        // throw.
        Assert.True(levels[^1] < 0.05f, $"the menu's tune stopped at level {levels[^1]}");
        scene.Host.Run(120);
        Assert.True(AudioLayer.MusicLevel > 0.3f, $"the match's tune at level {AudioLayer.MusicLevel} two seconds in");
    }

    [Fact]
    public void The_rewards_count_up_ticks_rising_at_most_every_third_frame_and_ends_on_a_tick()
    {
        TutorialMgr.ActivateTutorial = false;
        var host = Fresh.Game(3);
        var autoplayer = new Autoplayer();
        host.BeforeFrame = autoplayer.BeforeFrame;
        // Up to 18000 frames, five minutes of play at 60 frames a second, for the autoplayer to
        // finish one match.
        Assert.True(host.RunUntil(() => MatchStats.Results == 1, 5 * 60 * 60));
        // Installed once the result is in, so that the match's own sounds are not recorded.
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        Assert.True(host.RunUntil(() => GameScene.Last.Result.ContinueButton.GameObject.ActiveInHierarchy, 600));

        var ticks = rec.Events.Where(e => e.Name == GameSounds.CountTick).ToList();
        Assert.InRange(ticks.Count, 8, 16); // half a second of count-up, a tick every third frame
        for (var i = 1; i < ticks.Count; i++)
        {
            // The last tick is exempt from the spacing because it marks the end of the count,
            // which may fall one or two frames after a regular tick.
            Assert.True(ticks[i].Frame - ticks[i - 1].Frame >= 3 || i == ticks.Count - 1, $"ticks {i - 1} and {i} too close");
            // Allows a fall of up to one per cent between neighbours; the check after the loop
            // demands a real climb, 1.4 times from first to last.
            Assert.True(ticks[i].Pitch > ticks[i - 1].Pitch * 0.99f, "the count-up's ticks should rise");
        }
        Assert.True(ticks[^1].Pitch > ticks[0].Pitch * 1.4f);
    }
}
