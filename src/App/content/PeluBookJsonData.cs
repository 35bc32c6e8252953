using Container.UtilSystem;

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

    /// <summary>
    /// Seconds into the narration; a part that is not a number counts as 0, and a negative or overflowing position (a
    /// damaged file) is the start.
    /// </summary>
    public float SecondsIn()
    {
        var parts = (time ?? "").Split(':');
        float minutes = StringUtility.ConvertStringTofloat(parts[0]);
        float seconds = parts.Length > 1 ? StringUtility.ConvertStringTofloat(parts[1]) : 0;
        float at = minutes * 60 + seconds;
        return float.IsFinite(at) && at > 0 ? at : 0;
    }
}

/// <summary>A vocabulary card; <c>cardName</c> names its picture in the book folder, without extension.</summary>
public sealed class StorycardTextList
{
    public string cardNo = "";
    public string cardName = "";
    public string cardVoca = "";
    public string cardDescription = "";
}
