using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>A cylinder along its local y axis (a coin's shape); 1 high by default.</summary>
public sealed class CylinderCollider : RoundCollider
{
    public CylinderCollider() : base(height: 1f) { }

    internal override Vector3 LocalHalfExtents => new(Radius, Height * 0.5f, Radius);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        return new CylinderShape(Dimension(Height * s.Y), Dimension(Radius * MathF.Max(s.X, s.Z)));
    }
}
