namespace Flickfist.Engine;

/// <summary>
/// Something attached to a game object. Lifecycle callbacks follow the component model the game is
/// written in: Awake once when first active, OnEnable/OnDisable with the effective activation,
/// OnDestroy once at the end.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private bool _awoken;
    private bool _running; // OnEnable has run without a matching OnDisable

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;

    public override string ToString() => (_gameObject?.Name ?? "?") + " (" + GetType().Name + ")";

    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>Components can be switched off individually; the object's activation still rules.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            UIChanges.Note();
            _enabled = value;
            if (value) SceneRegistry.MayStart();
            if (_gameObject == null || !_awoken || !_gameObject.ActiveInHierarchy) return;
            if (value) RunEnable(); else RunDisable();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && _gameObject != null && _gameObject.ActiveInHierarchy;

    internal bool HasAwoken => _awoken;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject go) => _gameObject = go;

    internal void Attached()
    {
        if (_gameObject!.ActiveInHierarchy) HierarchyActivated();
    }

    internal void HierarchyActivated()
    {
        // While a scene is being built, creation steps wait until every object and its data exist.
        if (IsDestroyed || SceneRegistry.Deferring) return;
        if (!_awoken)
        {
            _awoken = true;
            Awake();
            if (IsDestroyed || !_gameObject!.ActiveInHierarchy) return;
        }
        if (_enabled) RunEnable();
    }

    internal void HierarchyDeactivated()
    {
        if (_awoken && _enabled) RunDisable();
        EngineDeactivated();
    }

    /// <summary>Engine-side reaction to the object going inactive (sequences stop, bodies leave the world).</summary>
    internal virtual void EngineDeactivated() { }

    /// <summary>Engine-side clean-up at destruction, after OnDestroy.</summary>
    internal virtual void EngineDestroyed() { }

    private void RunEnable()
    {
        if (_running) return;
        _running = true;
        OnEnable();
    }

    private void RunDisable()
    {
        if (!_running) return;
        _running = false;
        OnDisable();
    }

    internal void Teardown(bool wasActive)
    {
        if (IsDestroyed) return;
        UIChanges.Note();
        if (wasActive && _awoken && _enabled) RunDisable();
        if (_awoken) OnDestroy();
        IsDestroyed = true;
        EngineDestroyed();
        SceneRegistry.NoteDestroyed();
    }

    internal void DestroyComponent()
    {
        if (IsDestroyed || this is Transform) return;
        var active = _gameObject != null && _gameObject.ActiveInHierarchy;
        Teardown(active);
        _gameObject?.RemoveComponent(this);
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
}
