/*
 * Records and lists what a logged-in account has read, over three POST routes. Each handler first
 * asks AccessGuard for the session and returns its error unchanged, so the catalog and the reading
 * store are used only after the token has passed. Saving checks the book against the current
 * catalog before it writes. Listing groups the account's stored readings by book and takes each
 * title and number from the catalog.
 */
using System.Globalization;
using Microsoft.AspNetCore.Http.HttpResults;
using PemiLumo.Server.Auth;
using PemiLumo.Server.Content;
using PemiLumo.Server.Data;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Api;

/// <summary>/api/user/record/reading: saving that a book was heard, and the list of books read.</summary>
public static class ReadingEndpoints
{
    /// <summary>
    /// Set lookup is ordinal, so a kind in other letter case is refused with a bad request.
    /// </summary>
    static readonly HashSet<string> Kinds = [ResourceKinds.LISTENING, ResourceKinds.TOGETHER];

    public static void MapReadingEndpoints(this IEndpointRouteBuilder app)
    {
        app.MapPost(ApiPaths.SEARCH_BOOK_READING_LIST, ListAsync);
        app.MapPost(ApiPaths.SAVE_BOOK_READING + "/{bookSno}/{kind}", SaveAsync);
        // The two-segment route does not match a path without a kind, so that call needs a route
        // of its own to get an answer from here.
        app.MapPost(ApiPaths.SAVE_BOOK_READING + "/{bookSno}", MissingKindAsync);
    }

    static async Task<JsonHttpResult<ResultEnvelope<object>>> SaveAsync(
        string bookSno, string kind, HttpRequest request, AccessGuard guard, CatalogProvider catalogs, IServerStore store,
        ApiResults results, ServerSettings settings)
    {
        var (session, denied) = await guard.CheckAsync(request);
        if (denied is not null)
            return denied;
        if (!Kinds.Contains(kind))
            return results.BadRequest("활동은 LISTENING 또는 TOGETHER여야 해요.");
        // While no catalog is loaded, every book counts as unknown and nothing is saved.
        if (catalogs.Current is not { } catalog || !catalog.BooksBySno.ContainsKey(bookSno))
            return results.NotFound("없는 책이에요.");
        // The session is non-null here because CheckAsync gives one whenever it gives no error.
        // The time is stored as UTC and turned into local time only when listed.
        await store.SaveReadingAsync(session!.AccountSno, bookSno, kind, settings.Clock.GetUtcNow(), request.HttpContext.RequestAborted);
        return results.Ok<object>("");
    }

    /// <summary>
    /// The app sends no activity when a story ends outside listening and reading together (repeat lists, the
    /// recording screen). That is not an error the user should see a popup for: the answer is a success that
    /// records nothing.
    /// </summary>
    static async Task<JsonHttpResult<ResultEnvelope<object>>> MissingKindAsync(
        string bookSno, HttpRequest request, AccessGuard guard, CatalogProvider catalogs, ApiResults results)
    {
        var (_, denied) = await guard.CheckAsync(request);
        if (denied is not null)
            return denied;
        if (catalogs.Current is not { } catalog || !catalog.BooksBySno.ContainsKey(bookSno))
            return results.NotFound("없는 책이에요.");
        return results.Ok<object>("", "활동이 없어 기록하지 않았어요.");
    }

    static async Task<Results<JsonHttpResult<ResultEnvelope<ReedBookInfo>>, JsonHttpResult<ResultEnvelope<object>>>> ListAsync(
        HttpRequest request, AccessGuard guard, CatalogProvider catalogs, IServerStore store, ApiResults results, ServerSettings settings)
    {
        var (session, denied) = await guard.CheckAsync(request);
        if (denied is not null)
            return denied;
        var readings = await store.ListReadingsAsync(session!.AccountSno, request.HttpContext.RequestAborted);
        var zone = settings.Zone;
        var books = new List<BookData>();
        // Read once, so the whole list is built from one catalog even if Current changes
        // meanwhile. With no catalog the answer is a success with an empty list.
        var catalog = catalogs.Current;
        foreach (var group in readings.GroupBy(r => r.BookSno))
        {
            // A book withdrawn from the catalog is no longer offered for repeat listening.
            if (catalog is null || !catalog.BooksBySno.TryGetValue(group.Key, out var book))
                continue;
            // Times are shown in the configured zone: at UTC+9, a reading at 23:30 UTC appears as
            // 08:30 on the next day.
            books.Add(new BookData
            {
                bookSno = book.BookSno!,
                bookTitle = book.BookTitle!,
                bookNum = book.BookNum!,
                recordList = group.Select(r => new ReadData
                {
                    resourceType = r.Kind,
                    regDate = TimeZoneInfo.ConvertTime(r.LastAt, zone).ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture),
                }).ToList(),
            });
        }
        return results.Ok(new ReedBookInfo { bookList = books });
    }
}
