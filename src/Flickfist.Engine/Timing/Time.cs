namespace Flickfist.Engine;

/// <summary>Game time. Everything the game waits for, tweens or simulates runs on the scaled clock.</summary>
public static class Time
{
    /// <summary>The physics step, seconds of game time.</summary>
    public const float FixedDeltaTime = 0.02f;

    /// <summary>Longest frame the game will simulate; a stall never teleports the coin.</summary>
    public const float MaxDeltaTime = 1f / 3f;

    /// <summary>One world's clock.</summary>
    internal sealed class State
    {
        internal float TimeScale = 1f;
        internal float DeltaTime;
        internal float UnscaledDeltaTime;
        internal double GameTime;
        internal double RealTime;
        internal long FrameCount;
        internal bool InFixedStep;
    }

    private static State S => EngineWorld.Current.TimeState;

    /// <summary>Global time scale: 1 is normal speed, 0 pauses game time.</summary>
    public static float TimeScale
    {
        get => S.TimeScale;
        set => S.TimeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame; inside a physics step, the step.</summary>
    public static float DeltaTime
    {
        get
        {
            var s = S;
            return s.InFixedStep ? FixedDeltaTime : s.DeltaTime;
        }
    }

    /// <summary>
    /// A frame in which no game time passes (a pause, a covered window). What the game adds once a
    /// rendered frame rather than by the frame's time must not be added in one: no physics step runs to
    /// take it, so it would pile up and land all at once, or simply grow, for as long as the game stood still.
    /// </summary>
    public static bool Stopped
    {
        get
        {
            var s = S;
            return !s.InFixedStep && s.DeltaTime <= 0f;
        }
    }

    public static float UnscaledDeltaTime => S.UnscaledDeltaTime;

    /// <summary>Seconds of game time since the world began (double, so long runs keep precision).</summary>
    public static double GameTime => S.GameTime;

    public static double RealTime => S.RealTime;
    public static long FrameCount => S.FrameCount;

    public static bool InFixedStep
    {
        get => S.InFixedStep;
        internal set => S.InFixedStep = value;
    }

    internal static void BeginFrame(float realDelta)
    {
        if (realDelta < 0 || float.IsNaN(realDelta)) realDelta = 0;
        var s = S;
        s.UnscaledDeltaTime = realDelta;
        s.DeltaTime = MathF.Min(realDelta * s.TimeScale, MaxDeltaTime);
        s.GameTime += s.DeltaTime;
        s.RealTime += realDelta;
        s.FrameCount++;
    }
}
