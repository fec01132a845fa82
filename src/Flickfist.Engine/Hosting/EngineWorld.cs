namespace Flickfist.Engine;

/// <summary>
/// Everything one run of the engine holds: its scenes and objects, the frame clock, input and screen,
/// physics, sound mixing, timed sequences, tweens, the UI's events and focus, rumble, the random
/// generators, and the slots the game keeps its own run state in. The static calls the game makes
/// (<c>Time.DeltaTime</c>, <c>Input.GetKey</c>, ...) resolve to the world bound to the calling thread, so
/// two worlds on two threads never meet, and dropping a world drops all it held.
/// </summary>
/// <remarks>
/// A host binds its world before its first frame (<see cref="Bind"/>). A thread that reaches for the
/// engine with no world bound gets one of its own, made then; nothing of another thread's run is ever
/// seen, and that world has no data folder (<see cref="Application.PersistentDataPath"/> throws), so it
/// cannot write over the player's save. What stays process-wide (the log, sounds rendered from constants, textures baked from constants,
/// caches of type facts) is named in docs/architecture.md.
/// </remarks>
public sealed class EngineWorld : IDisposable
{
    [ThreadStatic]
    private static EngineWorld? _current;

    /// <summary>The world bound to the calling thread; a new one if the thread has none yet.</summary>
    public static EngineWorld Current => _current ?? BindNew();

    /// <summary>The world bound to the calling thread, or null; never makes one.</summary>
    public static EngineWorld? Bound => _current;

    private static EngineWorld BindNew() => _current = new EngineWorld();

    internal readonly FrameLoop.State FrameState = new();
    internal readonly Time.State TimeState = new();
    internal readonly Input.State InputState = new();
    internal readonly Screen.State ScreenState = new();
    internal readonly Application.State AppState = new();
    internal readonly SceneManager.State SceneState = new();
    internal readonly SceneRegistry.State RegistryState = new();
    internal readonly CoroutineScheduler.State CoroutineState = new();
    internal readonly TweenRunner.State TweenState = new();
    internal readonly Audio.State AudioState = new();
    internal readonly EventSystem.State EventState = new();
    internal readonly FocusNavigator.State FocusState = new();
    internal readonly CanvasWalker.State WalkerState = new();
    internal readonly Canvas.State CanvasState = new();
    internal readonly Haptics.State HapticsState = new();
    internal readonly PictureHold.State HoldState = new();
    internal readonly GameRandom.State RandomState = new();
    internal readonly ParticleSystem.SeedState ParticleSeeds = new();
    internal readonly UIValues UiState = new();
    internal readonly PhysicsWorld.State PhysicsState;
    internal UserSettings Settings = new();
    internal int ObjectCount;

    // The game's own run state, one slot per WorldLocal, made on first use in this world.
    internal object?[] Slots = new object?[WorldSlots.Initial];

    public EngineWorld() => PhysicsState = new PhysicsWorld.State();

    /// <summary>
    /// Binds this world to the calling thread, until another is bound or it is disposed; returns the
    /// world that was bound before (or null), for a caller that means to put it back.
    /// </summary>
    public EngineWorld? Bind()
    {
        var before = _current;
        _current = this;
        return before;
    }

    /// <summary>Unbinds whatever world the calling thread has; the next reach for the engine makes a new one.</summary>
    public static void Unbind() => _current = null;

    /// <summary>
    /// Runs <paramref name="action"/> with this world bound to the calling thread, then puts back whatever
    /// was bound before: for work a run hands to another thread (a scene built while the window opens).
    /// </summary>
    public void Run(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var before = Bind();
        try
        {
            action();
        }
        finally
        {
            _current = before;
        }
    }

    /// <summary>A new world, bound to the calling thread.</summary>
    public static EngineWorld Begin()
    {
        var world = new EngineWorld();
        world.Bind();
        return world;
    }

    /// <summary>Asks this world's loop to end after its frame; safe from any thread (a signal handler).</summary>
    public void RequestQuit() => AppState.QuitRequested = true;

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// Lets go of what the world holds outside managed memory (the rumble device, the physics world, any
    /// slot value that is disposable, such as files the game keeps open) and unbinds it if it is the
    /// calling thread's. Its objects are not told: a run that should end tidily calls
    /// <see cref="FrameLoop.Quit"/> first.
    /// </summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        // Bound while the slots let go, so what they close sees its own world.
        var before = Bind();
        try
        {
            HapticsState.Backend?.Dispose();
            HapticsState.Backend = null;
            PhysicsState.Dispose();
            for (var i = 0; i < Slots.Length; i++)
                if (Slots[i] is IDisposable d) d.Dispose();
        }
        finally
        {
            _current = ReferenceEquals(before, this) ? null : before;
        }
    }

    /// <summary>Class-wide UI values that belong to a run: the press hook, the text measure, the change count, the translation.</summary>
    internal sealed class UIValues
    {
        internal Action<Button>? Clicked;
        internal TextMeasure? Measure;
        internal long ChangeVersion;
        internal Func<string, string>? Localize;
        internal int LocaleVersion;
    }
}
