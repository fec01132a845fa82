using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Flickfist.Engine;

/// <summary>
/// Sits in Jitter's narrow phase: pairs with a trigger in them are recorded as overlaps and dropped, so the
/// solver never pushes them apart; solid pairs go through untouched.
/// </summary>
internal sealed class OverlapFilter : INarrowPhaseFilter
{
    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB,
        ref JVector normal, ref float penetration) =>
        PhysicsWorld.FilterContact(shapeA, shapeB, penetration);
}
