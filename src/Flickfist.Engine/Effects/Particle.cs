using System.Numerics;

namespace Flickfist.Engine;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    /// <summary>Degrees, about the view axis (billboards) or the world's y axis (flat).</summary>
    public float Rotation;
    public float AngularVelocity;
    public Color StartColor;
}
