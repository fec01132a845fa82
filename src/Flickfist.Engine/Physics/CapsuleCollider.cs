using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>A capsule along its local y axis; <see cref="RoundCollider.Height"/> includes both caps (2 by default).</summary>
public sealed class CapsuleCollider : RoundCollider
{
    public CapsuleCollider() : base(height: 2f) { }

    internal override Vector3 LocalHalfExtents => new(Radius, MathF.Max(Height * 0.5f, Radius), Radius);

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        var radius = MathF.Abs(Radius) * MathF.Max(s.X, s.Z);
        var length = MathF.Max(0f, MathF.Abs(Height) * s.Y - 2f * radius);
        return new CapsuleShape(Dimension(radius), length * JitterMath.LengthScale);
    }
}
