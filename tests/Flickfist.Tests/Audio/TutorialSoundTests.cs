/*
 * Checks that the tutorial's sounds fall on the same frame as the change on screen they belong to.
 * Each test plays the tutorial through TutorialScene, stops at the frame where a title, step or
 * count changes, and asks Heard for the matching event.
 */
using Flickfist.Engine;
using Flickfist.Game;
using Flickfist.Tests.Tutorial;
using Xunit;
using AudioLayer = Flickfist.Engine.Audio;

namespace Flickfist.Tests.Audio;

/// <summary>The tutorial's title heard as well as seen: praise, each counted return, and a miss.</summary>
public class TutorialSoundTests
{
    /// <summary>
    /// Returns the one event of that name. It must be called right after the wait, before another
    /// frame runs, and the recorder must hold no earlier event of that name, or the checks fail.
    /// </summary>
    private static AudioEvent Heard(RecordingAudioBackend rec, string name)
    {
        var e = Assert.Single(rec.Events, e => e.Name == name);
        Assert.Equal(Time.FrameCount, e.Frame);
        return e;
    }

    [Fact]
    public void The_praise_and_each_counted_return_sound_with_their_title_the_counts_ringing_higher()
    {
        using var t = TutorialScene.Load();
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;

        t.Flick();
        t.Until(() => t.Title == "GREAT JOB!", 60, "the first praise");
        Heard(rec, GameSounds.TutorialPraise);
        t.Until(() => t.Tm.Step == 3, 200, "step 3");

        var pitches = new List<float>();
        for (var i = 1; i <= 3; i++)
        {
            // Cleared each round so that Heard finds only this return's count; the first clear
            // also drops the praise already heard.
            rec.Events.Clear();
            t.ReturnServe();
            t.Until(() => t.Tm.Flicks == i, 200, $"return {i} counted");
            pitches.Add(Heard(rec, GameSounds.TutorialCount).Pitch);
            Assert.DoesNotContain(rec.Events, e => e.Name is GameSounds.TutorialPraise or GameSounds.TutorialMiss);
        }
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], $"the counts at pitches {string.Join(", ", pitches)}");

        // The third count is dropped here, so the praise expected next can only come from the move
        // to step 4.
        rec.Events.Clear();
        t.Until(() => t.Tm.Step == 4, 80, "step 4");
        Heard(rec, GameSounds.TutorialPraise);
    }

    [Fact]
    public void A_missed_serve_sounds_its_miss_with_the_red_title_and_counts_nothing()
    {
        using var t = TutorialScene.Load();
        t.CompleteStepOne();
        // Installed after step one is complete, so the sounds of that step cannot break the check
        // for no praise below.
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        t.LetServePass();
        t.Until(() => t.Title == "MISS", 200, "the miss");
        Heard(rec, GameSounds.TutorialMiss);
        Assert.DoesNotContain(rec.Events, e => e.Name is GameSounds.TutorialCount or GameSounds.TutorialPraise);
    }
}
