namespace Flickfist.Engine;

/// <summary>Wait this many seconds of game time (slowed by the time scale).</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
