using System.Diagnostics;
using Flickfist.Engine;
using Flickfist.Game;

namespace Flickfist.Bench;

/// <summary>
/// What a frame of an autoplayed match costs headless (the frame loop: input, Update, timed sequences,
/// tweens, physics), and what it allocates once the game is warm.
/// </summary>
/// <remarks>
/// A frame that begins something (a press or a release of the pointer, a behaviour's Start, a timed sequence, a tween, a contact between two bodies, a change of the
/// match state or of its flags, the end of the match with its save, a remote-settings response) may allocate what it begins: an
/// iterator, a tween, Jitter's bookkeeping for a new pair. Every other frame is the steady state, and must
/// allocate nothing. Scene loads are left out of both; they have a figure of their own.
/// </remarks>
public static class MatchBench
{
    /// <summary>A frame's update and physics leave a 60 Hz frame's drawing nearly all of it, and a headless run its speed.</summary>
    private const double FrameBudgetMicroseconds = 50;

    private readonly record struct Marks(bool Touch, long Starts, long Sequences, long Tweens, long Pairs, int Responses, GameMgr? Gm, States Stage, bool Transitioning, bool Moving, bool Ended)
    {
        public static Marks Now()
        {
            var gm = GameMgr.Instance;
            var live = gm != null && !gm.IsDestroyed;
            var responses = (OutsideServices.RemoteConfig as LocalRemoteConfig)?.Delivered ?? 0;
            // A press or a release is the player doing something (a button, a flick); a held drag is play going on.
            // In a duel player 2 presses the second controller's A.
            var touch = Input.GetMouseButtonDown(0) || Input.GetMouseButtonUp(0)
                || Input.GetPadButtonDown(1, PadButton.A) || Input.GetPadButtonUp(1, PadButton.A);
            return new Marks(touch, FrameLoop.StartsRun, CoroutineScheduler.Started, TweenRunner.Created, PhysicsWorld.PairsBegun, responses, live ? gm : null,
                live ? gm!.CurrentStage : default, live && gm!.Transitioning, live && gm!.CoinMoving, live && gm!.MatchEnded);
        }
    }

    /// <summary>The autoplayed matches, or with <paramref name="duel"/> duels with both hands autoplayed.</summary>
    public static List<BenchRow> Run(int matches = 40, bool explain = false, bool duel = false)
    {
        using var session = new AutoplaySession(seed: 7, duel);
        var what = duel ? "duel" : "match";
        // Warm up: JIT, pools filling, the first scene reloads.
        if (!session.RunUntilPaidOut(3, 200_000)) throw new InvalidOperationException("the warm-up matches did not end");

        var times = new List<double>(100_000 * matches / 20);
        var steady = new List<double>(times.Capacity);
        var events = new List<double>(1024);
        var steadyTimes = new List<double>(times.Capacity);
        var eventTimes = new List<double>(1024);
        var offenders = new Dictionary<string, (int frames, long bytes)>();
        // Frames over the budget by the match state they ended in, with the physics' share.
        var overBudget = new Dictionary<string, (int frames, double us, double physicsUs)>();
        var tick = Stopwatch.Frequency / 1_000_000.0;
        var target = MatchStats.PaidOut + matches;
        long loadFrames = 0;
        double maxTime = 0;
        var gc0 = GC.CollectionCount(0);
        var pause0 = GC.GetTotalPauseDuration();
        var allocated0 = GC.GetAllocatedBytesForCurrentThread();
        var frames = 0L;
        while (MatchStats.PaidOut < target)
        {
            session.Feed();
            var before = Marks.Now();
            var loadsBefore = SceneManager.ActiveScene?.LoadCount ?? 0;
            var a0 = GC.GetAllocatedBytesForCurrentThread();
            var physics0 = PhysicsWorld.StepTicks;
            var t0 = Stopwatch.GetTimestamp();
            session.Frame();
            var t1 = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            frames++;
            if ((SceneManager.ActiveScene?.LoadCount ?? 0) != loadsBefore)
            {
                loadFrames++;
                continue;
            }
            var us = (t1 - t0) / tick;
            times.Add(us);
            maxTime = Math.Max(maxTime, us);
            var after = Marks.Now();
            if (explain && us > FrameBudgetMicroseconds)
            {
                var key = $"{after.Stage}{(after.Moving ? " coin moving" : "")}{(after != before || after.Touch ? " (begins something)" : "")}";
                overBudget.TryGetValue(key, out var o);
                overBudget[key] = (o.frames + 1, o.us + us, o.physicsUs + (PhysicsWorld.StepTicks - physics0) / tick);
            }
            if (explain && us > 2000)
                Console.WriteLine($"  slow frame {Time.FrameCount}: {us:0} µs in {after.Stage}{(after != before ? ", begins something" : "")}, {bytes} B, gen-0 collections so far {GC.CollectionCount(0) - gc0}");
            if (after != before || after.Touch)
            {
                events.Add(bytes);
                eventTimes.Add(us);
                continue;
            }
            steady.Add(bytes);
            steadyTimes.Add(us);
            if (bytes > 0)
            {
                var key = $"{after.Stage}{(after.Transitioning ? " transitioning" : "")}{(after.Moving ? " coin moving" : "")}";
                offenders.TryGetValue(key, out var o);
                offenders[key] = (o.frames + 1, o.bytes + bytes);
            }
        }
        var gcs = GC.CollectionCount(0) - gc0;
        var pause = (GC.GetTotalPauseDuration() - pause0).TotalMilliseconds;
        var perMatch = (GC.GetAllocatedBytesForCurrentThread() - allocated0) / (double)matches;
        if (explain)
        {
            foreach (var (k, v) in offenders.OrderByDescending(kv => kv.Value.bytes))
                Console.WriteLine($"  steady frames allocating in {k}: {v.frames} frames, {v.bytes} B");
            foreach (var (k, v) in overBudget.OrderByDescending(kv => kv.Value.frames))
                Console.WriteLine($"  over {FrameBudgetMicroseconds} µs in {k}: {v.frames} frames, mean {v.us / v.frames:0} µs, of it physics {v.physicsUs / v.frames:0} µs");
        }
        var time = Stats.Of(times);
        var steadyTime = Stats.Of(steadyTimes);
        var eventTime = Stats.Of(eventTimes);
        var rest = Stats.Of(steady);
        var ev = Stats.Of(events);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return
        [
            new BenchRow($"frame cost, autoplayed {what}, headless", "µs", time.Median, time.P99, FrameBudgetMicroseconds,
                string.Create(inv, $"{times.Count} frames of {matches} {what}{(duel ? "s" : "es")}, max {maxTime:0} µs; {loadFrames} scene-load frames left out")),
            new BenchRow(duel ? "frame cost, the duel's frames that begin nothing (reported)" : "frame cost, the frames that begin nothing (reported)", "µs", steadyTime.Median, steadyTime.P99, null,
                string.Create(inv, $"{steadyTimes.Count} frames; the {eventTimes.Count} that begin something: median {eventTime.Median:0.#} µs, p99 {eventTime.P99:0} µs")),
            new BenchRow($"bytes allocated per frame, {what} steady state", "B", rest.Median, rest.P99, 0,
                string.Create(inv, $"max {steady.DefaultIfEmpty().Max():0} B; {steady.Count(b => b > 0)} of {steady.Count} frames allocate")),
            new BenchRow(duel ? "bytes allocated per duel frame that begins something" : "bytes allocated per frame that begins something", "B", ev.Median, ev.P99, null,
                string.Create(inv, $"{events.Count / (double)matches:0.#} such frames a {what}; {perMatch / 1024:0.#} KiB a {what} with its reload; {gcs} gen-0 collections, {pause:0.#} ms of GC pauses in {frames} frames")),
        ];
    }
}
