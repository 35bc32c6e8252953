using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Audio;

/// <summary>Where one sentence sits in an assembled narration, in seconds.</summary>
public sealed record TimedLine(string Text, bool ChildReads, bool Silent, double Start, double End);

/// <summary>An assembled narration: the sound and the place of every sentence in it.</summary>
public sealed record Narration(PcmClip Sound, IReadOnlyList<TimedLine> Lines)
{
    public double Seconds => Sound.Seconds;
}

/// <summary>
/// Lays sentences out into the two story narrations. In the together narration each of the child's
/// sentences becomes silence long enough for a young reader: the spoken length stretched, never under
/// <see cref="MinimumTurnSeconds"/> (the prompt stays up for three seconds). A story that ends on the
/// child's turn ends soon after it: the prompt's time and <see cref="FinalTurnTailSeconds"/>, so the
/// praise at the end follows the child's reading instead of seconds of silence.
/// </summary>
public static class NarrationScript
{
    public const double LeadSeconds = 0.6, AfterTitleSeconds = 1.2, GapSeconds = 0.7, TailSeconds = 1.5;
    public const double ChildPace = 1.6, ChildExtraSeconds = 1.0, MinimumTurnSeconds = 4.0, FinalTurnTailSeconds = 0.5;

    public static double TurnSeconds(PcmClip spoken) => Math.Max(MinimumTurnSeconds, spoken.Seconds * ChildPace + ChildExtraSeconds);

    /// <summary>Builds the narration from the spoken title and sentences (index-aligned with <paramref name="book"/>'s lines).</summary>
    public static Narration Assemble(Book book, PcmClip title, IReadOnlyList<PcmClip> spoken, bool together)
    {
        var parts = new List<PcmClip> { PcmClip.Silence(LeadSeconds), title, PcmClip.Silence(AfterTitleSeconds) };
        var lines = new List<TimedLine>();
        double t = LeadSeconds + title.Seconds + AfterTitleSeconds;
        for (int i = 0; i < book.Lines.Count; i++)
        {
            var line = book.Lines[i];
            bool last = i == book.Lines.Count - 1;
            var silent = together && line.ChildReads;
            var clip = silent ? PcmClip.Silence(last ? Math.Max(MinimumTurnSeconds, spoken[i].Seconds) : TurnSeconds(spoken[i])) : spoken[i];
            lines.Add(new TimedLine(line.Text, line.ChildReads, silent, t, t + clip.Seconds));
            parts.Add(clip);
            t += clip.Seconds;
            var gap = PcmClip.Silence(!last ? GapSeconds : silent ? FinalTurnTailSeconds : TailSeconds);
            parts.Add(gap);
            t += gap.Seconds;
        }
        return new Narration(PcmClip.Concat(parts), lines);
    }

    /// <summary>A position as two-digit minutes and seconds, e.g. 01:05; the player's clock shows whole seconds the same way.</summary>
    public static string Clock(double seconds)
    {
        var whole = (int)Math.Floor(seconds);
        return $"{whole / 60:00}:{whole % 60:00}";
    }
}
