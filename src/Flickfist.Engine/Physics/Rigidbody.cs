using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A simulated body. Velocities are world units per second and radians per second; the transform
/// follows the body after every physics step, and moving the transform by hand moves the body.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _maxAngularVelocity = 7f;

    public float Mass { get; set; } = 1f;

    /// <summary>Linear drag per second (the body loses about this fraction of its speed each second).</summary>
    public float Drag { get; set; }

    public float AngularDrag { get; set; } = 0.05f;
    public bool UseGravity { get; set; } = true;
    public bool IsKinematic { get; set; }

    /// <summary>Swept collision tests for fast, small bodies (coins against thin walls).</summary>
    public bool ContinuousCollision { get; set; }

    public Vector3 Velocity
    {
        get => PhysicsWorld.GetVelocity(this, _velocity);
        set { _velocity = value; PhysicsWorld.SetVelocity(this, value); }
    }

    public Vector3 AngularVelocity
    {
        get => PhysicsWorld.GetAngularVelocity(this, _angularVelocity);
        set
        {
            var v = ClampAngular(value);
            _angularVelocity = v;
            PhysicsWorld.SetAngularVelocity(this, v);
        }
    }

    /// <summary>
    /// Cap on the angular speed, radians per second. A negative cap acts as its magnitude: the game's bot
    /// hands one in with its spin's sign, and what it means is "no faster than this".
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = value;
    }

    /// <summary>Setting constraints replaces whatever the body had.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; PhysicsWorld.ConstraintsChanged(this); }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set { Transform.Position = value; PhysicsWorld.Teleport(this); }
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PhysicsWorld.AddForce(this, force, mode);

    internal Vector3 ClampAngular(Vector3 w)
    {
        var cap = MathF.Abs(_maxAngularVelocity);
        var len = w.Length();
        return len > cap && len > 0 ? w * (cap / len) : w;
    }

    internal Vector3 CachedVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 CachedAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    protected override void OnEnable() => PhysicsWorld.BodyChanged(this);
    internal override void EngineDeactivated() => PhysicsWorld.BodyChanged(this);
    internal override void EngineDestroyed() => PhysicsWorld.BodyRemoved(this);
}
