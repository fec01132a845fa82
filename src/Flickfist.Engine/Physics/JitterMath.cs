using System.Numerics;
using Jitter2.LinearMath;

namespace Flickfist.Engine;

/// <summary>
/// Conversions between the game's space and the simulation's. Jitter's contact tolerances are fixed
/// constants sized for objects about a metre across (1 cm of allowed penetration, 2 cm before a contact
/// breaks); the game's coins are 1 cm thick, so the simulation runs at ten times the game's lengths and
/// those tolerances shrink to a millimetre. Angles and masses are the same on both sides.
/// </summary>
internal static class JitterMath
{
    /// <summary>Simulation length units per game unit.</summary>
    public const float LengthScale = 10f;

    private const float InverseScale = 1f / LengthScale;

    /// <summary>A position, length, velocity or impulse into the simulation.</summary>
    public static JVector ToSim(Vector3 v) => new(v.X * LengthScale, v.Y * LengthScale, v.Z * LengthScale);

    /// <summary>A position, length, velocity or impulse back from the simulation.</summary>
    public static Vector3 FromSim(in JVector v) => new(v.X * InverseScale, v.Y * InverseScale, v.Z * InverseScale);

    /// <summary>An angular velocity (radians per second): no length in it.</summary>
    public static JVector ToSimAngular(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 FromSimAngular(in JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToSim(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion FromSim(in JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
