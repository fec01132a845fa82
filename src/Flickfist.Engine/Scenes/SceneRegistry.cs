namespace Flickfist.Engine;

/// <summary>Every live object and component, in creation order; the frame loop walks these lists.</summary>
internal static class SceneRegistry
{
    internal static readonly List<GameObject> Objects = new(512);
    internal static readonly List<Component> Components = new(1024);
    internal static readonly List<Behaviour> Behaviours = new(256);
    private static bool _dirty;

    /// <summary>True while a scene builder runs: Awake and OnEnable wait for the end of the build.</summary>
    internal static bool Deferring;

    /// <summary>Runs the creation steps held back during a build, in creation order.</summary>
    internal static void RunDeferredAwakes()
    {
        Deferring = false;
        for (var i = 0; i < Components.Count; i++)
        {
            var c = Components[i];
            if (!c.IsDestroyed && !c.HasAwoken && c.GameObject.ActiveInHierarchy) c.HierarchyActivated();
        }
    }

    internal static void AddObject(GameObject go) => Objects.Add(go);

    internal static void AddComponent(Component c)
    {
        Components.Add(c);
        if (c is Behaviour b) Behaviours.Add(b);
    }

    internal static void RemoveObject(GameObject go) => _dirty = true;
    internal static void RemoveComponent(Component c) => _dirty = true;

    /// <summary>Drops destroyed entries; run between frames so that loops by index stay valid.</summary>
    internal static void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        Objects.RemoveAll(static o => o.IsDestroyed);
        Components.RemoveAll(static c => c.IsDestroyed);
        Behaviours.RemoveAll(static b => b.IsDestroyed);
    }

    internal static void Reset()
    {
        for (var i = Objects.Count - 1; i >= 0; i--)
            if (!Objects[i].IsDestroyed && Objects[i].Transform.Parent == null) Objects[i].DestroyNow();
        Objects.Clear();
        Components.Clear();
        Behaviours.Clear();
        _dirty = false;
    }
}
