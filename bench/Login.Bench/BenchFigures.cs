/*
 * Holds one benchmark's timings and prints them as a line whose verdict sets the median, not the
 * worst run, against the goal.
 */
namespace PemiLumo.Login.Bench;

/// <summary>Timings of one benchmark with its goal.</summary>
internal sealed record BenchFigures(string Name, IReadOnlyList<double> Millis, double GoalMillis, IReadOnlyList<double>? Extra = null,
    string ExtraName = "close")
{
    public double Median => Percentile(Millis, 0.5);
    public double Worst => Millis.Max();

    static double Percentile(IReadOnlyList<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        // Halves round to the even index: six values give 2.5, so index 2. The list must not be
        // empty, hence ToString's count check on Extra.
        return sorted[(int)Math.Clamp(Math.Round(p * (sorted.Length - 1)), 0, sorted.Length - 1)];
    }

    public override string ToString()
    {
        string line = $"{Name}: median {Median:0} ms, worst {Worst:0} ms over {Millis.Count} runs (goal < {GoalMillis:0} ms) {(Median < GoalMillis ? "OK" : "MISSED")}";
        if (Extra is { Count: > 0 }) line += $"; {ExtraName} median {Percentile(Extra, 0.5):0} ms";
        return line;
    }
}
