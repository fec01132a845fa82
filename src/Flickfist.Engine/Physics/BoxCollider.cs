using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>A box in the collider's own axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths in local units; (1, 1, 1) by default.</summary>
    public Vector3 Size
    {
        get => _size;
        set => SetGeometry(ref _size, value);
    }

    public override Bounds Bounds => ComputeBounds();
    internal override Vector3 LocalHalfExtents => _size * 0.5f;

    internal override RigidBodyShape CreateShape(Vector3 scale) =>
        new BoxShape(Dimension(_size.X * scale.X), Dimension(_size.Y * scale.Y), Dimension(_size.Z * scale.Z));
}
