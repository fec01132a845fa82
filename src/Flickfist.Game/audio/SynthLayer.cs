namespace Flickfist.Game;

/// <summary>
/// One voice of a sound: a wave swept exponentially from <see cref="From"/> to <see cref="To"/> hertz
/// (for noise, the filter does the colouring), shaped by an envelope (a linear attack, a hold, then an
/// exponential fall with time constant <see cref="Decay"/>, faded to nothing by the layer's end), and
/// optionally filtered with its cutoff swept from <see cref="Cutoff"/> to <see cref="CutoffTo"/>.
/// Times in seconds from the sound's start. <see cref="Tremolo"/> wobbles the level that many times a second.
/// </summary>
public sealed record SynthLayer(
    Wave Wave,
    float From,
    float To,
    float Start,
    float Length,
    float Gain = 1f,
    float Attack = 0.002f,
    float Hold = 0f,
    float Decay = 1e9f,
    FilterKind Filter = FilterKind.None,
    float Cutoff = 0f,
    float CutoffTo = 0f,
    float Q = 0.707f,
    float Tremolo = 0f,
    float TremoloDepth = 0f);
