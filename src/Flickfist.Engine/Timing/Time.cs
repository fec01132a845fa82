namespace Flickfist.Engine;

/// <summary>Game time. Everything the game waits for, tweens or simulates runs on the scaled clock.</summary>
public static class Time
{
    /// <summary>The physics step, seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a stall never teleports the coin.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    private static float _timeScale = 1f;
    private static float _deltaTime;

    /// <summary>Global time scale: 1 is normal speed, 0 pauses game time.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : _deltaTime;

    /// <summary>
    /// A frame in which no game time passes (a pause, a covered window). What the game adds once a
    /// rendered frame rather than by the frame's time must not be added in one: no physics step runs to
    /// take it, so it would pile up and land all at once, or simply grow, for as long as the game stood still.
    /// </summary>
    public static bool Stopped => !InFixedStep && _deltaTime <= 0f;

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of game time since the process started (double, so long runs keep precision).</summary>
    public static double GameTime { get; private set; }

    public static double RealTime { get; private set; }
    public static long FrameCount { get; private set; }
    public static bool InFixedStep { get; internal set; }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        UnscaledDeltaTime = realDelta;
        _deltaTime = MathF.Min(realDelta * _timeScale, MaxDeltaTime);
        GameTime += _deltaTime;
        RealTime += realDelta;
        FrameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _deltaTime = 0;
        UnscaledDeltaTime = 0;
        GameTime = 0;
        RealTime = 0;
        FrameCount = 0;
        InFixedStep = false;
    }
}
