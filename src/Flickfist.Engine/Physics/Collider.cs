using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A shape in the physics world. On an object with a <see cref="Rigidbody"/> (or under one) it moves with
/// the body; otherwise it is static and follows its transform. Triggers report overlaps and push nothing.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger { get; set; }

    /// <summary>Local offset of the shape's centre from the transform.</summary>
    public Vector3 Center { get; set; }

    /// <summary>0 = no bounce.</summary>
    public float Bounciness { get; set; }
    public float Friction { get; set; } = 0.4f;

    public Rigidbody? AttachedRigidbody
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var rb = t.GameObject.GetComponent<Rigidbody>();
                if (rb != null) return rb;
            }
            return null;
        }
    }

    /// <summary>World-space bounds of the shape.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>Half sizes of the shape in its own axes, before the transform's scale.</summary>
    internal abstract Vector3 LocalHalfExtents { get; }

    protected Bounds ComputeBounds()
    {
        var he = LocalHalfExtents * Vector3.Abs(Transform.LossyScale);
        var rot = Matrix4x4.CreateFromQuaternion(Transform.Rotation);
        var ext = new Vector3(
            MathF.Abs(rot.M11) * he.X + MathF.Abs(rot.M21) * he.Y + MathF.Abs(rot.M31) * he.Z,
            MathF.Abs(rot.M12) * he.X + MathF.Abs(rot.M22) * he.Y + MathF.Abs(rot.M32) * he.Z,
            MathF.Abs(rot.M13) * he.X + MathF.Abs(rot.M23) * he.Y + MathF.Abs(rot.M33) * he.Z);
        return new Bounds(Transform.TransformPoint(Center), ext * 2f);
    }

    protected override void OnEnable() => PhysicsWorld.ColliderChanged(this);
    protected override void OnDisable() => PhysicsWorld.ColliderChanged(this);
    internal override void EngineDeactivated() => PhysicsWorld.ColliderChanged(this);
    internal override void EngineDestroyed() => PhysicsWorld.ColliderRemoved(this);
}

public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => Size * 0.5f;
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => new(Radius);
}

/// <summary>A cylinder along its local y axis (a coin's shape).</summary>
public sealed class CylinderCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 1f;
    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => new(Radius, Height * 0.5f, Radius);
}

/// <summary>A capsule along its local y axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => new(Radius, MathF.Max(Height * 0.5f, Radius), Radius);
}
