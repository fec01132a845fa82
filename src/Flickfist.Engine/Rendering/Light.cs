namespace Flickfist.Engine;

/// <summary>A light of the scene; the host uses the first directional one that casts shadows as the key light.</summary>
public sealed class Light : Component
{
    /// <summary>Directional (the default) or point; the window host lights with directional ones only.</summary>
    public LightKind Kind { get; set; } = LightKind.Directional;

    /// <summary>The light's colour (a display colour); white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier on <see cref="Color"/>; 1 by default.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>How far a point light reaches, metres; 10 by default (no host draws point lights yet).</summary>
    public float Range { get; set; } = 10f;

    /// <summary>Whether the light casts shadows; off by default.</summary>
    public bool CastShadows { get; set; }

    /// <summary>
    /// For a directional light: the spot it pools on, like a lamp over the table. The window host fits the
    /// shadow map to a sphere of <see cref="AreaRadius"/> round it and lets the light fade beyond it, so the
    /// room falls off into the dark. A radius of 0 lights everything evenly.
    /// </summary>
    public System.Numerics.Vector3 AreaCenter { get; set; }

    /// <summary>The radius of that pool, metres; 0 (no pool) by default.</summary>
    public float AreaRadius { get; set; }
}
