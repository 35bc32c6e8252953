namespace Container.InfoSystem;

// The book content file BookContents/<bookSno>/<bookSno>.json, mapped member for member;
// a member missing from the file stays empty.

public sealed class PeluBookJsonData
{
    public string pelubookNo = "";
    public PelubookData pelubookData = new();
}

public sealed class PelubookData
{
    /// <summary>The child's turns of reading together, in playing order.</summary>
    public List<StoryTogetherTimeList> storyTogetherTimeList = [];

    /// <summary>The vocabulary cards, in display order.</summary>
    public List<StorycardTextList> storycardTextList = [];
}

/// <summary>A turn marker: <c>time</c> is a position in the narration written "mm:ss".</summary>
public sealed class StoryTogetherTimeList
{
    public string timeNo = "";
    public string time = "";
}

/// <summary>A vocabulary card; <c>cardName</c> names its picture in the book folder, without extension.</summary>
public sealed class StorycardTextList
{
    public string cardNo = "";
    public string cardName = "";
    public string cardVoca = "";
    public string cardDescription = "";
}
