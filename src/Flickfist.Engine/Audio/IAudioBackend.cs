namespace Flickfist.Engine;

/// <summary>
/// Where the sound goes: a device, a WAV file, or a record for the tests. The layer tells it of every
/// sound started and, once a frame, how much time has passed, so an output can pull that much from the mixer.
/// </summary>
public interface IAudioBackend
{
    void Started(in AudioEvent e);

    /// <summary>The frame has ended after this many real seconds (frames of 1/60 s in the headless host).</summary>
    void Advance(AudioMixer mixer, float realSeconds);
}
