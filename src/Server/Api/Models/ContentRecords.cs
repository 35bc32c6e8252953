namespace PemiLumo.Server.Api.Models;

/// <summary>The content collection: the common archive and every book with its resources.</summary>
public sealed record CommonBookContentsInfo(CommonContentsData Common, IReadOnlyList<BookContentsData> BookList);

public sealed record CommonContentsData(string LastVersion, string ModDate, string Url);

public sealed record BookContentsData(string BookSno, string BookTitle, string BookNum, IReadOnlyList<ResourceData> ResourceList);

/// <summary>One resource of a book: in the collection its request address, in a resource answer the file address.</summary>
public sealed record ResourceData(string ResourceType, string ThemeCode, string LastVersion, string ModDate, string Url, string DownloadUrl);
