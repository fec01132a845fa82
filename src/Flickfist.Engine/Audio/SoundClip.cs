namespace Flickfist.Engine;

/// <summary>
/// A mono sound at <see cref="AudioMixer.SampleRate"/>, named so the game and the tests can speak of it.
/// The samples may arrive after the clip is registered (rendered on a worker); until then it plays nothing.
/// </summary>
public sealed class SoundClip
{
    private volatile float[]? _samples;

    public SoundClip(string name, AudioBus bus = AudioBus.Effects, int maxVoices = 3, float pitchJitter = 0.04f, float volumeJitter = 0.08f)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVoices, 1);
        Name = name;
        Bus = bus;
        MaxVoices = maxVoices;
        PitchJitter = pitchJitter;
        VolumeJitter = volumeJitter;
    }

    public string Name { get; }
    public AudioBus Bus { get; }

    /// <summary>At most this many voices of the clip at once; a new play takes over the oldest.</summary>
    public int MaxVoices { get; }

    /// <summary>Each play's pitch is scaled by up to ± this fraction, so repeats never sound stamped out.</summary>
    public float PitchJitter { get; }

    /// <summary>Each play's volume is scaled by up to − this fraction.</summary>
    public float VolumeJitter { get; }

    /// <summary>The samples, or null while the clip is still being rendered.</summary>
    public float[]? Samples => _samples;

    public void SetSamples(float[] samples)
    {
        ArgumentNullException.ThrowIfNull(samples);
        _samples = samples;
    }
}
