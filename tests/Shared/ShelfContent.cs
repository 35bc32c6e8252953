using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using PemiLumo.Desktop;
using SkiaSharp;

namespace PemiLumo.Tests.Shared;

/// <summary>
/// The sample books grown into a long shelf for the server: books after the samples reuse a sample's archive and
/// narrations under their own serial and number, and each gets a thumbnail of its own colour in the common
/// archive (or a missing or broken one, as a test asks), so a row can tell which book's picture it shows.
/// </summary>
public sealed class ShelfContent : IDisposable
{
    public const int THUMBNAIL_WIDTH = 300, THUMBNAIL_HEIGHT = 375;

    /// <param name="count">Books on the shelf, at least the samples.</param>
    /// <param name="thumbnail">The thumbnail file of a book by number (null: none in the archive); default: its colour.</param>
    /// <param name="source">What the content builder made; default: the checkout's.</param>
    /// <param name="samplePictures">Books after the samples show the thumbnail of the sample they repeat instead of a colour.</param>
    public ShelfContent(int count, Func<int, byte[]?>? thumbnail = null, string? source = null, bool samplePictures = false)
    {
        Source = source ?? ServerStartup.FindContentFolder();
        if (!File.Exists(Path.Combine(Source, "catalog.json"))) throw new InvalidOperationException("the sample books are not built: run scripts/setup");
        Root = Directory.CreateTempSubdirectory("pemilumo-shelf-").FullName;
        File.Copy(Path.Combine(Source, "catalog.json"), Path.Combine(Root, "catalog.json"));
        foreach (var folder in new[] { "archives", "audio" })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(Source, folder)))
                File.Copy(file, Path.Combine(Root, folder, Path.GetFileName(file)));
        }
        string catalogPath = Path.Combine(Root, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(catalogPath))!;
        var books = catalog["books"]!.AsArray();
        Samples = books.Count;
        Append(books, count);
        File.WriteAllText(catalogPath, catalog.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        Count = Math.Max(count, Samples);
        thumbnail ??= n => n <= Samples ? Original : samplePictures ? SampleThumbnail(n) : Picture(n);
        File.WriteAllBytes(CommonArchivePath, CommonArchive(Path.Combine(Source, "archives", "PELU.zip"), Count, thumbnail));
    }

    /// <summary>Keeps a sample book's own thumbnail.</summary>
    public static readonly byte[] Original = [];

    public string Source { get; }
    public string Root { get; }
    string CommonArchivePath => Path.Combine(Root, "archives", "PELU.zip");
    public int Count { get; }
    public int Samples { get; }

    public static string Sno(int number) => "PELU" + number.ToString("000", System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The colour of book <paramref name="number"/>'s generated thumbnail.</summary>
    public static SKColor ColourOf(int number) => new((byte)(40 + number * 37 % 200), (byte)(40 + number * 91 % 200), (byte)(40 + number * 53 % 200));

    /// <summary>A thumbnail of one colour, the size of the sample ones.</summary>
    public static byte[] Picture(int number)
    {
        using var bitmap = new SKBitmap(THUMBNAIL_WIDTH, THUMBNAIL_HEIGHT);
        bitmap.Erase(ColourOf(number));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    static byte[] CommonArchive(string original, int count, Func<int, byte[]?> thumbnail)
    {
        using var output = new MemoryStream();
        using (var from = ZipFile.OpenRead(original))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var replaced = new HashSet<string>(StringComparer.Ordinal);
            for (int n = 1; n <= count; n++)
            {
                var bytes = thumbnail(n);
                string name = $"PELU/{Sno(n)}/{Sno(n)}.png";
                if (ReferenceEquals(bytes, Original)) continue;
                replaced.Add(name);
                if (bytes == null) continue;
                using var to = zip.CreateEntry(name, CompressionLevel.NoCompression).Open();
                to.Write(bytes);
            }
            foreach (var entry in from.Entries)
            {
                if (replaced.Contains(entry.FullName)) continue;
                using var source = entry.Open();
                using var to = zip.CreateEntry(entry.FullName).Open();
                source.CopyTo(to);
            }
        }
        return output.ToArray();
    }

    /// <summary>Books after the samples up to <paramref name="count"/>: a sample's files under a serial, number and title of their own.</summary>
    void Append(JsonArray books, int count)
    {
        for (int n = books.Count + 1; n <= count; n++)
        {
            var book = books[(n - 1) % Samples]!.DeepClone();
            book["bookSno"] = Sno(n);
            book["bookNum"] = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            book["bookTitle"] = (string)book["bookTitle"]! + " " + n;
            books.Add(book);
        }
    }

    /// <summary>Adds books up to <paramref name="count"/> to the served catalog only (the common archive stays), as a catalog grows after a device fetched its list.</summary>
    public void Grow(int count)
    {
        string path = Path.Combine(Root, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(path))!;
        Append(catalog["books"]!.AsArray(), count);
        File.WriteAllText(path, catalog.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        // The server notices a new catalog by its time stamp.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(count));
    }

    /// <summary>The thumbnail file of the sample book that book <paramref name="number"/> repeats (a real picture of real size).</summary>
    public byte[] SampleThumbnail(int number)
    {
        string sno = Sno((number - 1) % Samples + 1);
        lock (_samples)
        {
            if (_samples.TryGetValue(sno, out var bytes)) return bytes;
            using var zip = ZipFile.OpenRead(Path.Combine(Source, "archives", "PELU.zip"));
            using var entry = zip.GetEntry($"PELU/{sno}/{sno}.png")!.Open();
            using var copy = new MemoryStream();
            entry.CopyTo(copy);
            return _samples[sno] = copy.ToArray();
        }
    }

    readonly Dictionary<string, byte[]> _samples = new(StringComparer.Ordinal);

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
