/*
 * Reduces a series of Stopwatch ticks or milliseconds to its count, mean, median, p99 and maximum;
 * an empty series gives all zeros.
 */
using System.Diagnostics;

namespace FourWalls.Benchmarks;

/// <summary>Summary of a series of durations, in milliseconds.</summary>
public readonly record struct Summary(int Count, double Mean, double Median, double P99, double Max)
{
    public static Summary Of(ReadOnlySpan<long> ticks)
    {
        if (ticks.Length == 0) return default;
        var ms = new double[ticks.Length];
        for (int i = 0; i < ticks.Length; i++) ms[i] = ticks[i] * 1000.0 / Stopwatch.Frequency;
        return Of(ms);
    }

    public static Summary Of(double[] ms)
    {
        if (ms.Length == 0) return default;
        // Sorting a copy keeps the caller's array in its order.
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        return new Summary(sorted.Length, sorted.Average(), Pick(sorted, 0.5), Pick(sorted, 0.99), sorted[^1]);
    }

    /// <summary>
    /// Takes the nearest rank without interpolating: for four values the median is index floor(0.5
    /// * 3 + 0.5) = 2, the upper middle one.
    /// </summary>
    private static double Pick(double[] sorted, double q) => sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(q * (sorted.Length - 1) + 0.5))];

    public override string ToString() => $"mean {Mean:0.000} ms, median {Median:0.000} ms, p99 {P99:0.000} ms, max {Max:0.000} ms (n={Count})";
}
