namespace Flickfist.Engine;

/// <summary>Wait until the condition holds, tested once per frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
