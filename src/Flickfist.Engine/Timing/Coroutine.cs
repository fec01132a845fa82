using System.Collections;

namespace Flickfist.Engine;

/// <summary>Handle of a running timed sequence.</summary>
public sealed class Coroutine
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Behaviour Owner = null!;
    internal object? Waiting;
    internal double ResumeAt;
    internal double ResumeAtReal;

    public bool IsRunning { get; internal set; }
}

/// <summary>Wait this many seconds of game time (slowed by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait until the condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
