namespace Flickfist.Bench;

/// <summary>Median and 99th percentile of a set of samples.</summary>
public readonly record struct Stats(double Median, double P99, double Mean, int Count)
{
    public static Stats Of(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return default;
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new Stats(At(0.5), At(0.99), sorted.Average(), sorted.Length);
    }
}

/// <summary>One line of the results table: a figure, its unit and budget.</summary>
public sealed record BenchRow(string Figure, string Unit, double Median, double P99, double? Budget, string Note = "")
{
    public double? Ratio => Budget is > 0 ? P99 / Budget : null;
}
