namespace Flickfist.Engine;

/// <summary>
/// Scenes by name. Loading destroys every object not kept across loads, builds the scene anew (Awake and
/// OnEnable run as components are added), then raises <see cref="SceneLoaded"/>; Start follows next frame.
/// A load asked for inside a frame happens at the end of that frame, so no callback sees half a scene.
/// </summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action<Scene>> Builders = new();
    private static string? _pending;

    public static Scene? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action<Scene> build) => Builders[name] = build;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    public static bool LoadPending => _pending != null;

    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        if (FrameLoop.InFrame) _pending = name;
        else LoadNow(name);
    }

    internal static void ProcessPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        var objects = SceneRegistry.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.Transform.Parent != null || go.KeepAcrossLoads) continue;
            go.DestroyNow();
        }
        TweenRunner.DropDestroyed();
        SceneRegistry.Compact();
        var loads = ActiveScene?.Name == name ? ActiveScene.LoadCount : 0;
        var scene = new Scene(name) { LoadCount = loads + 1 };
        ActiveScene = scene;
        SceneRegistry.Deferring = true;
        try
        {
            Builders[name](scene);
        }
        finally
        {
            SceneRegistry.RunDeferredAwakes();
        }
        scene.IsLoaded = true;
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>Destroys everything, kept objects too; for tests and shutdown.</summary>
    public static void UnloadAll()
    {
        _pending = null;
        SceneRegistry.Reset();
        ActiveScene = null;
    }
}
