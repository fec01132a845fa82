using System.Numerics;

namespace Flickfist.Engine;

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
