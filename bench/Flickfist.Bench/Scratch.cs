/*
 * Plays autoplayed matches and prints the average microseconds per frame for each phase of the
 * frame loop, with the autoplayer's own feeding timed apart. It first plays until two matches are
 * paid out as a warm-up, then counts frames until MatchStats.PaidOut reaches 12.
 */
using Flickfist.Engine;
using Flickfist.Game;
namespace Flickfist.Bench;
public static class Scratch
{
    public static void Run()
    {
        using var session = new AutoplaySession(seed: 5);
        session.RunUntilPaidOut(2, 100000);
        // Drops the phase times gathered during the warm-up.
        Array.Clear(FrameLoop.Phase);
        var frames = 0; long feed = 0;
        var sw = System.Diagnostics.Stopwatch.StartNew();
        while (MatchStats.PaidOut < 12) { var t = System.Diagnostics.Stopwatch.GetTimestamp(); session.Feed(); feed += System.Diagnostics.Stopwatch.GetTimestamp() - t; session.Frame(); frames++; }
        // Turns summed ticks into microseconds per frame: at 1,000,000,000 ticks a second over
        // 2000 frames, 40,000,000 ticks come to 20 µs.
        var us = 1e6 / System.Diagnostics.Stopwatch.Frequency / frames;
        string[] names = ["input+starts", "events", "fixed behaviours", "physics", "starts+update", "coroutines", "tweens", "late update", "scene load", ""];
        Console.WriteLine($"{frames} frames, {sw.Elapsed.TotalMicroseconds / frames:0.0} us per frame; autoplayer {feed * us:0.0} us");
        for (var i = 0; i < 9; i++) Console.WriteLine($"  {names[i],-18} {FrameLoop.Phase[i] * us:0.0} us");
    }
}
