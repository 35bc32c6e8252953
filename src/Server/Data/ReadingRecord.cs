namespace PemiLumo.Server.Data;

/// <summary>That an account did one activity ("LISTENING" or "TOGETHER") with one book, and when last.</summary>
public sealed record ReadingRecord(string BookSno, string Kind, DateTimeOffset LastAt);
