using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>A sphere; the largest of the transform's scales sizes it.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>In local units; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set => SetGeometry(ref _radius, value);
    }

    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => new(_radius);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new SphereShape(Dimension(_radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z))));
    }
}
