using System.Reflection;

namespace Flickfist.Engine;

/// <summary>Every live object and component, in creation order; the frame loop walks these lists.</summary>
internal static class SceneRegistry
{
    internal static readonly List<GameObject> Objects = new(512);
    internal static readonly List<Component> Components = new(1024);
    internal static readonly List<Behaviour> Behaviours = new(256);

    // The frame loop's passes walk only the behaviours that do something in them, in the same creation
    // order as Behaviours: most behaviours implement one pass or none, and the empty calls were a tenth
    // of a frame.
    internal static readonly List<Behaviour> Unstarted = new(256);
    internal static readonly List<Behaviour> FixedUpdaters = new(32);
    internal static readonly List<Behaviour> Updaters = new(256);
    internal static readonly List<Behaviour> LateUpdaters = new(64);
    private static readonly List<Behaviour>[] BehaviourLists = [Behaviours, Unstarted, FixedUpdaters, Updaters, LateUpdaters];
    private static readonly Dictionary<Type, Passes> PassesByType = new();
    private static bool _dirty;

    [Flags]
    private enum Passes
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }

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
        if (c is not Behaviour b) return;
        Behaviours.Add(b);
        Unstarted.Add(b);
        _mayStart = true;
        var passes = PassesOf(b.GetType());
        if ((passes & Passes.Fixed) != 0) FixedUpdaters.Add(b);
        if ((passes & Passes.Update) != 0) Updaters.Add(b);
        if ((passes & Passes.Late) != 0) LateUpdaters.Add(b);
    }

    private static Passes PassesOf(Type type)
    {
        if (PassesByType.TryGetValue(type, out var passes)) return passes;
        passes = Passes.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) passes |= Passes.Fixed;
        if (Overrides(type, nameof(Behaviour.Update))) passes |= Passes.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) passes |= Passes.Late;
        PassesByType[type] = passes;
        return passes;
    }

    private static bool Overrides(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // An override of the engine's own slot; a "new" method of the same name is not what the loop calls.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }

    // Set whenever a waiting behaviour may have become ready for its Start: one was added, an object's
    // activation in its chain came on, a component was switched on. Nothing else makes one ready, so
    // while it stays clear the waiting list need not be scanned.
    private static bool _mayStart;

    internal static void MayStart() => _mayStart = true;

    /// <summary>True once if something may have made a waiting behaviour ready since the last call.</summary>
    internal static bool TakeMayStart()
    {
        var may = _mayStart;
        _mayStart = false;
        return may;
    }

    /// <summary>Drops the behaviours that have had their Start from the waiting list.</summary>
    internal static void ForgetStarted() => Unstarted.RemoveAll(static b => b.Started || b.IsDestroyed);

    internal static void RemoveObject(GameObject go) => _dirty = true;
    internal static void RemoveComponent(Component c) => _dirty = true;

    /// <summary>Drops destroyed entries; run between frames so that loops by index stay valid.</summary>
    internal static void Compact()
    {
        if (!_dirty) return;
        _dirty = false;
        Objects.RemoveAll(static o => o.IsDestroyed);
        Components.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in BehaviourLists) list.RemoveAll(static b => b.IsDestroyed);
    }

    internal static void Reset()
    {
        for (var i = Objects.Count - 1; i >= 0; i--)
            if (!Objects[i].IsDestroyed && Objects[i].Transform.Parent == null) Objects[i].DestroyNow();
        Objects.Clear();
        Components.Clear();
        foreach (var list in BehaviourLists) list.Clear();
        _mayStart = false;
        _dirty = false;
    }
}
