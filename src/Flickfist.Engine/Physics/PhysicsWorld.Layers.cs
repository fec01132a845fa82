using Jitter2.Collision.Shapes;

namespace Flickfist.Engine;

/// <summary>
/// Which colliders may meet, by their objects' layers (<see cref="GameObject.Layer"/>, 0 to 31). Every
/// layer meets every other until told not to. A pair of layers that does not meet is left out before the
/// contact is worked out: such colliders neither push each other nor report a contact or an overlap, and
/// cost nothing while they overlap. The table outlives scene loads, and each world has its own.
/// </summary>
public static partial class PhysicsWorld
{
    public const int LayerCount = 32;

    private static uint[] IgnoredLayers => S.IgnoredLayers;

    /// <summary>Stops (or, with <paramref name="ignore"/> false, restores) meetings between two layers' colliders.</summary>
    /// <remarks>Takes effect from the next step; set it before the colliders meet.</remarks>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        var ignored = IgnoredLayers;
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        if (ignore)
        {
            ignored[layerA] |= 1u << layerB;
            ignored[layerB] |= 1u << layerA;
        }
        else
        {
            ignored[layerA] &= ~(1u << layerB);
            ignored[layerB] &= ~(1u << layerA);
        }
    }

    public static bool GetIgnoreLayerCollision(int layerA, int layerB)
    {
        CheckLayer(layerA, nameof(layerA));
        CheckLayer(layerB, nameof(layerB));
        return (IgnoredLayers[layerA] & (1u << layerB)) != 0;
    }

    private static void CheckLayer(int layer, string name)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(name, layer, $"a layer is 0 to {LayerCount - 1}");
    }

    /// <summary>The broad phase's word on a pair whose bounding boxes overlap.</summary>
    internal static bool MayMeet(RigidBodyShape shapeA, RigidBodyShape shapeB)
    {
        var owners = ShapeOwners;
        if (!owners.TryGetValue(shapeA.ShapeId, out var a) || !owners.TryGetValue(shapeB.ShapeId, out var b))
            return true;
        // Two bodies that only follow their transforms neither push nor report each other.
        if (a.Body is not { IsDynamic: true } && b.Body is not { IsDynamic: true }) return false;
        var layerA = a.GameObject.Layer;
        var layerB = b.GameObject.Layer;
        // An object's layer is a plain number; one outside the table meets everything.
        if ((uint)layerA >= LayerCount || (uint)layerB >= LayerCount) return true;
        return (IgnoredLayers[layerA] & (1u << layerB)) == 0;
    }
}
