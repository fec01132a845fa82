namespace Flickfist.Engine;

public sealed class Vignette : VolumeOverride
{
    /// <summary>0 (none) to 1 (dark edges).</summary>
    public float Intensity { get; set; }
    public Color Color { get; set; } = Color.Black;
    public float Smoothness { get; set; } = 0.4f;
}
