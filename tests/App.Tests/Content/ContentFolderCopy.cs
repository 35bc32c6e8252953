using System.IO.Compression;
using System.Text.Json;
using System.Text.Json.Nodes;
using PemiLumo.Desktop;

namespace PemiLumo.App.Tests.Content;

/// <summary>
/// A private copy of the sample books the content builder made (catalog, archives, narrations), for a server whose
/// archives and versions a test changes.
/// </summary>
public sealed class ContentFolderCopy : IDisposable
{
    public ContentFolderCopy()
    {
        Source = ServerStartup.FindContentFolder();
        Assert.True(File.Exists(Path.Combine(Source, "catalog.json")), "the sample books are not built: run scripts/setup");
        Root = Directory.CreateTempSubdirectory("pemilumo-content-").FullName;
        File.Copy(Path.Combine(Source, "catalog.json"), Path.Combine(Root, "catalog.json"));
        foreach (var folder in new[] { "archives", "audio" })
        {
            Directory.CreateDirectory(Path.Combine(Root, folder));
            foreach (var file in Directory.GetFiles(Path.Combine(Source, folder)))
                File.Copy(file, Path.Combine(Root, folder, Path.GetFileName(file)));
        }
    }

    public string Source { get; }
    public string Root { get; }

    public string ArchivePath(string name) => Path.Combine(Root, "archives", name + ".zip");

    /// <summary>Replaces an archive the server serves and raises its version in the catalog to <paramref name="version"/>.</summary>
    public void PublishArchive(string name, byte[] zip, int version)
    {
        File.WriteAllBytes(ArchivePath(name), zip);
        SetVersion(name, version);
    }

    /// <summary>The version a content folder's catalog gives the common archive ("PELU") or a book archive.</summary>
    public static int CatalogVersion(string folder, string name) =>
        int.Parse((string)Archive(JsonNode.Parse(File.ReadAllText(Path.Combine(folder, "catalog.json")))!, name)["version"]!,
            System.Globalization.CultureInfo.InvariantCulture);

    public int VersionOf(string name) => CatalogVersion(Root, name);

    static JsonNode Archive(JsonNode catalog, string name) => name == "PELU"
        ? catalog["common"]!
        : catalog["books"]!.AsArray().Single(b => (string?)b!["bookSno"] == name)!["asset"]!;

    /// <summary>Sets the catalog's version of the common archive ("PELU") or of a book archive.</summary>
    public void SetVersion(string name, int version)
    {
        string path = Path.Combine(Root, "catalog.json");
        var catalog = JsonNode.Parse(File.ReadAllText(path))!;
        var archive = Archive(catalog, name);
        archive["version"] = version.ToString(System.Globalization.CultureInfo.InvariantCulture);
        string temp = path + ".tmp";
        File.WriteAllText(temp, catalog.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        File.Move(temp, path, overwrite: true);
        // The server notices a new catalog by its time stamp.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(version));
    }

    /// <summary>An archive with pictures of random bytes more (<c>filler/f0000.bin</c> on), so that its transfer and unpack take a while.</summary>
    public static byte[] WithFillers(string zipPath, int count, int size)
    {
        var random = new Random(11);
        using var output = new MemoryStream();
        using (var original = ZipFile.OpenRead(zipPath))
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var entry in original.Entries)
            {
                using var from = entry.Open();
                using var to = zip.CreateEntry(entry.FullName).Open();
                from.CopyTo(to);
            }
            var bytes = new byte[size];
            for (int i = 0; i < count; i++)
            {
                random.NextBytes(bytes);
                using var to = zip.CreateEntry($"filler/f{i:0000}.bin", CompressionLevel.NoCompression).Open();
                to.Write(bytes);
            }
        }
        return output.ToArray();
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, true); }
        catch (IOException) { }
    }
}
