namespace PemiLumo.Story.Bench;

/// <summary>p50 and p95 of a run's times (nearest rank), with how many were not heard at all.</summary>
internal static class Figures
{
    public static string Summary(IReadOnlyList<double> ms)
    {
        var valid = ms.Where(double.IsFinite).Order().ToArray();
        if (valid.Length == 0) return "never heard";
        double Rank(double p) => valid[Math.Clamp((int)Math.Ceiling(p * valid.Length) - 1, 0, valid.Length - 1)];
        string missed = valid.Length < ms.Count ? $", {ms.Count - valid.Length} of {ms.Count} not heard" : "";
        return $"p50 {Rank(0.5):0} ms, p95 {Rank(0.95):0} ms, max {valid[^1]:0} ms (n={valid.Length}{missed})";
    }
}
