namespace Flickfist.Engine;

/// <summary>Records every sound started, and mixes nothing; how the tests hear the order of a match.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    private const int Cap = 8192;

    // Sized for the cap up front: a record that grew mid-match would allocate in a rally.
    public readonly List<AudioEvent> Events = new(Cap);

    public void Started(in AudioEvent e)
    {
        if (Events.Count < Cap) Events.Add(e);
    }

    public void Advance(AudioMixer mixer, float realSeconds)
    {
    }
}
