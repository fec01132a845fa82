using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>
/// Sits before Jitter's narrow phase and its continuous collision sweeps: a pair that could only be
/// dropped after its contact was worked out is dropped before, so its cost is never paid.
/// </summary>
internal sealed class PairFilter : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
        proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || PhysicsWorld.MayMeet(a, b);
}
