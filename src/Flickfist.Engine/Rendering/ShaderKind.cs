namespace Flickfist.Engine;

public enum ShaderKind
{
    /// <summary>Lit with the scene's lights and shadows.</summary>
    Lit,
    /// <summary>Lit, with a metallic highlight (coins).</summary>
    Metal,
    /// <summary>Colour only, no lighting (glows, particles).</summary>
    Unlit,
    /// <summary>The table's surface: a tiling-free blend of a small generated texture.</summary>
    ProceduralSurface,
}
