namespace Flickfist.Engine;

/// <summary>
/// One frame, the same in every host: input, fixed physics steps, Update (Start first), timed sequences,
/// tweens, LateUpdate. The host draws after <see cref="Tick"/> returns.
/// </summary>
public static class FrameLoop
{
    /// <summary>The frame rate the game is made for: the window paces itself to it and the headless host runs at it.</summary>
    public const int FramesPerSecond = 60;

    /// <summary>
    /// One frame at <see cref="FramesPerSecond"/>, in seconds: every headless frame is exactly this long,
    /// and a player model acts once in each.
    /// </summary>
    public const float FrameSeconds = 1f / FramesPerSecond;

    /// <summary>
    /// The most fixed steps one frame runs: the whole steps in the longest frame the game simulates
    /// (<see cref="Time.MaxDeltaTime"/> / <see cref="Time.FixedDeltaTime"/>, 16.7) and one more for the
    /// remainder the accumulator carries over, 17 in all. A long frame cannot spiral into more.
    /// </summary>
    public const int MaxStepsPerFrame = (int)(Time.MaxDeltaTime / Time.FixedDeltaTime) + 1;

    // Sixty frames of 1/60 s add up a hair short of three steps in float; without the slack the third
    // step would wait a frame and the steps per frame would stutter.
    private const float StepSlack = 1e-6f;

    /// <summary>One world's frame: the time not yet stepped, and what the last frame did.</summary>
    internal sealed class State
    {
        internal float Accumulator;
        internal bool InFrame;
        internal int LastFixedSteps;
        internal long StartsRun;
    }

    private static State S => EngineWorld.Current.FrameState;

    public static bool InFrame => S.InFrame;

    /// <summary>Fixed steps run in the last frame (0 to a few).</summary>
    public static int LastFixedSteps => S.LastFixedSteps;

    /// <summary>The game time (seconds, under one fixed step) that the next frame's steps begin with.</summary>
    public static float Accumulator => S.Accumulator;

    public static void Tick(float realDeltaSeconds)
    {
        var world = EngineWorld.Current;
        var frame = world.FrameState;
        var tap = world.InputState.Tap;
        if (tap != null) realDeltaSeconds = tap.BeginFrame(realDeltaSeconds);
        frame.InFrame = true;
        try
        {
            Input.BeginFrame();
            Time.BeginFrame(realDeltaSeconds);
            Haptics.Update(realDeltaSeconds);
            RunStarts();
            // UI events before any Update, with this frame's clock (drag handlers scale by the frame time)
            // and with the handlers that new screens wire in Start already in place.
            EventSystem.Process();

            frame.Accumulator += Time.DeltaTime;
            var steps = 0;
            var registry = world.RegistryState;
            while (frame.Accumulator >= Time.FixedDeltaTime - StepSlack && steps < MaxStepsPerFrame)
            {
                frame.Accumulator -= Time.FixedDeltaTime;
                steps++;
                world.TimeState.InFixedStep = true;
                var list = registry.FixedUpdaters;
                var count = list.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = list[i];
                    if (b.Started && b.IsActiveAndEnabled) b.FixedUpdate();
                }
                PhysicsWorld.Step(Time.FixedDeltaTime);
                world.TimeState.InFixedStep = false;
            }
            if (frame.Accumulator < 0) frame.Accumulator = 0;
            frame.LastFixedSteps = steps;

            RunStarts();
            {
                var list = registry.Updaters;
                var count = list.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = list[i];
                    if (b.Started && b.IsActiveAndEnabled) b.Update();
                }
            }

            CoroutineScheduler.ResumeAll();
            TweenRunner.AdvanceAll(Time.DeltaTime);

            {
                var list = registry.LateUpdaters;
                var count = list.Count;
                for (var i = 0; i < count; i++)
                {
                    var b = list[i];
                    if (b.Started && b.IsActiveAndEnabled) b.LateUpdate();
                }
            }
        }
        finally
        {
            world.TimeState.InFixedStep = false;
            frame.InFrame = false;
        }
        // The frame's sound is taken before a pending load, so the load's frame sounds as it was played.
        Audio.EndFrame(realDeltaSeconds);
        SceneManager.ProcessPending();
        SceneRegistry.Compact();
        world.InputState.Tap?.EndFrame();
    }

    /// <summary>Start calls made since the world began; the bench tells frames that begin something from the rest.</summary>
    internal static long StartsRun => S.StartsRun;

    // Start runs once, before a behaviour's first Update, in the order the behaviours were created.
    // The waiting list keeps creation order, and a behaviour a Start creates is started in the same pass;
    // the list is scanned only when something may have made one of its behaviours ready.
    private static void RunStarts()
    {
        // Taken before the scan: a Start that switches something on sets it again for the next pass.
        if (!SceneRegistry.TakeMayStart()) return;
        var list = SceneRegistry.Unstarted;
        var frame = S;
        var started = false;
        for (var i = 0; i < list.Count; i++)
        {
            var b = list[i];
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            started = true;
            frame.StartsRun++;
            b.Start();
        }
        if (started) SceneRegistry.ForgetStarted();
    }

    /// <summary>Tells every behaviour that the application is quitting.</summary>
    public static void Quit()
    {
        Application.IsQuitting = true;
        var list = SceneRegistry.Behaviours;
        for (var i = 0; i < list.Count; i++)
            if (!list[i].IsDestroyed) list[i].OnApplicationQuit();
    }

    /// <summary>Tells every active behaviour that the window gained or lost the focus.</summary>
    internal static void DispatchFocus(bool focused)
    {
        var list = SceneRegistry.Behaviours;
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var b = list[i];
            if (b.IsActiveAndEnabled) b.OnApplicationFocus(focused);
        }
    }
}
