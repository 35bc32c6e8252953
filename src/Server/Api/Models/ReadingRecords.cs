namespace PemiLumo.Server.Api.Models;

/// <summary>The books an account has read, each with the activities done with it.</summary>
public sealed record ReedBookInfo(IReadOnlyList<BookData> BookList);

public sealed record BookData(string BookSno, string BookTitle, string BookNum, IReadOnlyList<ReadData> RecordList);

public sealed record ReadData(string ResourceType, string RegDate);
