using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// A sound described as data: its name, its length in seconds, the peak level it is scaled to (so a
/// strike can be the loudest thing in the game and a button stay soft), and its layers. A looping sound
/// is cross-faded over its seam so it goes round without a click.
/// </summary>
public sealed record SoundRecipe(string Name, float Seconds, float Peak, SynthLayer[] Layers)
{
    public AudioBus Bus { get; init; } = AudioBus.Effects;
    public bool Loop { get; init; }

    /// <summary>Seconds of a loop's seam that are cross-faded; 0 for a loop whose end is silent already.</summary>
    public float Seam { get; init; } = 0.05f;
    public int MaxVoices { get; init; } = 3;
    public float PitchJitter { get; init; } = 0.04f;
    public float VolumeJitter { get; init; } = 0.08f;

    public int SampleCount => (int)MathF.Round(Seconds * AudioMixer.SampleRate);
}
