using Flickfist.Engine;

namespace Flickfist.Game;

/// <summary>
/// Base of the one-per-scene managers. The manager is found lazily on first use after every scene load
/// (the stored reference then points at a destroyed object), or created bare when the scene has none.
/// </summary>
public class Singleton<T> : Behaviour where T : Behaviour, new()
{
    protected static T? _instance;

    // Monitor locks are re-entrant: a manager whose creation asks for its own Instance finds itself.
    private static readonly object _lock = new();
    private static bool applicationIsQuitting;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting)
            {
                Log.Warning("[Singleton] Instance '" + typeof(T).Name +
                            "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }
            lock (_lock)
            {
                if (_instance != null && !_instance.IsDestroyed) return _instance;
                _instance = GameObject.FindObjectOfType<T>();
                var count = CountActive();
                if (count > 1)
                {
                    Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return _instance;
                }
                if (_instance == null)
                {
                    var singleton = new GameObject();
                    _instance = singleton.AddComponent<T>();
                    singleton.Name = "(singleton) " + typeof(T).Name;
                    DontDestroyOnLoad(singleton);
                    Log.Info("[Singleton] An instance of " + typeof(T).Name + " is needed in the scene, so '" + singleton.Name +
                             "' was created with DontDestroyOnLoad.");
                }
                return _instance;
            }
        }
    }

    // The first lookup after a scene load happens inside a frame; reusing the list keeps it from allocating.
    private static readonly List<T> Found = new(4);

    private static int CountActive()
    {
        GameObject.FindObjectsOfType(Found);
        var n = 0;
        foreach (var t in Found)
            if (t.GameObject.ActiveInHierarchy) n++;
        Found.Clear();
        return n;
    }

    public override void OnApplicationQuit() => applicationIsQuitting = true;

    /// <summary>Back to the state of a fresh process (tests only).</summary>
    internal static void ResetForTests()
    {
        applicationIsQuitting = false;
        _instance = null;
    }
}
