using System.Numerics;

namespace Flickfist.Engine;

/// <summary>A particle reaching the collision plane.</summary>
public readonly record struct ParticleCollisionEvent(Vector3 Intersection, Vector3 Velocity, Vector3 Normal, GameObject? Other);
