using System.Diagnostics.CodeAnalysis;

namespace Flickfist.Engine;

/// <summary>A node of the scene: a transform, a tag, components and an active flag.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;

    // This object's and every ancestor's own flag, kept as they change: the frame loop asks each behaviour
    // several times a frame, and walking up the chain each time was a measurable part of a headless frame.
    private bool _activeInChain = true;

    public GameObject(string name = "GameObject", GameObject? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        _components.Add(Transform);
        if (parent != null) Transform.SetParent(parent.Transform, false);
        SceneRegistry.AddObject(this);
    }

    public string Name { get; set; }

    public override string ToString() => Name;
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public int Layer { get; set; }

    /// <summary>Set by <see cref="Object.DontDestroyOnLoad"/> on root objects.</summary>
    public bool KeepAcrossLoads { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInChain && !IsDestroyed;

    /// <summary>Brings the kept flag of this object and of everything below it up to date with the chain above.</summary>
    internal void RefreshActiveInChain()
    {
        var parent = Transform.Parent;
        var value = _activeSelf && (parent == null || parent.GameObject._activeInChain);
        if (value == _activeInChain) return;
        _activeInChain = value;
        if (value) SceneRegistry.MayStart();
        // A child switched off itself is off in the chain whatever happens above it, and so is all below it.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
            if (children[i].GameObject._activeSelf) children[i].GameObject.RefreshActiveInChain();
    }

    public IReadOnlyList<Component> Components => _components;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        UIChanges.Note();
        var parentActive = Transform.Parent == null || Transform.Parent.GameObject.ActiveInHierarchy;
        _activeSelf = value;
        RefreshActiveInChain();
        if (!parentActive) return;
        if (value) Transform.ForEachInHierarchy(static go => go.OnBecameActive());
        else Transform.ForEachInHierarchy(static go => go.OnBecameInactive());
    }

    // Called for every object whose effective activation turned on, parents first.
    private void OnBecameActive()
    {
        if (!_activeSelf) return;
        for (var i = 0; i < _components.Count; i++) _components[i].HierarchyActivated();
    }

    private void OnBecameInactive()
    {
        for (var i = 0; i < _components.Count; i++) _components[i].HierarchyDeactivated();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        c.Attach(this);
        if (c is RectTransform) Transform.InUI = true;
        UIChanges.Note();
        _components.Add(c);
        SceneRegistry.AddComponent(c);
        c.Attached();
    }

    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // By index: a foreach over the read-only list would box its enumerator on every call.
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) into.Add(t);
        var children = Transform.Children;
        for (var i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(into, includeInactive);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children first, so a parent's OnDestroy still sees a consistent hierarchy above it.
        for (var i = Transform.Children.Count - 1; i >= 0; i--) Transform.Children[i].GameObject.DestroyNow();
        var wasActive = ActiveInHierarchy;
        for (var i = _components.Count - 1; i >= 0; i--) _components[i].Teardown(wasActive);
        IsDestroyed = true;
        Transform.DetachFromParentOnDestroy();
        SceneRegistry.NoteDestroyed();
    }

    /// <summary>First active object with this exact name, searched from the roots.</summary>
    public static GameObject? Find(string name)
    {
        var all = SceneRegistry.Objects;
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.IsDestroyed && go.Name == name && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    /// <summary>First active object with the tag.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        var all = SceneRegistry.Objects;
        for (var i = 0; i < all.Count; i++)
        {
            var go = all[i];
            if (!go.IsDestroyed && go.Tag == tag && go.ActiveInHierarchy) return go;
        }
        return null;
    }

    /// <summary>Components of a class on active objects (enabled or not), in creation order.</summary>
    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        FindObjectsOfType(result, includeInactive);
        return result;
    }

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, but fills the caller's list so a per-frame scan allocates nothing.</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var all = SceneRegistry.Components;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchy) continue;
            into.Add(t);
        }
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var all = SceneRegistry.Components;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c.IsDestroyed || c is not T t) continue;
            if (!includeInactive && !c.GameObject.ActiveInHierarchy) continue;
            return t;
        }
        return null;
    }
}
