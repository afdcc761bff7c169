/*
 * Turns timed samples into printed figures: Ms converts stopwatch ticks, and Line formats what
 * Percentile computes.
 */
using System.Diagnostics;

namespace Terminus.Bench.Core;

/// <summary>Medians and percentiles of timed samples.</summary>
public static class Stats
{
    /// <summary>
    /// Interpolates between neighbours in a sorted copy: for 1, 2, 3, 10 at p = 50 the rank is 1.5,
    /// giving 2.5.
    /// </summary>
    public static double Percentile(IReadOnlyList<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        var sorted = samples.OrderBy(x => x).ToArray();
        double rank = p / 100.0 * (sorted.Length - 1);
        int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
    }

    public static double Median(IReadOnlyList<double> samples) => Percentile(samples, 50);

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>
    /// Needs at least one sample, since Max throws on an empty list.
    /// </summary>
    public static string Line(string label, IReadOnlyList<double> ms) =>
        $"{label,-44} median {Median(ms),8:F3} ms   p99 {Percentile(ms, 99),8:F3} ms   max {ms.Max(),8:F3} ms";
}
