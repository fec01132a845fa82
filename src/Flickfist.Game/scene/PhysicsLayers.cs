using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// The scene's physics layers: which colliders have anything to say to each other. A trigger's overlaps
/// are worked out at the cost of a full contact, every simulation step they last, so a trigger meets only
/// what something listens for.
/// </summary>
public static class PhysicsLayers
{
    public const int Default = 0;

    /// <summary>The wall triggers round the table: a coin that reaches one has left the play.</summary>
    public const int Walls = 1;

    /// <summary>The spinning coin's trigger sphere, there to meet the walls and nothing else.</summary>
    public const int WallSensor = 2;

    /// <summary>
    /// The fingertip's hit spot: the flick reads where it is, and nothing listens for what it touches, so
    /// it meets nothing (it lay in the table, and in the coin at every flick).
    /// </summary>
    public const int Marker = 3;

    /// <summary>Sets which layers meet. The table outlives a scene, so building it again changes nothing.</summary>
    public static void Apply()
    {
        for (var layer = 0; layer < PhysicsWorld.LayerCount; layer++)
        {
            PhysicsWorld.IgnoreLayerCollision(WallSensor, layer, layer != Walls);
            PhysicsWorld.IgnoreLayerCollision(Marker, layer);
        }
    }
}
