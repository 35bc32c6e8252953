/*
 * Picks a nearest-rank percentile, so the result is one of the samples.
 */
namespace PemiLumo.Engine.Bench;

/// <summary>Percentiles of a set of samples.</summary>
internal static class Percentiles
{
    public static double Of(IReadOnlyList<double> samples, double p)
    {
        var sorted = samples.OrderBy(x => x).ToArray();
        // p50 of 5 samples: 2.5 rounds up to 3, giving index 2.
        var i = (int)Math.Ceiling(p / 100.0 * sorted.Length) - 1;
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }
}
