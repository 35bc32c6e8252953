/*
 * Builds the catalog from the books and from the versions the archive step left in the context. It
 * only names audio files and archives, which the narration, music and archive steps must already
 * have staged. Each named file is checked before the catalog is written.
 */
using System.Globalization;
using PemiLumo.ContentBuilder.Packaging;
using PemiLumo.ContentBuilder.Pipeline;

namespace PemiLumo.ContentBuilder.Steps;

/// <summary>catalog.json, the index the server reads; written last, once everything it names exists.</summary>
public sealed class CatalogStep : IBuildStep
{
    /// <summary>The date shown as the content's change date; fixed so the output does not depend on the clock.</summary>
    public const string ModDate = "2026-12-01";

    public string Name => "catalog";

    public void Run(BuildContext context)
    {
        CatalogArchive Archive(string name) => new(Version(context, name), ModDate, "archives/" + name);
        // The lower-cased kind must match the names the audio steps write: LISTENING for PELU007
        // gives audio/PELU007_listening.mp3.
        var books = context.Books.Select(book => new CatalogBook(book.Sno, book.Num, book.Title, Archive(book.Sno + ".zip"),
            new[] { ThemeCodes.Listening, ThemeCodes.Together, ThemeCodes.Recording }
                .Select(kind => new CatalogResource(kind, ThemeCodes.For(book, kind, context.Books.Count), $"audio/{book.Sno}_{kind.ToLowerInvariant()}.mp3"))
                .ToList())).ToList();
        var catalog = new Catalog(Catalog.CurrentFormat, Archive(ArchiveStep.CommonName + ".zip"), books);
        // Throwing here ends the build before the staged folder is swapped in, so the previous
        // content stays in place.
        foreach (var file in books.SelectMany(b => b.Resources.Select(r => r.File).Append(b.Asset.File)).Append(catalog.Common.File))
            if (!File.Exists(context.ContentPath(file))) throw new BuildException($"catalog names {file}, which the build did not write");
        BuildContext.Write(context.ContentPath(Catalog.FileName), Json.Bytes(catalog));
    }

    private static string Version(BuildContext context, string archive) =>
        context.ArchiveVersionByName.TryGetValue(archive, out var v)
            ? v.ToString(CultureInfo.InvariantCulture)
            : throw new BuildException($"no version for {archive}: the archive step must run before the catalog");
}
