using System.Diagnostics;

namespace Flickfist.Bench;

/// <summary>
/// A fixed piece of work timed on one core, so a run's figures can be told apart from the machine's own
/// speed: this virtual machine has been seen running the same code at half its usual speed with a load
/// average of 2, which the load alone does not show.
/// </summary>
public static class MachineSpeed
{
    private static readonly float[] Data = new float[1 << 16];

    /// <summary>The fastest of seven passes of a fixed float and integer workload, in milliseconds.</summary>
    public static double Probe()
    {
        var best = double.MaxValue;
        var sink = 0f;
        for (var i = 0; i < 7; i++)
        {
            var t = Stopwatch.GetTimestamp();
            sink += Work();
            best = Math.Min(best, Stopwatch.GetElapsedTime(t).TotalMilliseconds);
        }
        // Kept, so the work cannot be dropped as unused.
        return float.IsNaN(sink) ? double.NaN : best;
    }

    private static float Work()
    {
        var x = 2463534242u;
        var acc = 0f;
        for (var round = 0; round < 200; round++)
        {
            for (var i = 0; i < Data.Length; i++)
            {
                x ^= x << 13;
                x ^= x >> 17;
                x ^= x << 5;
                Data[i] = Data[i] * 0.5f + (x & 1023) * 0.001f;
                acc += Data[i];
            }
        }
        return acc;
    }
}
