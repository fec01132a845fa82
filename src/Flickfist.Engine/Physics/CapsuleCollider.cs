using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>A capsule along its local y axis; <see cref="Height"/> includes both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;

    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    public float Height
    {
        get => _height;
        set => SetGeometry(ref _height, value);
    }

    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => new(_radius, MathF.Max(_height * 0.5f, _radius), _radius);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var radius = MathF.Abs(_radius) * MathF.Max(s.X, s.Z);
        var length = MathF.Max(0f, MathF.Abs(_height) * s.Y - 2f * radius);
        return new CapsuleShape(Dimension(radius), length * JitterMath.LengthScale);
    }
}
