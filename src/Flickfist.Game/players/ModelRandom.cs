namespace Flickfist.Game;

/// <summary>A player model's own noise (splitmix64): never the game's generator.</summary>
public sealed class ModelRandom(int seed)
{
    private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15ul ^ 0xD1B54A32D192ED03ul;

    public ulong Next()
    {
        var z = _state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in (0, 1).</summary>
    public double Uniform() => ((Next() >> 11) + 0.5) / (1ul << 53);

    public float Normal(float mean, float sd)
    {
        var u1 = Uniform();
        var u2 = Uniform();
        return mean + sd * (float)(Math.Sqrt(-2 * Math.Log(u1)) * Math.Cos(2 * Math.PI * u2));
    }

    /// <summary>
    /// A reaction time: a normal plus an exponential tail, with the given mean and standard deviation; a
    /// third of the variance is tail, as reaction times are skewed to the slow side.
    /// </summary>
    public float ExGaussian(float mean, float sd)
    {
        var tau = sd * 0.55f;
        var sigma = MathF.Sqrt(MathF.Max(0, sd * sd - tau * tau));
        var t = Normal(mean - tau, sigma) - tau * (float)Math.Log(Uniform());
        return MathF.Max(0.1f, t);
    }
}
