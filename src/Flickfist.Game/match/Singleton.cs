using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Base of the one-per-scene managers. The manager is found lazily on first use after every scene load
/// (the stored reference then points at a destroyed object), or created bare when the scene has none.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    /// <summary>One world's manager of this kind, its lookup's lock, and whether that world is quitting.</summary>
    private sealed class Slot
    {
        internal T? Instance;

        // Monitor locks are re-entrant: a manager whose creation asks for its own Instance finds itself.
        internal readonly object Lock = new();
        internal bool ApplicationIsQuitting;

        // The first lookup after a scene load happens inside a frame; reusing the list keeps it from allocating.
        internal readonly List<T> Found = new(4);
    }

    private static readonly WorldLocal<Slot> Run = new(static () => new Slot());

    public static T? Instance
    {
        get
        {
            var run = Run.Value;
            if (run.ApplicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name +
                            "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (run.Lock)
            {
                if (run.Instance != null && !run.Instance.IsDestroyed) return run.Instance;
                run.Instance = GameObject.FindObjectOfType<T>();
                var count = CountActive(run.Found);
                if (count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return run.Instance;
                }
                if (run.Instance == null)
                {
                    var singleton = new GameObject();
                    run.Instance = singleton.AddComponent<T>();
                    singleton.Name = "(singleton) " + typeof(T).Name;
                    DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name +
                             "' was created with DontDestroyOnLoad.");
                }
                return run.Instance;
            }
        }
    }

    private static int CountActive(List<T> found)
    {
        GameObject.FindObjectsOfType(found);
        var n = 0;
        foreach (var t in found)
            if (t.GameObject.ActiveInHierarchy) n++;
        found.Clear();
        return n;
    }

    public override void OnApplicationQuit() => Run.Value.ApplicationIsQuitting = true;
}
