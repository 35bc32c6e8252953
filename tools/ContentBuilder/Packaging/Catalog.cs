namespace PemiLumo.ContentBuilder.Packaging;

/// <summary>The content folder's index that the server reads: archives with versions and every book's streamed resources.</summary>
public sealed record Catalog(int Format, CatalogArchive Common, IReadOnlyList<CatalogBook> Books)
{
    public const string FileName = "catalog.json";
    public const int CurrentFormat = 1;
}

public sealed record CatalogArchive(string Version, string ModDate, string File);

public sealed record CatalogBook(string BookSno, string BookNum, string BookTitle, CatalogArchive Asset, IReadOnlyList<CatalogResource> Resources);

public sealed record CatalogResource(string ResourceType, string ThemeCode, string File);
