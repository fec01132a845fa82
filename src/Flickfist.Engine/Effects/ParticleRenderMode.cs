namespace Flickfist.Engine;

public enum ParticleRenderMode
{
    /// <summary>A square facing the camera.</summary>
    Billboard,
    /// <summary>Facing the camera, stretched along the particle's velocity as seen on screen.</summary>
    Stretched,
    /// <summary>Lying flat in the world's xz plane (a ring on the table).</summary>
    Horizontal,
}
