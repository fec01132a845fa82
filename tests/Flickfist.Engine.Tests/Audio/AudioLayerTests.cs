/*
 * Plays constant-level clips through the static audio layer and checks what comes out at three
 * places: the events a recording backend notes, the samples the mixer gives, and the bytes of a
 * wav file. Registered makes a clip and registers it, so it can be played by object or by name.
 * The layer is shared by the whole process, so a test calls Fresh.Engine first and only then sets
 * its backend and clips.
 */
using System.Buffers.Binary;
using Flickfist.Engine;
using Flickfist.Tests.TestSupport;
using Xunit;
using AudioLayer = Flickfist.Engine.Audio;

namespace Flickfist.Tests.Engine.Audio;

/// <summary>The layer the game plays through: the switch, variation from its own generator, the backends.</summary>
public class AudioLayerTests
{
    private static SoundClip Registered(string name, int frames = 48000, AudioBus bus = AudioBus.Effects)
    {
        // The jitters set the ranges checked below: pitch 5% either way, volume up to 10% down.
        var clip = new SoundClip(name, bus, 3, pitchJitter: 0.05f, volumeJitter: 0.1f);
        var s = new float[frames];
        Array.Fill(s, 0.5f);
        clip.SetSamples(s);
        AudioLayer.Register(clip);
        return clip;
    }

    [Fact]
    public void Switched_off_nothing_plays_or_is_reported_and_switched_on_again_it_plays()
    {
        Fresh.Engine();
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        var clip = Registered("t.a");
        AudioLayer.Play(clip);
        AudioLayer.Enabled = false;
        // Switching off also ends the voice that was already playing.
        Assert.Equal(0, AudioLayer.Mixer.ActiveVoices(clip));
        Assert.True(AudioLayer.Play("t.a").IsNone);
        // Only the play before the switch reached the backend; the refused one left no event.
        Assert.Single(rec.Events);

        AudioLayer.Enabled = true;
        Assert.False(AudioLayer.Play("t.a").IsNone);
        Assert.Equal(2, rec.Events.Count);
        Assert.True(AudioLayer.Play("no such sound").IsNone);
    }

    [Fact]
    public void The_music_is_silenced_by_the_switch_and_comes_back_with_it()
    {
        Fresh.Engine();
        var tune = Registered("t.tune", 4800, AudioBus.Music);
        AudioLayer.PlayMusic(tune, 0.5f);
        var buffer = new float[200];
        AudioLayer.Enabled = false;
        AudioLayer.Mixer.Mix(buffer);
        Assert.All(buffer, s => Assert.Equal(0f, s));
        AudioLayer.Enabled = true;
        // The music is looked for only after a frame has ended, not straight after the switch.
        AudioLayer.EndFrame(1f / 60f);
        AudioLayer.Mixer.Mix(buffer);
        // Samples alternate left and right, so index 100 is the left one of frame 50. The clip is
        // a constant level, so silence there cannot be a zero crossing.
        Assert.True(buffer[100] > 0.1f);
    }

    [Fact]
    public void Repeats_vary_from_the_sounds_own_generator_and_never_draw_from_the_games()
    {
        Fresh.Engine(seed: 99);
        var rec = new RecordingAudioBackend();
        AudioLayer.Backend = rec;
        var clip = Registered("t.vary");
        var before = GameRandom.Range(0f, 1f);
        // Seeds the game's generator again, so the draw after the eight plays must repeat the one
        // noted above; a play that drew from it would shift the sequence.
        GameRandom.InitState(99);
        for (var i = 0; i < 8; i++) AudioLayer.Play(clip, 0.8f, 1f, 0f);
        Assert.Equal(before, GameRandom.Range(0f, 1f));

        var pitches = rec.Events.Select(e => e.Pitch).ToArray();
        Assert.True(pitches.Distinct().Count() > 4, "repeats should not all sound the same");
        Assert.All(pitches, p => Assert.InRange(p, 0.95f, 1.05f));
        // Volume jitter only lowers: 0.8 less 10% is 0.72, and 0.8 is the top.
        Assert.All(rec.Events, e => Assert.InRange(e.Volume, 0.72f, 0.8f));

        // The same seed of the sound's generator gives the same variation.
        AudioLayer.Random.Seed(5);
        var a = AudioLayer.Random.NextUInt();
        AudioLayer.Random.Seed(5);
        Assert.Equal(a, AudioLayer.Random.NextUInt());
    }

    [Fact]
    public void The_wav_backend_writes_a_frames_share_of_16_bit_stereo_48_khz_per_frame()
    {
        Fresh.Engine();
        var path = Path.Combine(Fresh.TempDir(), "out.wav");
        var clip = Registered("t.wav", 4800);
        // The block disposes the backend before the file is read back and its sizes are checked.
        using (var wav = new WavAudioBackend(path))
        {
            AudioLayer.Backend = wav;
            // Jitter may bring the level from 0.5 down to 0.45, about 14700 in 16 bits, still
            // above the 10000 asked for below.
            AudioLayer.Play(clip, 1f, 1f, -1f);
            var host = new HeadlessHost();
            host.Run(90);
            // 48000 samples a second over 60 frames is 800 a frame, 72000 in all.
            Assert.Equal(90 * 800, wav.FramesWritten);
        }
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // In the 44-byte header the channel count is at 22, the rate at 24, the bits at 34 and the
        // data length at 40.
        Assert.Equal(2, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Equal(48000u, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(24)));
        Assert.Equal(16, BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(34)));
        // Two channels of two bytes make 4 bytes a frame, so 288000 bytes of data.
        Assert.Equal(90u * 800 * 4, BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(40)));
        Assert.Equal(44 + 90 * 800 * 4, bytes.Length);
        // Panned hard left: the first frame's left sample sounds, its right one does not.
        Assert.True(BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44)) > 10000);
        Assert.Equal(0, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46)));
    }
}
