/*
 * Carries one sequence's state between passes: its nested iterators, its owner and what it is
 * waiting for.
 */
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
