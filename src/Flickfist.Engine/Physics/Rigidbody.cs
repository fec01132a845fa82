using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A simulated body. Velocities are world units per second and radians per second; the transform
/// follows the body after every physics step, and moving the transform by hand moves the body (a teleport:
/// the velocity stays). The colliders on this object and on its children are the body's shapes.
/// </summary>
public sealed class Rigidbody : Component
{
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private float _maxAngularVelocity = 7f;
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _continuousCollision;

    /// <summary>Kilograms; 1 by default, kept above zero.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value > 1e-6f ? value : 1e-6f;
            PhysicsWorld.BodySettingsChanged(this);
        }
    }

    /// <summary>
    /// Linear drag per second: without other forces the speed falls as e^(−Drag·t), so the body loses
    /// about this fraction of its speed each second while the value is small. 0 by default.
    /// </summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = MathF.Max(0f, value);
            PhysicsWorld.BodySettingsChanged(this);
        }
    }

    /// <summary>Angular drag per second, in the same sense as <see cref="Drag"/>; 0.05 by default.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = MathF.Max(0f, value);
            PhysicsWorld.BodySettingsChanged(this);
        }
    }

    /// <summary>Whether the world's gravity pulls the body; true by default.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            PhysicsWorld.BodySettingsChanged(this);
        }
    }

    /// <summary>A kinematic body ignores forces and contacts and goes where its transform is put; false by default.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            PhysicsWorld.BodySettingsChanged(this);
        }
    }

    /// <summary>Swept collision tests for fast, small bodies (coins against thin walls); off by default.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            PhysicsWorld.BodySettingsChanged(this);
        }
    }

    /// <summary>Metres per second, world axes.</summary>
    public Vector3 Velocity
    {
        get => PhysicsWorld.GetVelocity(this, _velocity);
        set { _velocity = value; PhysicsWorld.SetVelocity(this, value); }
    }

    /// <summary>Radians per second about world axes, kept within <see cref="MaxAngularVelocity"/>.</summary>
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
    /// Cap on the angular speed, radians per second, enforced after every physics step. A negative cap acts
    /// as its magnitude: the game's bot hands one in with its spin's sign, and what it means is "no faster
    /// than this". 7 by default.
    /// </summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = value;
    }

    /// <summary>Setting constraints replaces whatever the body had. Axes are world axes.</summary>
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set { _constraints = value; PhysicsWorld.BodySettingsChanged(this); }
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value; // the next step sees the move and teleports the body
    }

    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>
    /// Force and Acceleration act over the next physics step (several calls add up); Impulse and
    /// VelocityChange change the velocity at once.
    /// </summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force) => PhysicsWorld.AddForce(this, force, mode);

    internal Vector3 ClampAngular(Vector3 w)
    {
        var cap = MathF.Abs(_maxAngularVelocity);
        var lengthSquared = w.LengthSquared();
        return lengthSquared > cap * cap && lengthSquared > 0 ? w * (cap / MathF.Sqrt(lengthSquared)) : w;
    }

    internal Vector3 CachedVelocity { get => _velocity; set => _velocity = value; }
    internal Vector3 CachedAngularVelocity { get => _angularVelocity; set => _angularVelocity = value; }

    // World bookkeeping.
    internal PhysicsBody? Body;
    internal bool Registered;

    /// <summary>Force (newtons) and acceleration waiting for the next step.</summary>
    internal Vector3 PendingForce;
    internal Vector3 PendingAcceleration;

    protected override void OnEnable() => PhysicsWorld.BodyChanged(this);
    protected override void OnDisable() => PhysicsWorld.BodyChanged(this);
    internal override void EngineDeactivated() => PhysicsWorld.BodyChanged(this);
    internal override void EngineDestroyed() => PhysicsWorld.BodyChanged(this);
}
