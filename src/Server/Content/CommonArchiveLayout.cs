using System.IO.Compression;

namespace PemiLumo.Server.Content;

/// <summary>
/// The app unpacks the common archive into its "Common" folder and expects everything under "PELU/".
/// An archive whose entries start at the book folders is served as a derived copy with that prefix added.
/// </summary>
public static class CommonArchiveLayout
{
    public const string RootFolder = "PELU/";

    /// <summary>The file to serve for <paramref name="source"/>: itself when already rooted, else a cached rooted copy.</summary>
    public static string Rooted(string source, string cacheFolder)
    {
        using (var zip = ZipFile.OpenRead(source))
            if (zip.Entries.All(e => e.FullName.StartsWith(RootFolder, StringComparison.Ordinal)))
                return source;

        var described = ContentPaths.Describe(source);
        var name = $"PELU-{described.Length:x}-{described.LastModified.UtcTicks:x}.zip";
        var target = Path.Combine(cacheFolder, name);
        if (File.Exists(target))
            return target;
        Directory.CreateDirectory(cacheFolder);
        var temp = target + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            using (var input = ZipFile.OpenRead(source))
            using (var output = ZipFile.Open(temp, ZipArchiveMode.Create))
                foreach (var entry in input.Entries)
                {
                    var copy = output.CreateEntry(RootFolder + entry.FullName.TrimStart('/'), CompressionLevel.NoCompression);
                    copy.LastWriteTime = entry.LastWriteTime;
                    if (entry.FullName.EndsWith('/'))
                        continue;
                    using var from = entry.Open();
                    using var to = copy.Open();
                    from.CopyTo(to);
                }
            File.Move(temp, target, overwrite: true);
            foreach (var stale in Directory.EnumerateFiles(cacheFolder, "PELU-*.zip"))
                if (stale != target)
                    File.Delete(stale);
        }
        finally
        {
            File.Delete(temp);
        }
        return target;
    }
}
