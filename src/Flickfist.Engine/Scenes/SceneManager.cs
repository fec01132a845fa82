namespace Flickfist.Engine;

/// <summary>
/// Scenes by name. Loading destroys every object not kept across loads, builds the scene anew (Awake and
/// OnEnable run as components are added), then raises <see cref="SceneLoaded"/>; Start follows next frame.
/// A load asked for inside a frame happens at the end of that frame, so no callback sees half a scene.
/// </summary>
public static class SceneManager
{
    /// <summary>One world's scenes: their builders, the one loaded, the load asked for.</summary>
    internal sealed class State
    {
        internal readonly Dictionary<string, Action<Scene>> Builders = new();
        internal string? Pending;
        internal Scene? ActiveScene;
        internal Action<Scene>? SceneLoaded;
    }

    private static State S => EngineWorld.Current.SceneState;

    public static Scene? ActiveScene => S.ActiveScene;

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }

    public static void Register(string name, Action<Scene> build) => S.Builders[name] = build;

    public static bool IsRegistered(string name) => S.Builders.ContainsKey(name);

    public static bool LoadPending => S.Pending != null;

    public static void LoadScene(string name)
    {
        var s = S;
        if (!s.Builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        if (FrameLoop.InFrame) s.Pending = name;
        else LoadNow(name);
    }

    internal static void ProcessPending()
    {
        var s = S;
        if (s.Pending == null) return;
        var name = s.Pending;
        s.Pending = null;
        LoadNow(name);
    }

    private static void LoadNow(string name)
    {
        var s = S;
        var objects = SceneRegistry.Objects;
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            var go = objects[i];
            if (go.IsDestroyed || go.Transform.Parent != null || go.KeepAcrossLoads) continue;
            go.DestroyNow();
        }
        TweenRunner.DropDestroyed();
        SceneRegistry.Compact();
        PhysicsWorld.Renew();
        var loads = s.ActiveScene?.Name == name ? s.ActiveScene.LoadCount : 0;
        var scene = new Scene(name) { LoadCount = loads + 1 };
        s.ActiveScene = scene;
        SceneRegistry.Deferring = true;
        try
        {
            s.Builders[name](scene);
        }
        finally
        {
            SceneRegistry.RunDeferredAwakes();
        }
        scene.IsLoaded = true;
        s.SceneLoaded?.Invoke(scene);
    }
}
