namespace PemiLumo.Server.Content;

/// <summary>One servable file of the content folder (or a derived copy of one), with its validator.</summary>
public sealed record ContentFile(string FullPath, string ContentType, long Length, DateTimeOffset LastModified, string ETag);
