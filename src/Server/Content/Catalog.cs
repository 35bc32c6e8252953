namespace PemiLumo.Server.Content;

/// <summary>A checked, ready catalog: the books in order and every file that may be served, by address path.</summary>
public sealed class Catalog
{
    public required CatalogArchive Common { get; init; }
    public required IReadOnlyList<CatalogBook> Books { get; init; }
    public required IReadOnlyDictionary<string, CatalogBook> BooksBySno { get; init; }

    /// <summary>Address path under /contents/ → file. Only files named by the catalog are here.</summary>
    public required IReadOnlyDictionary<string, ContentFile> Files { get; init; }
}
