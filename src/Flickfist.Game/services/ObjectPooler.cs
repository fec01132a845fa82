using System.Diagnostics;
using System.Numerics;
using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Makes every effect object when the scene starts and hands the copies out in turn, the oldest first,
/// so that blood during a match creates nothing. Callers borrow; they never return or destroy a copy.
/// </summary>
public class ObjectPooler : Singleton<ObjectPooler>
{
    public sealed class Pool
    {
        public string tag = "";
        public Prefab? prefab;
        public int size;

        /// <summary>Where the copies live; the pooler's own object when left empty.</summary>
        public Transform? parent;
    }

    /// <summary>Scene data: the pools to make. Their tags must be distinct.</summary>
    public Pool[] pools = Array.Empty<Pool>();

    public Dictionary<string, Queue<GameObject>> poolDictionary = new();

    protected override void Awake()
    {
        var watch = Stopwatch.StartNew();
        CreatePools();
        watch.Stop();
        Log.Info("Spawning Object Pools: " + watch.ElapsedMilliseconds + "milliseconds");
    }

    private void CreatePools()
    {
        poolDictionary = new Dictionary<string, Queue<GameObject>>(pools.Length);
        foreach (var pool in pools)
        {
            if (poolDictionary.ContainsKey(pool.tag))
            {
                Log.Error("Pool with tag " + pool.tag + " is defined twice; the second definition is ignored.");
                continue;
            }
            var queue = new Queue<GameObject>(Math.Max(pool.size, 0));
            if (pool.prefab == null && pool.size > 0)
                Log.Error("Pool with tag " + pool.tag + " has no template; it stays empty.");
            else
                for (var i = 0; i < pool.size; i++)
                {
                    var copy = pool.prefab!.Instantiate();
                    copy.SetActive(false);
                    pool.parent ??= Transform;
                    copy.Transform.SetParent(pool.parent, false);
                    queue.Enqueue(copy);
                }
            poolDictionary.Add(pool.tag, queue);
        }
    }

    /// <summary>
    /// Hands out the oldest copy of the pool, active, at the given world pose, and puts it at the back of
    /// the queue. No object when no pool has the tag, or when the pool is empty.
    /// </summary>
    public GameObject? SpawnFromPool(string tag, Vector3 position, Quaternion rotation)
    {
        if (!poolDictionary.TryGetValue(tag, out var queue))
        {
            Log.Warning("Pool with tag " + tag + " not found.");
            return null;
        }
        if (queue.Count == 0) return null;
        var obj = queue.Dequeue();
        obj.SetActive(true);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        queue.Enqueue(obj);
        return obj;
    }
}
