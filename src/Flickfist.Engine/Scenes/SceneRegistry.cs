using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Flickfist.Engine;

/// <summary>Every live object and component, in creation order; the frame loop walks these lists.</summary>
internal static class SceneRegistry
{
    /// <summary>One world's objects and components.</summary>
    internal sealed class State
    {
        internal readonly List<GameObject> Objects = new(512);
        internal readonly List<Component> Components = new(1024);
        internal readonly List<Behaviour> Behaviours = new(256);

        // The frame loop's passes walk only the behaviours that do something in them, in the same creation
        // order as Behaviours: most behaviours implement one pass or none, and the empty calls were a tenth
        // of a frame.
        internal readonly List<Behaviour> Unstarted = new(256);
        internal readonly List<Behaviour> FixedUpdaters = new(32);
        internal readonly List<Behaviour> Updaters = new(256);
        internal readonly List<Behaviour> LateUpdaters = new(64);
        internal readonly List<Behaviour>[] BehaviourLists;
        internal bool Dirty;
        internal bool Deferring;
        internal bool MayStart;

        internal State() => BehaviourLists = [Behaviours, Unstarted, FixedUpdaters, Updaters, LateUpdaters];
    }

    private static State S => EngineWorld.Current.RegistryState;

    internal static List<GameObject> Objects => S.Objects;
    internal static List<Component> Components => S.Components;
    internal static List<Behaviour> Behaviours => S.Behaviours;
    internal static List<Behaviour> Unstarted => S.Unstarted;
    internal static List<Behaviour> FixedUpdaters => S.FixedUpdaters;
    internal static List<Behaviour> Updaters => S.Updaters;
    internal static List<Behaviour> LateUpdaters => S.LateUpdaters;

    // Facts of a type, the same in every world: which passes it overrides. Shared by the worlds' threads.
    private static readonly ConcurrentDictionary<Type, Passes> PassesByType = new();

    [Flags]
    private enum Passes
    {
        None = 0,
        Fixed = 1,
        Update = 2,
        Late = 4,
    }

    /// <summary>True while a scene builder runs: Awake and OnEnable wait for the end of the build.</summary>
    internal static bool Deferring
    {
        get => S.Deferring;
        set => S.Deferring = value;
    }

    /// <summary>Runs the creation steps held back during a build, in creation order.</summary>
    internal static void RunDeferredAwakes()
    {
        var s = S;
        s.Deferring = false;
        var components = s.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.IsDestroyed && !c.HasAwoken && c.GameObject.ActiveInHierarchy) c.HierarchyActivated();
        }
    }

    internal static void AddObject(GameObject go) => S.Objects.Add(go);

    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "A behaviour's type derives from Behaviour, whose annotation keeps its public methods.")]
    internal static void AddComponent(Component c)
    {
        var s = S;
        s.Components.Add(c);
        if (c is not Behaviour b) return;
        s.Behaviours.Add(b);
        s.Unstarted.Add(b);
        s.MayStart = true;
        var passes = PassesOf(b.GetType());
        if ((passes & Passes.Fixed) != 0) s.FixedUpdaters.Add(b);
        if ((passes & Passes.Update) != 0) s.Updaters.Add(b);
        if ((passes & Passes.Late) != 0) s.LateUpdaters.Add(b);
    }

    private static Passes PassesOf([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type)
    {
        if (PassesByType.TryGetValue(type, out var passes)) return passes;
        passes = Passes.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate))) passes |= Passes.Fixed;
        if (Overrides(type, nameof(Behaviour.Update))) passes |= Passes.Update;
        if (Overrides(type, nameof(Behaviour.LateUpdate))) passes |= Passes.Late;
        PassesByType[type] = passes;
        return passes;
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every base walked here derives from Behaviour, whose annotation keeps the public methods of all its derived types.")]
    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods)] Type type, string name)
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
    internal static void MayStart() => S.MayStart = true;

    /// <summary>True once if something may have made a waiting behaviour ready since the last call.</summary>
    internal static bool TakeMayStart()
    {
        var s = S;
        var may = s.MayStart;
        s.MayStart = false;
        return may;
    }

    /// <summary>Drops the behaviours that have had their Start from the waiting list.</summary>
    internal static void ForgetStarted() => S.Unstarted.RemoveAll(static b => b.Started || b.IsDestroyed);

    /// <summary>Something was destroyed: the next <see cref="Compact"/> drops it.</summary>
    internal static void NoteDestroyed() => S.Dirty = true;

    /// <summary>Drops destroyed entries; run between frames so that loops by index stay valid.</summary>
    internal static void Compact()
    {
        var s = S;
        if (!s.Dirty) return;
        s.Dirty = false;
        s.Objects.RemoveAll(static o => o.IsDestroyed);
        s.Components.RemoveAll(static c => c.IsDestroyed);
        foreach (var list in s.BehaviourLists) list.RemoveAll(static b => b.IsDestroyed);
    }
}
