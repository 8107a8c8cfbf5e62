namespace ShortOrder.Balance;

/// <summary>How one figure spread over the seeds: the median, the quartiles and the extremes.</summary>
public readonly record struct Spread(double Min, double Lower, double Median, double Upper, double Max, int Count)
{
    /// <summary>The spread of <paramref name="values"/>; quartiles interpolate between neighbours. Empty gives NaNs.</summary>
    public static Spread Of(IEnumerable<double> values)
    {
        var sorted = values.Where(v => !double.IsNaN(v)).Order().ToArray();
        if (sorted.Length == 0) return new Spread(double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, 0);
        return new Spread(sorted[0], Quantile(sorted, 0.25), Quantile(sorted, 0.5), Quantile(sorted, 0.75), sorted[^1], sorted.Length);
    }

    private static double Quantile(double[] sorted, double q)
    {
        double at = q * (sorted.Length - 1);
        int below = (int)Math.Floor(at);
        int above = Math.Min(below + 1, sorted.Length - 1);
        return sorted[below] + (sorted[above] - sorted[below]) * (at - below);
    }
}
