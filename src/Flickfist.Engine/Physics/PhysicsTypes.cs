using System.Numerics;

namespace Flickfist.Engine;

public enum ForceMode
{
    /// <summary>Continuous force, applied over one physics step (scaled by the step and the mass).</summary>
    Force,
    /// <summary>Instant change of momentum (scaled by the mass).</summary>
    Impulse,
    /// <summary>Instant change of velocity, ignoring the mass.</summary>
    VelocityChange,
    /// <summary>Continuous acceleration, ignoring the mass.</summary>
    Acceleration,
}

[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 2,
    FreezePositionY = 4,
    FreezePositionZ = 8,
    FreezeRotationX = 16,
    FreezeRotationY = 32,
    FreezeRotationZ = 64,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Size)
{
    public Vector3 Extents => Size * 0.5f;
    public Vector3 Min => Center - Extents;
    public Vector3 Max => Center + Extents;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, max - min);
}

/// <summary>
/// What a solid contact reports to both objects' behaviours. The world refills one instance for every
/// report, so read it inside the callback and keep the values, not the object.
/// </summary>
public sealed class Collision
{
    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
    /// <summary>World position of the deepest contact point.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>Unit normal pointing from the other object toward the one receiving the report.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>The other object's velocity minus the receiver's, at the start of the step in which they met.</summary>
    public Vector3 RelativeVelocity { get; internal set; }
}
