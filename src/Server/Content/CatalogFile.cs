/*
 * Mirrors the JSON of catalog.json without checking it, so an absent text, list or archive arrives
 * as null and CatalogProvider decides whether that is acceptable.
 */
namespace PemiLumo.Server.Content;

/// <summary>The catalog.json the content builder writes, as read.</summary>
public sealed record CatalogFile(int Format, CatalogArchive? Common, List<CatalogBook>? Books);

public sealed record CatalogArchive(string? Version, string? ModDate, string? File);

public sealed record CatalogBook(string? BookSno, string? BookNum, string? BookTitle, CatalogArchive? Asset, List<CatalogResource>? Resources);

public sealed record CatalogResource(string? ResourceType, string? ThemeCode, string? File);
