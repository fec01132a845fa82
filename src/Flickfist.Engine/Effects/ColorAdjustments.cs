namespace Flickfist.Engine;

public sealed class ColorAdjustments : VolumeOverride
{
    /// <summary>Multiplied into the picture.</summary>
    public Color ColorFilter { get; set; } = Color.White;
}
