namespace PemiLumo.ContentBuilder.Packaging;

// The book content file the app reads from BookContents/<bookSno>/<bookSno>.json; member names are the app's.
#pragma warning disable IDE1006

/// <summary>The whole content file of one book.</summary>
public sealed record PeluBookJsonData(string pelubookNo, PelubookData pelubookData);

public sealed record PelubookData(IReadOnlyList<StoryTogetherTimeList> storyTogetherTimeList, IReadOnlyList<StorycardTextList> storycardTextList);

/// <summary>A turn of the child in the together narration; <c>time</c> is "mm:ss".</summary>
public sealed record StoryTogetherTimeList(string timeNo, string time);

/// <summary>A vocabulary card; <c>cardName</c> is its picture's file name without extension.</summary>
public sealed record StorycardTextList(string cardNo, string cardName, string cardVoca, string cardDescription);

#pragma warning restore IDE1006
