namespace Flickfist.Engine;

/// <summary>Screen effects over the 3D picture (vignette, colour filter).</summary>
public sealed class PostProcessVolume : Component
{
    public VolumeProfile Profile { get; set; } = new();

    /// <summary>The volume that the host draws with: the first active one.</summary>
    public static PostProcessVolume? Current => GameObject.FindObjectOfType<PostProcessVolume>();
}
