using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>
/// A shape in the physics world. On an object with a <see cref="Rigidbody"/> (or under one) it moves with
/// the body; otherwise it is static and follows its transform every physics step. Triggers report overlaps
/// and push nothing. Sizes are in the collider's local units: the transform's lossy scale applies.
/// </summary>
public abstract class Collider : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private float _bounciness;
    private float _friction = 0.4f;

    /// <summary>A trigger reports overlaps and pushes nothing; false by default.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value; // read live by the overlap filter; nothing to rebuild
    }

    /// <summary>Local offset of the shape's centre from the transform, in local units; zero by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set => SetGeometry(ref _center, value);
    }

    /// <summary>0 = no bounce (the default), 1 = fully elastic; clamped to that range.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            PhysicsWorld.MaterialChanged(this);
        }
    }

    /// <summary>Coulomb friction coefficient, 0 or more; 0.4 by default. A compound body takes its first collider's.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            PhysicsWorld.MaterialChanged(this);
        }
    }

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

    /// <summary>The simulation shape for this collider at the given lossy scale, centred on its own origin.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    // World bookkeeping: which body holds this collider's shape, if any.
    internal PhysicsBody? Body;
    internal RigidBodyShape? Shape;
    internal bool Registered;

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

    protected void GeometryChanged() => PhysicsWorld.ColliderGeometryChanged(this);

    /// <summary>Stores a shape dimension and rebuilds the body's shape only when it really changed.</summary>
    protected void SetGeometry<T>(ref T field, T value) where T : IEquatable<T>
    {
        if (field.Equals(value)) return;
        field = value;
        GeometryChanged();
    }

    /// <summary>Jitter refuses empty shapes; a collider scaled to nothing keeps a speck of size.</summary>
    internal static float Dimension(float gameLength) => MathF.Max(MathF.Abs(gameLength), 1e-4f) * JitterMath.LengthScale;

    protected override void OnEnable() => PhysicsWorld.ColliderChanged(this);
    protected override void OnDisable() => PhysicsWorld.ColliderChanged(this);
    internal override void EngineDeactivated() => PhysicsWorld.ColliderChanged(this);
    internal override void EngineDestroyed() => PhysicsWorld.ColliderChanged(this);
}
