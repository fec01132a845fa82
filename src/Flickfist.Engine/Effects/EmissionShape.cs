namespace Flickfist.Engine;

/// <summary>Where new particles start and which way they fly, in the emitter's local frame.</summary>
public enum EmissionShape
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,
    /// <summary>From inside a sphere of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From the origin, in every direction above the local xz plane.</summary>
    Hemisphere,
    /// <summary>From the origin, within <see cref="ParticleSystem.ConeAngle"/> of local +y.</summary>
    Cone,
    /// <summary>From a circle of <see cref="ParticleSystem.ShapeRadius"/> in the local xz plane, outwards along it.</summary>
    Circle,
}
