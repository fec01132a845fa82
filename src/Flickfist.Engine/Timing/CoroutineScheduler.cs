/*
 * Runs iterator sequences between frames. Start runs a routine at once to its first wait, and each
 * ResumeAll pass then steps the ones whose wait is over. Stopping only clears IsRunning; the entry
 * stays listed, and in Count, until the next pass compacts the list. The list belongs to the
 * current EngineWorld.
 */
using System.Collections;

namespace Flickfist.Engine;

/// <summary>Resumes timed sequences between frames, after every Update.</summary>
internal static class CoroutineScheduler
{
    /// <summary>One world's running sequences.</summary>
    internal sealed class State
    {
        internal readonly List<Coroutine> Running = new(64);
        internal long Started;
    }

    private static State S => EngineWorld.Current.CoroutineState;

    private static List<Coroutine> Running => S.Running;

    internal static int Count => Running.Count;

    /// <summary>Sequences started since the world began; the bench tells frames that begin something from the rest.</summary>
    internal static long Started => S.Started;

    internal static Coroutine Start(Behaviour owner, IEnumerator routine)
    {
        S.Started++;
        var co = new Coroutine();
        co.Owner = owner;
        co.Stack.Clear();
        co.Stack.Push(routine);
        co.Waiting = null;
        co.IsRunning = true;
        if (owner.IsDestroyed || !owner.GameObject.ActiveInHierarchy)
        {
            // Starting a sequence on an inactive object does nothing, as in the component model.
            co.IsRunning = false;
            return co;
        }
        // Listed before its first step, so a sequence started from within that step lands after
        // it.
        Running.Add(co);
        Step(co);
        return co;
    }

    internal static void Stop(Coroutine co) => co.IsRunning = false;

    /// <summary>
    /// Only flags the entries, so a running sequence can call this while ResumeAll is indexing the
    /// list.
    /// </summary>
    internal static void StopAll(Behaviour owner)
    {
        for (var i = 0; i < Running.Count; i++)
            if (Running[i].Owner == owner) Running[i].IsRunning = false;
    }

    /// <summary>One pass: every sequence whose wait is over runs to its next wait.</summary>
    internal static void ResumeAll()
    {
        var running = S.Running;
        var count = running.Count; // sequences started during this pass wait for the next frame
        for (var i = 0; i < count; i++)
        {
            var co = running[i];
            if (!co.IsRunning) continue;
            if (co.Owner.IsDestroyed || !co.Owner.GameObject.ActiveInHierarchy)
            {
                // Ends the sequence for good: reactivating the owner does not resume it.
                co.IsRunning = false;
                continue;
            }
            if (IsWaiting(co)) continue;
            Step(co);
        }
        // Compacts in place, keeping order, and goes up to the current Count so that sequences
        // started during this pass survive.
        var w = 0;
        for (var i = 0; i < running.Count; i++)
        {
            var co = running[i];
            if (co.IsRunning) running[w++] = co;
            else co.Stack.Clear();
        }
        running.RemoveRange(w, running.Count - w);
    }

    /// <summary>
    /// Null or an unrecognised value counts as no wait, so the sequence resumes on the next pass. A
    /// sequence waiting on another goes on whether that one finished or was stopped.
    /// </summary>
    private static bool IsWaiting(Coroutine co) => co.Waiting switch
    {
        null => false,
        WaitForSeconds => Time.GameTime < co.ResumeAt,
        WaitForSecondsRealtime => Time.RealTime < co.ResumeAtReal,
        WaitUntil wu => !wu.Condition(),
        Coroutine other => other.IsRunning,
        _ => false,
    };

    private static void Step(Coroutine co)
    {
        co.Waiting = null;
        while (co.IsRunning && co.Stack.Count > 0)
        {
            var top = co.Stack.Peek();
            if (!top.MoveNext())
            {
                // The parent iterator continues in the same call, so finishing a nested routine
                // costs no extra frame.
                co.Stack.Pop();
                continue;
            }
            var y = top.Current;
            switch (y)
            {
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                case WaitForSeconds ws:
                    // The small slack lets a clock summed from frame times fall a hair short and
                    // still count: 0.5 s from 2.0 is due at 2.4999999.
                    co.ResumeAt = Time.GameTime + ws.Seconds - 1e-7;
                    break;
                case WaitForSecondsRealtime wr:
                    co.ResumeAtReal = Time.RealTime + wr.Seconds - 1e-7;
                    break;
            }
            co.Waiting = y;
            return;
        }
        co.IsRunning = false;
    }
}
