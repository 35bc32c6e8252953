namespace PemiLumo.ContentBuilder.Stories;

/// <summary>One sentence of a story; in the together narration the child reads the marked ones aloud.</summary>
public sealed record StoryLine(string Text, bool ChildReads)
{
    public static StoryLine Told(string text) => new(text, false);
    public static StoryLine ChildTurn(string text) => new(text, true);
}
