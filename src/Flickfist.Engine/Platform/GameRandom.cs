using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// The one shared random generator (xoshiro128**). Float ranges include both ends; integer ranges
/// include the bottom and exclude the top, and give the bottom when the two are equal.
/// </summary>
public static class GameRandom
{
    private static uint _s0, _s1, _s2, _s3;

    static GameRandom() => InitState(Environment.TickCount);

    public static int Seed { get; private set; }

    /// <summary>The whole state folded into one number, read without drawing: replays compare it.</summary>
    public static ulong Fingerprint => ((ulong)(_s0 ^ BitOperations.RotateLeft(_s2, 13)) << 32) | (_s1 ^ BitOperations.RotateLeft(_s3, 7));

    public static void InitState(int seed)
    {
        Seed = seed;
        // splitmix32 spreads a small seed over the whole state.
        var x = (uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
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
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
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
