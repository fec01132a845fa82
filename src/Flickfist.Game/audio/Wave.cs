namespace Flickfist.Game;

/// <summary>What a synthesiser layer sounds from.</summary>
public enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
    Noise,
}
