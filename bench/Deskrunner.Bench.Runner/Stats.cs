using System.Globalization;

namespace Deskrunner.Bench.Runner;

/// <summary>The median of a set of runs with its spread.</summary>
internal readonly record struct Stats(double Median, double Min, double Max, double Q1, double Q3, int Count)
{
    public static Stats Of(IEnumerable<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return new Stats(double.NaN, double.NaN, double.NaN, double.NaN, double.NaN, 0);
        return new Stats(Quantile(sorted, 0.5), sorted[0], sorted[^1], Quantile(sorted, 0.25), Quantile(sorted, 0.75), sorted.Length);
    }

    /// <summary>Linear interpolation between the closest ranks, as most tools do.</summary>
    public static double Quantile(double[] sorted, double q)
    {
        if (sorted.Length == 1) return sorted[0];
        var pos = q * (sorted.Length - 1);
        var lo = (int)Math.Floor(pos);
        var hi = Math.Min(lo + 1, sorted.Length - 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>"12.3 (min–max 11.9–13.0, n = 5)" with the given number format.</summary>
    public string Format(string format, string unit = "") =>
        Count == 0
            ? "not measured"
            : $"{Median.ToString(format, CultureInfo.InvariantCulture)}{unit} (min–max {Min.ToString(format, CultureInfo.InvariantCulture)}–" +
              $"{Max.ToString(format, CultureInfo.InvariantCulture)}{unit}, n = {Count})";
}
