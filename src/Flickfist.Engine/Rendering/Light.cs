namespace Flickfist.Engine;

/// <summary>A light of the scene; the host uses the first directional one that casts shadows as the key light.</summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
    public bool CastShadows { get; set; }

    /// <summary>
    /// For a directional light: the spot it pools on, like a lamp over the table. The window host fits the
    /// shadow map to a sphere of <see cref="AreaRadius"/> round it and lets the light fade beyond it, so the
    /// room falls off into the dark. A radius of 0 lights everything evenly.
    /// </summary>
    public System.Numerics.Vector3 AreaCenter { get; set; }
    public float AreaRadius { get; set; }
}
