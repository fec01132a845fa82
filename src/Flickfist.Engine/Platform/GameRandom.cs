using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// The one shared random generator (xoshiro128**). Float ranges include both ends; integer ranges
/// include the bottom and exclude the top, and give the bottom when the two are equal.
/// </summary>
public static class GameRandom
{
    /// <summary>One world's generator: its seed and its four words of state.</summary>
    internal sealed class State
    {
        internal uint S0, S1, S2, S3;
        internal int Seed;

        // A world nobody seeded still draws something different from run to run, as a process did.
        internal State() => Init(this, Environment.TickCount);
    }

    private static State S => EngineWorld.Current.RandomState;

    public static int Seed => S.Seed;

    /// <summary>The whole state folded into one number, read without drawing: replays compare it.</summary>
    public static ulong Fingerprint
    {
        get
        {
            var s = S;
            return ((ulong)(s.S0 ^ BitOperations.RotateLeft(s.S2, 13)) << 32) | (s.S1 ^ BitOperations.RotateLeft(s.S3, 7));
        }
    }

    public static void InitState(int seed) => Init(S, seed);

    private static void Init(State s, int seed)
    {
        s.Seed = seed;
        // splitmix32 spreads a small seed over the whole state.
        var x = (uint)seed;
        s.S0 = SplitMix(ref x);
        s.S1 = SplitMix(ref x);
        s.S2 = SplitMix(ref x);
        s.S3 = SplitMix(ref x);
        if ((s.S0 | s.S1 | s.S2 | s.S3) == 0) s.S0 = 1;
    }

    private static uint SplitMix(ref uint x)
    {
        var z = x += 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }

    public static uint NextUInt()
    {
        var s = S;
        var result = BitOperations.RotateLeft(s.S1 * 5, 7) * 9;
        var t = s.S1 << 9;
        s.S2 ^= s.S0;
        s.S3 ^= s.S1;
        s.S1 ^= s.S2;
        s.S0 ^= s.S3;
        s.S2 ^= t;
        s.S3 = BitOperations.RotateLeft(s.S3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1], both ends reachable.</summary>
    public static float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Uniform float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => min + (max - min) * Value;

    /// <summary>Uniform integer in [min, max); min when the two are equal (or max is below min).</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        // Rejection keeps the draw unbiased for spans that do not divide 2^32.
        var limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do r = NextUInt(); while (r >= limit);
        return (int)(min + r % span);
    }

    /// <summary>A uniformly distributed point inside the unit sphere.</summary>
    public static Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public static Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }
}
