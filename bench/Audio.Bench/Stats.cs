/*
 * Sums up a list of times as median, p90 and maximum, leaving out the NaN of missed runs but
 * counting them.
 */
namespace PemiLumo.Audio.Bench;

internal static class Stats
{
    public static string Summary(IReadOnlyList<double> ms)
    {
        var valid = ms.Where(double.IsFinite).OrderBy(x => x).ToArray();
        if (valid.Length == 0) return "no sound heard";
        // Nearest rank: of 15 values, p90 takes the 14th.
        double Pct(double p) => valid[Math.Min(valid.Length - 1, (int)Math.Ceiling(p * valid.Length) - 1)];
        string missed = valid.Length < ms.Count ? $", {ms.Count - valid.Length} of {ms.Count} not heard" : "";
        return $"median {Pct(0.5):0} ms, p90 {Pct(0.9):0} ms, max {valid[^1]:0} ms (n={valid.Length}{missed})";
    }
}
