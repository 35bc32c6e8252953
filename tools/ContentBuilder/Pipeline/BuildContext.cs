using System.Collections.Concurrent;
using PemiLumo.ContentBuilder.Art;
using PemiLumo.ContentBuilder.Audio;
using PemiLumo.ContentBuilder.Cli;
using PemiLumo.ContentBuilder.Packaging;
using PemiLumo.ContentBuilder.Stories;

namespace PemiLumo.ContentBuilder.Pipeline;

/// <summary>What the steps of one build share: the books, the tools, the staging folders and results handed on.</summary>
public sealed class BuildContext
{
    public required BuildOptions Options { get; init; }
    public required IReadOnlyList<Book> Books { get; init; }
    public required KoreanFont Font { get; init; }
    public required SpeechSynthesizer Speech { get; init; }
    public required Mp3Encoder Encoder { get; init; }
    public required ArchiveVersions Versions { get; init; }

    /// <summary>The new content folder, laid out as it will be served; moved into place at the end.</summary>
    public required string ContentDir { get; init; }

    /// <summary>Scratch space of this build: the trees the archives are packed from.</summary>
    public required string WorkDir { get; init; }

    public CoverPainter Covers => field ??= new CoverPainter(Font);

    /// <summary>Archive versions assigned by the archive step, by archive file name.</summary>
    public ConcurrentDictionary<string, int> ArchiveVersionByName { get; } = new(StringComparer.Ordinal);

    /// <summary>The unpacked form of the common archive (Common/PELU on the device).</summary>
    public string CommonTree => Path.Combine(WorkDir, "common");

    /// <summary>The unpacked form of a book's archive (BookContents/&lt;bookSno&gt; on the device).</summary>
    public string BookTree(Book book) => Path.Combine(WorkDir, "books", book.Sno);

    public string ContentPath(params string[] parts) => Path.Combine([ContentDir, .. parts]);

    /// <summary>Runs <paramref name="action"/> for every item on all cores; the first failure fails the step.</summary>
    public void ForEach<T>(IEnumerable<T> items, Action<T> action) =>
        Parallel.ForEach(items, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, action);

    /// <summary>Writes a file, creating its folder.</summary>
    public static void Write(string path, byte[] bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }
}
