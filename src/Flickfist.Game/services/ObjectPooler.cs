using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>Pre-made effect objects, recycled by tag.</summary>
public class ObjectPooler : Singleton<ObjectPooler>
{
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation) => null;
}
