namespace Flickfist.Bench;

/// <summary>Median and 99th percentile of a set of samples.</summary>
public readonly record struct Stats(double Median, double P99, double Mean, int Count)
{
    public static Stats Of(IReadOnlyList<double> samples)
    {
        if (samples.Count == 0) return new Stats(double.NaN, double.NaN, double.NaN, 0);
        var sorted = samples.ToArray();
        Array.Sort(sorted);
        double At(double q) => sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new Stats(At(0.5), At(0.99), sorted.Average(), sorted.Length);
    }
}

/// <summary>One line of the results table: a figure, its unit and budget (none for figures only reported).</summary>
public sealed record BenchRow(string Figure, string Unit, double Median, double P99, double? Budget, string Note = "")
{
    /// <summary>The 99th percentile over the budget; empty for a budget of nothing (0 B) or none.</summary>
    public double? Ratio => Budget is > 0 && !double.IsNaN(P99) ? P99 / Budget : null;

    /// <summary>Whether the 99th percentile is within the budget; empty where there is no budget or no measurement.</summary>
    public bool? Met => Budget is { } b && !double.IsNaN(P99) ? P99 <= b : null;
}
