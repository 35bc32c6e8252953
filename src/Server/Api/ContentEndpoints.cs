/*
 * Publishes the catalog's content in steps. CollectionAsync lists the books with a request address
 * for each resource, ResourceAsync turns such an address into a file address, and ServeFile
 * streams the file when it is hosted here. The first two pass AccessGuard before they look at the
 * catalog. All three read the current catalog from CatalogProvider and answer 503 while there is
 * none.
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Microsoft.Net.Http.Headers;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Content;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Api;

/// <summary>/api/contents: the content collection and book resources; /contents: the archives and narrations themselves.</summary>
public static class ContentEndpoints
{
    public const string AssetBook = ResourceKinds.ASSET_BOOK;
    public const string FilesPrefix = "/contents/";

    /// <summary>
    /// Matched exactly, including case.
    /// </summary>
    static readonly HashSet<string> OsCodes = [AppInitCodes.AOS, AppInitCodes.IOS];

    public static void MapContentEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapGet(ApiPaths.COMMON_ASSET + "{os}", CollectionAsync);
        app.MapGet(ApiPaths.BOOK_ASSET + "{bookSno}/{resourceType}", ResourceAsync);
        // The catch-all segment lets the path contain slashes, so files in subfolders are
        // reachable.
        app.MapMethods(FilesPrefix + "{**path}", ["GET", "HEAD"], ServeFile);
    }

    static async Task<Results<JsonHttpResult<ResultEnvelope<CommonBookContentsInfo>>, JsonHttpResult<ResultEnvelope<object>>>> CollectionAsync(
        string os, HttpRequest request, AccessGuard guard, CatalogProvider catalogs, ApiResults results, ServerSettings settings)
    {
        var (_, denied) = await guard.CheckAsync(request);
        if (denied is not null)
            return denied;
        // The OS code is only validated; the list built below is the same for each accepted code.
        if (!OsCodes.Contains(os))
            return results.NotFound("지원하지 않는 OS 코드예요.");
        // Current is read once and kept in a local, so the books and the common part of one answer
        // come from the same catalog.
        if (catalogs.Current is not { } catalog)
            return Unavailable(results);

        var origin = OriginOf(request, settings);
        // The book's main asset comes first and is the only entry with a version and date; the
        // others carry empty strings. A book with no resource list still gets that first entry.
        var books = catalog.Books.Select(book => new BookContentsData
        {
            bookSno = book.BookSno!,
            bookTitle = book.BookTitle!,
            bookNum = book.BookNum!,
            resourceList =
            [
                Resource(AssetBook, "", book.Asset!.Version!, book.Asset.ModDate ?? "", ResourceUrl(origin, book.BookSno!, AssetBook)),
                .. (book.Resources ?? []).Select(r => Resource(r.ResourceType!, r.ThemeCode ?? "", "", "",
                    ResourceUrl(origin, book.BookSno!, r.ResourceType!))),
            ],
        }).ToList();
        // Unlike the book resources, the common archive gets its file address at once, with no
        // ResourceAsync call in between.
        var common = new CommonContentsData
        {
            lastVersion = catalog.Common.Version!,
            modDate = catalog.Common.ModDate ?? "",
            url = FileUrl(origin, catalog.Common.File!, settings),
        };
        return results.Ok(new CommonBookContentsInfo { common = common, bookList = books });
    }

    static async Task<Results<JsonHttpResult<ResultEnvelope<ResourceData>>, JsonHttpResult<ResultEnvelope<object>>>> ResourceAsync(
        string bookSno, string resourceType, HttpRequest request, AccessGuard guard, CatalogProvider catalogs, ApiResults results,
        ServerSettings settings)
    {
        var (_, denied) = await guard.CheckAsync(request);
        if (denied is not null)
            return denied;
        if (catalogs.Current is not { } catalog)
            return Unavailable(results);
        // The lookup goes by book number, and an unknown one answers 404 before the resource type
        // is looked at.
        if (!catalog.BooksBySno.TryGetValue(bookSno, out var book))
            return results.NotFound("없는 책이에요.");

        var origin = OriginOf(request, settings);
        // The main asset is kept in book.Asset and not in the Resources list, so it must be
        // handled before the search below.
        if (resourceType == AssetBook)
            return results.Ok(Resource(AssetBook, "", book.Asset!.Version!, book.Asset.ModDate ?? "",
                FileUrl(origin, book.Asset.File!, settings)));
        // The first entry of the type is taken, and a missing list counts as empty, which ends in
        // the 404.
        var resource = (book.Resources ?? []).FirstOrDefault(r => r.ResourceType == resourceType);
        if (resource is null)
            return results.NotFound("이 책에 없는 자료예요.");
        return results.Ok(Resource(resource.ResourceType!, resource.ThemeCode ?? "", "", "", FileUrl(origin, resource.File!, settings)));
    }

    /// <summary>One resource: in the collection its request address, in a resource answer the file address.</summary>
    static ResourceData Resource(string kind, string themeCode, string version, string modDate, string url) => new()
    {
        resourceType = kind,
        themeCode = themeCode,
        lastVersion = version,
        modDate = modDate,
        url = url,
        downloadUrl = "",
    };

    /// <summary>Serves only files the catalog names, with ETag, Last-Modified and byte ranges.</summary>
    static IResult ServeFile(string path, CatalogProvider catalogs, ApiResults results, ServerSettings settings)
    {
        if (catalogs.Current is not { } catalog)
            return Unavailable(results);
        // The request path serves only as a key: the file opened is the one the catalog lists for
        // it. A null from OpenInside fails the pattern and gives the same 404 as an unlisted path.
        if (!catalog.Files.TryGetValue(path, out var listed) || ContentPaths.OpenInside(settings.ContentFolder, listed) is not var (stream, file))
            return results.NotFound("없는 파일이에요.");
        // The result disposes the stream after sending. The ETag and date let the framework answer
        // conditional requests with 304, and range processing lets a download resume with 206.
        return TypedResults.File(stream, file.ContentType, fileDownloadName: null,
            lastModified: file.LastModified, entityTag: new EntityTagHeaderValue(file.ETag), enableRangeProcessing: true);
    }

    static JsonHttpResult<ResultEnvelope<object>> Unavailable(ApiResults results) =>
        results.Fail(ResultCode.ETC_Error, "콘텐츠가 아직 준비되지 않았어요.", StatusCodes.Status503ServiceUnavailable);

    /// <summary>
    /// A configured public address wins; otherwise the address is built from the scheme and host of
    /// the request. The trailing slash is cut because the paths appended to it begin with one.
    /// </summary>
    static string OriginOf(HttpRequest request, ServerSettings settings) =>
        settings.PublicBaseUrl.Length > 0 ? settings.PublicBaseUrl.TrimEnd('/') : $"{request.Scheme}://{request.Host}";

    static string ResourceUrl(string origin, string bookSno, string kind) =>
        $"{origin}{ApiPaths.BOOK_ASSET}{Uri.EscapeDataString(bookSno)}/{Uri.EscapeDataString(kind)}";

    /// <summary>
    /// Split before escaping, so the slashes stay separators: "a b/c.zip" becomes "a%20b/c.zip". A
    /// configured FilesBaseUrl replaces both the origin and the /contents/ prefix.
    /// </summary>
    static string FileUrl(string origin, string relative, ServerSettings settings)
    {
        var path = string.Join('/', relative.Split('/').Select(Uri.EscapeDataString));
        return settings.FilesBaseUrl.Length > 0 ? settings.FilesBaseUrl.TrimEnd('/') + "/" + path : origin + FilesPrefix + path;
    }
}
