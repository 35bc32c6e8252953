namespace TavrinARForUnity;

/// <summary>What one matching pass saw, for the debug view and the evaluation tool.</summary>
public sealed class MatchReport
{
    /// <summary>Good matches (after the ratio test) per trained page, by image index.</summary>
    public int[] GoodMatchesPerPage { get; set; } = [];

    public int QueryDescriptors { get; set; }
    public int GoodMatches { get; set; }
    public double MatchMilliseconds { get; set; }
}
