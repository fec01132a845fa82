/*
 * Checks what AudioMixer writes to its output by mixing synthetic clips and reading the samples
 * back. Constant builds a clip held at one level, so an output sample divided by that level is the
 * gain the mixer applied. Mix renders the next block as interleaved stereo, left at even indexes
 * and right at odd ones, so frame n sits at 2n and 2n + 1. Each test makes its own mixer and
 * starts its voices before mixing, and successive Mix calls carry on from where the last block
 * ended.
 */
using Flickfist.Engine;
using Xunit;

namespace Flickfist.Tests.Engine.Audio;

/// <summary>The mixer: pan, pitch, the voice caps and the pool, ducking, muting and the limiter.</summary>
public class AudioMixerTests
{
    private static SoundClip Constant(string name, int frames, float level = 0.5f, AudioBus bus = AudioBus.Effects, int maxVoices = 3)
    {
        var clip = new SoundClip(name, bus, maxVoices);
        var s = new float[frames];
        Array.Fill(s, level);
        clip.SetSamples(s);
        return clip;
    }

    private static float[] Mix(AudioMixer m, int frames)
    {
        var buffer = new float[frames * 2];
        m.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// Equal power keeps left² + right² the same at every pan, so the centre gives each channel 0.5
    /// × √½ = 0.35355 and not 0.25. Indexes 20 and 21 are the two channels of frame 10.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f)]
    [InlineData(0f, 0.35355f, 0.35355f)]
    public void Pan_places_the_sound_between_the_channels_at_equal_power(float pan, float left, float right)
    {
        var m = new AudioMixer();
        m.Start(Constant("c", 1000), 1f, 1f, pan, false);
        var out_ = Mix(m, 100);
        Assert.Equal(left, out_[20], 3);
        Assert.Equal(right, out_[21], 3);
    }

    /// <summary>
    /// 1001 samples are 1000 steps apart from first to last, so pitch 2 ends after about 500 output
    /// frames and pitch 0.5 after about 2000. Mixing 3000 frames outlasts the slowest case, which
    /// lets the handle be checked as finished.
    /// </summary>
    [Theory]
    [InlineData(1f, 1000)]
    [InlineData(2f, 500)]
    [InlineData(0.5f, 2000)]
    public void Pitch_plays_the_clip_faster_or_slower(float pitch, int expectedFrames)
    {
        var m = new AudioMixer();
        var h = m.Start(Constant("c", 1001), 1f, pitch, 0f, false);
        var out_ = Mix(m, 3000);
        // Halving the index of the last non-zero sample turns it into a frame number, whichever
        // channel it fell in.
        var last = Array.FindLastIndex(out_, s => s != 0) / 2;
        Assert.InRange(last, expectedFrames - 2, expectedFrames + 1);
        Assert.False(m.IsPlaying(h));
    }

    [Fact]
    public void Slow_motion_lowers_the_pitch_of_voices_already_playing()
    {
        var m = new AudioMixer();
        m.Start(Constant("c", 1001), 1f, 1f, 0f, false);
        // Set after Start, so the scale has to reach a voice that already exists: 1000 steps at
        // half speed end near frame 2000.
        m.EffectsPitchScale = 0.5f;
        var out_ = Mix(m, 3000);
        Assert.InRange(Array.FindLastIndex(out_, s => s != 0) / 2, 1998, 2001);
    }

    [Fact]
    public void A_clip_never_has_more_voices_than_its_cap_and_a_new_play_takes_over_the_oldest()
    {
        var m = new AudioMixer();
        var clip = Constant("capped", 48000, maxVoices: 3);
        var first = m.Start(clip, 1f, 1f, 0f, false);
        var second = m.Start(clip, 1f, 1f, 0f, false);
        m.Start(clip, 1f, 1f, 0f, false);
        var fourth = m.Start(clip, 1f, 1f, 0f, false);
        Assert.Equal(3, m.ActiveVoices(clip));
        Assert.False(m.IsPlaying(first));
        Assert.True(m.IsPlaying(second));
        Assert.True(m.IsPlaying(fourth));
        // A stale handle changes nothing: the voice it named now belongs to the fourth play.
        m.Set(first, 0f, 1f, 0f);
        m.Stop(first);
        Assert.True(m.IsPlaying(fourth));
    }

    [Fact]
    public void A_full_pool_takes_the_oldest_effect_and_never_the_music()
    {
        var m = new AudioMixer();
        var music = m.Start(Constant("tune", 48000, bus: AudioBus.Music), 1f, 1f, 0f, true);
        // Each effect has a clip of its own, so the cap per clip plays no part and only the pool's
        // size can push a voice out.
        var clips = Enumerable.Range(0, AudioMixer.VoiceCount + 5).Select(i => Constant("fx" + i, 48000)).ToArray();
        var handles = clips.Select(c => m.Start(c, 1f, 1f, 0f, false)).ToArray();
        Assert.Equal(AudioMixer.VoiceCount, m.ActiveVoices());
        Assert.True(m.IsPlaying(music));
        Assert.False(m.IsPlaying(handles[0]));
        Assert.True(m.IsPlaying(handles[^1]));
    }

    [Fact]
    public void A_loop_goes_round_until_stopped_and_stopping_fades_it_within_a_block()
    {
        var m = new AudioMixer();
        var h = m.Start(Constant("loop", 100), 1f, 1f, 0f, true);
        var out_ = Mix(m, 1000);
        // Index 1998 is the left sample of frame 999, in the tenth round of the 100-frame clip; a
        // centred 0.5 gives about 0.354 there.
        Assert.True(out_[1998] > 0.3f);
        m.Stop(h);
        var fade = Mix(m, 100);
        Assert.True(fade[0] > fade[198], "the stop should fade the voice out over the block");
        Assert.Equal(0f, fade[198], 2);
        Assert.All(Mix(m, 100), s => Assert.Equal(0f, s));
    }

    [Fact]
    public void Ducking_lowers_only_the_music_and_brings_it_back_after_the_hold()
    {
        var m = new AudioMixer();
        // Music goes hard left and the effect hard right, so each channel shows one bus alone: ^2
        // is the music, ^1 the effect.
        m.Start(Constant("tune", 480000, 0.5f, AudioBus.Music), 1f, 1f, -1f, true);
        m.Start(Constant("fx", 480000, 0.5f), 1f, 1f, 1f, false);
        Mix(m, 480);
        m.Duck(0.6f, 0.5f);
        var ducked = Mix(m, 4800); // 0.1 s: well past the attack
        // A duck of 0.6 takes away that share of the music: 0.5 × (1 − 0.6) = 0.2.
        Assert.Equal(0.2f, ducked[^2], 2);
        Assert.Equal(0.5f, ducked[^1], 3);
        Mix(m, 48000); // the hold and the release
        var back = Mix(m, 480);
        Assert.Equal(0.5f, back[^2], 2);
    }

    [Fact]
    public void Muted_the_mixer_is_silent_and_starts_nothing()
    {
        var m = new AudioMixer();
        m.Start(Constant("a", 48000), 1f, 1f, 0f, false);
        m.Muted = true;
        Assert.True(m.Start(Constant("b", 48000), 1f, 1f, 0f, false).IsNone);
        Assert.All(Mix(m, 1000), s => Assert.Equal(0f, s));
        // This mixer is not muted: a clip whose samples were never set is refused on its own
        // account.
        Assert.True(new AudioMixer().Start(new SoundClip("unrendered"), 1f, 1f, 0f, false).IsNone);
    }

    [Fact]
    public void Many_loud_voices_thicken_but_never_pass_the_ceiling()
    {
        // The ceiling sits under −1.5 dBFS, so even the peaks between samples stay under −1 dBTP.
        Assert.True(AudioMixer.Ceiling <= 0.84f);
        var m = new AudioMixer();
        // Pans run left, centre, right in turn, and each voice alone asks for 0.9 × 2 = 1.8, so
        // both channels are driven far over the ceiling.
        for (var i = 0; i < 20; i++) m.Start(Constant("loud" + i, 4800, 0.9f), 2f, 1f, (i % 3) - 1, false);
        var floats = Mix(m, 1000);
        Assert.All(floats, s => Assert.InRange(s, -AudioMixer.Ceiling, AudioMixer.Ceiling));
        Assert.True(floats.Max() > AudioMixer.Ceiling - 0.02f);

        // The 16-bit overload is driven with negative samples, to hold the lower limit too.
        var m16 = new AudioMixer();
        for (var i = 0; i < 20; i++) m16.Start(Constant("loud" + i, 4800, -0.9f), 2f, 1f, 0f, false);
        var shorts = new short[2000];
        m16.Mix(shorts);
        // Rounded up to leave room for the conversion to whole numbers: a ceiling of 0.84 would
        // allow 27525.
        var most = (int)MathF.Ceiling(AudioMixer.Ceiling * 32767f);
        Assert.All(shorts, s => Assert.InRange(s, -most, most));
    }

    [Fact]
    public void Volumes_scale_their_own_bus()
    {
        var m = new AudioMixer { EffectsVolume = 0.5f, MusicVolume = 0.25f, MasterVolume = 0.8f };
        m.Start(Constant("fx", 4800, 0.5f), 1f, 1f, -1f, false);
        m.Start(Constant("tune", 4800, 0.5f, AudioBus.Music), 1f, 1f, 1f, true);
        var out_ = Mix(m, 10);
        // The first frame already has the full volumes: 0.5 × 0.5 × 0.8 = 0.2 for the effect, and
        // 0.5 × 0.25 × 0.8 = 0.1 for the music.
        Assert.Equal(0.5f * 0.5f * 0.8f, out_[0], 4);
        Assert.Equal(0.5f * 0.25f * 0.8f, out_[1], 4);
    }
}
