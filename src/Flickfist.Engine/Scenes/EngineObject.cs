namespace Flickfist.Engine;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    /// <summary>Unique among the objects of its world, counted from 1 in creation order.</summary>
    // Counted per world, not with one process-wide interlocked count: worlds building their scenes on
    // many threads at once would all contend for that one counter.
    public int InstanceId { get; } = ++EngineWorld.Current.ObjectCount;

    /// <summary>True once destroyed, directly or with its scene.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys a game object with its children and components, or a single component.</summary>
    public static void Destroy(EngineObject? obj)
    {
        switch (obj)
        {
            case GameObject go: go.DestroyNow(); break;
            case Component c: c.DestroyComponent(); break;
        }
    }

    /// <summary>Keeps a root object (and its children) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go == null) return;
        var root = go.Transform.Root.GameObject;
        root.KeepAcrossLoads = true;
    }

    public static bool IsAlive(EngineObject? obj) => obj != null && !obj.IsDestroyed;

    public override string ToString() => GetType().Name;
}
