using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// On a particle system of blood drops: wherever a drop lands, a splat from the "Blood" pool is left just
/// under the point, so it lies on the surface rather than floating at the drop's centre. Does nothing
/// while the blood switch is off.
/// </summary>
public class BloodCollision : Behaviour
{
    private ParticleSystem part = null!;
    private List<ParticleCollisionEvent> collisionEvents = null!;

    /// <summary>How far under a drop's contact point its splat is laid.</summary>
    internal const float SplatDrop = 0.005f;

    public override void Start()
    {
        part = GetComponent<ParticleSystem>()!;
        collisionEvents = new List<ParticleCollisionEvent>();
    }

    public override void OnParticleCollision(GameObject other)
    {
        if (!SdkMgr.BloodEnabled) return;
        var n = part.GetCollisionEvents(other, collisionEvents);
        for (var i = 0; i < n; i++)
        {
            var p = collisionEvents[i].Intersection;
            ObjectPooler.Instance!.SpawnFromPool(GameScene.BloodPool, new Vector3(p.X, p.Y - SplatDrop, p.Z), Quaternion.Identity);
        }
    }
}
