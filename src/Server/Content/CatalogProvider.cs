/*
 * Keeps the catalog in memory and reads catalog.json again when its write time changes, looking at
 * most about once a second. Current decides whether a load is due, Load reads the text, and Parse
 * builds a new Catalog, passing each book through Check. A failure in the common archive costs the
 * whole catalog, a failed check only that book. Callers share _current, _loadedStamp and
 * _nextCheck, which are written under _gate; a finished Catalog replaces the old one as a whole.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Content;

/// <summary>
/// Reads catalog.json from the content folder, checks every entry and file, and reloads when the builder
/// rewrites it. Books with a bad entry are left out (and logged); without a usable common archive there is no catalog.
/// </summary>
public sealed partial class CatalogProvider(ServerSettings settings, ILogger<CatalogProvider> log)
{
    public const string CatalogFileName = "catalog.json";

    static readonly HashSet<string> StreamKinds = [ResourceKinds.LISTENING, ResourceKinds.TOGETHER, ResourceKinds.RECORDING];
    /// <summary>
    /// Names match by exact case: "bookSno" fills BookSno, while a key written "BookSno" is ignored
    /// and leaves it null.
    /// </summary>
    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = false, PropertyNamingPolicy = JsonNamingPolicy.CamelCase };

    readonly Lock _gate = new();
    Catalog? _current;
    /// <summary>
    /// Starts at DateTime.MinValue, the same value Current uses for a missing file, so a first look
    /// at an empty folder changes nothing and _current stays null.
    /// </summary>
    DateTime _loadedStamp;
    long _nextCheck;

    string Root => Path.GetFullPath(settings.ContentFolder);

    /// <summary>The current catalog, or null when the content folder holds none that can be served.</summary>
    public Catalog? Current
    {
        get
        {
            var now = Environment.TickCount64;
            // Between checks callers return here without taking the lock or touching the disk.
            if (now < Volatile.Read(ref _nextCheck))
                return _current;
            lock (_gate)
            {
                // A caller that waited for the lock took its time before waiting; if another
                // caller has just checked, the new deadline lies ahead and the work is not
                // repeated.
                if (now < _nextCheck)
                    return _current;
                var path = Path.Combine(Root, CatalogFileName);
                var stamp = File.Exists(path) ? File.GetLastWriteTimeUtc(path) : DateTime.MinValue;
                if (stamp != _loadedStamp)
                {
                    _current = stamp == DateTime.MinValue ? null : Load(path);
                    // Recorded even when Load gave null, so a broken file is logged once and not
                    // parsed again until its write time changes.
                    _loadedStamp = stamp;
                }
                // Must come after _current is set: a reader outside the lock that sees the new
                // deadline then also sees the catalog that goes with it.
                Volatile.Write(ref _nextCheck, now + 1000);
                return _current;
            }
        }
    }

    Catalog? Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (IOException e)
        {
            log.LogError("catalog unreadable : {Error}", e.Message);
            return null;
        }
        return Parse(text);
    }

    /// <summary>A catalog from the text of catalog.json, its files looked up in the content folder; null when unusable.</summary>
    internal Catalog? Parse(string text)
    {
        CatalogFile? file;
        try
        {
            file = JsonSerializer.Deserialize<CatalogFile>(text, Json);
        }
        catch (JsonException e)
        {
            log.LogError("catalog unreadable : {Error}", e.Message);
            return null;
        }
        if (file is null || file.Format != 1)
        {
            log.LogError("catalog format not supported : {Format}", file?.Format);
            return null;
        }

        var files = new Dictionary<string, ContentFile>(StringComparer.Ordinal);
        var commonPath = ContentPaths.Resolve(Root, file.Common?.File);
        // Resolve gives null for a null path, so once commonPath is set, Common and its File are
        // known to be non-null.
        if (commonPath is null || !IsVersion(file.Common!.Version))
        {
            log.LogError("catalog common archive missing or unversioned : {File}", file.Common?.File);
            return null;
        }
        try
        {
            files[file.Common.File!] = ContentPaths.Describe(commonPath);
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            log.LogError("catalog common archive unreadable : {Error}", e.Message);
            return null;
        }

        var books = new List<CatalogBook>();
        var bySno = new Dictionary<string, CatalogBook>(StringComparer.Ordinal);
        foreach (var book in file.Books ?? [])
        {
            var problem = Check(book, files);
            if (problem is not null)
            {
                log.LogWarning("catalog book left out : {Book} : {Problem}", book.BookSno, problem);
                continue;
            }
            books.Add(book);
            bySno[book.BookSno!] = book;
        }
        log.LogInformation("catalog loaded : {Count} books", books.Count);
        return new Catalog { Common = file.Common, Books = books, BooksBySno = bySno, Files = files };
    }

    string? Check(CatalogBook book, Dictionary<string, ContentFile> files)
    {
        if (book.BookSno is null || !SnoPattern().IsMatch(book.BookSno))
            return "bad bookSno";
        if (book.BookNum is null || !NumPattern().IsMatch(book.BookNum))
            return "bad bookNum";
        if (string.IsNullOrWhiteSpace(book.BookTitle))
            return "no title";
        if (book.Asset is null || !IsVersion(book.Asset.Version))
            return "asset unversioned";
        // Files gather here first and reach the shared table only after the last check, so a
        // rejected book makes none of its files servable.
        var found = new Dictionary<string, ContentFile>();
        if (ContentPaths.Resolve(Root, book.Asset.File) is not { } asset)
            return "asset file missing";
        found[book.Asset.File!] = ContentPaths.Describe(asset);
        foreach (var resource in book.Resources ?? [])
        {
            if (resource.ResourceType is null || !StreamKinds.Contains(resource.ResourceType))
                return $"bad resourceType {resource.ResourceType}";
            if (ContentPaths.Resolve(Root, resource.File) is not { } stream)
                return $"file missing {resource.File}";
            found[resource.File!] = ContentPaths.Describe(stream);
        }
        foreach (var (key, value) in found)
            files[key] = value;
        return null;
    }

    /// <summary>
    /// The round trip through int accepts one spelling per number: "7" passes, but "07" and "+7"
    /// both parse to 7, print as "7" and fail.
    /// </summary>
    static bool IsVersion(string? text) => text is not null && int.TryParse(text, out var v) && v >= 0 && v.ToString() == text;

    [GeneratedRegex("^[A-Za-z0-9_]{1,32}$")]
    private static partial Regex SnoPattern();

    [GeneratedRegex("^[1-9][0-9]{0,5}$")]
    private static partial Regex NumPattern();
}
