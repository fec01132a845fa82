using System.Numerics;

namespace Flickfist.Engine;

/// <summary>
/// A generator (xorshift32) for what a player only sees or hears: sound pitch and volume variation, the
/// camera's shake. It is never the game's <see cref="GameRandom"/>: a cosmetic draw must not move what the
/// game draws, or the same seed would stop giving the same game whenever a look or a sound changed.
/// </summary>
public sealed class CosmeticRandom
{
    private uint _state;

    public CosmeticRandom(int seed) => Seed(seed);

    public void Seed(int seed)
    {
        // A splitmix step so that seeds 0, 1, 2 start far apart; xorshift must never hold 0.
        var z = (uint)seed + 0x9E3779B9u;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        z ^= z >> 16;
        _state = z == 0 ? 0x6D2B79F5u : z;
    }

    /// <summary>The generator's one word, for a world that starts where another stood.</summary>
    public uint State
    {
        get => _state;
        set => _state = value == 0 ? 0x6D2B79F5u : value;
    }

    public uint NextUInt()
    {
        var x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return x;
    }

    /// <summary>A float in [0, 1).</summary>
    public float Next01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Next01();

    /// <summary>A point inside the unit sphere, drawn uniformly.</summary>
    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }
}
