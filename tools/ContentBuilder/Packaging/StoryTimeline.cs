namespace PemiLumo.ContentBuilder.Packaging;

/// <summary>books/&lt;bookSno&gt;/story.json: the sentences and their places in both narrations, kept for checking the build.</summary>
public sealed record StoryTimeline(string BookSno, string Title, int SampleRate, NarrationTimeline Listening, NarrationTimeline Together, IReadOnlyList<string> TurnMarkers);

public sealed record NarrationTimeline(string File, double Seconds, IReadOnlyList<TimelineLine> Lines);

public sealed record TimelineLine(string Text, bool ChildReads, bool Silent, double Start, double End);
