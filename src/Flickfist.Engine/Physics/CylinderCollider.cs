using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>A cylinder along its local y axis (a coin's shape).</summary>
public sealed class CylinderCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 1f;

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
    internal override Vector3 LocalHalfExtents => new(_radius, _height * 0.5f, _radius);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new CylinderShape(Dimension(_height * s.Y), Dimension(_radius * MathF.Max(s.X, s.Z)));
    }
}
