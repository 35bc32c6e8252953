using System.IO.Compression;

namespace PemiLumo.ContentBuilder.Packaging;

/// <summary>Zip archives whose bytes depend only on their entries: sorted names, one fixed time stamp, fixed compression.</summary>
public static class DeterministicZip
{
    /// <summary>The time stamp of every entry (zip times have no zone and a two-second grain).</summary>
    public static readonly DateTimeOffset EntryTime = new(2026, 12, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Packs every file under <paramref name="sourceDir"/>, with '/' separated names relative to it.</summary>
    public static byte[] Pack(string sourceDir)
    {
        var files = Directory.EnumerateFiles(sourceDir, "*", SearchOption.AllDirectories)
            .Select(f => (Full: f, Name: Path.GetRelativePath(sourceDir, f).Replace(Path.DirectorySeparatorChar, '/')))
            .OrderBy(f => f.Name, StringComparer.Ordinal)
            .ToList();
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (full, name) in files)
            {
                // PNG and MP3 are compressed already; deflating them again only costs time.
                var level = name.EndsWith(".json", StringComparison.Ordinal) ? CompressionLevel.SmallestSize : CompressionLevel.NoCompression;
                var entry = zip.CreateEntry(name, level);
                entry.LastWriteTime = EntryTime;
                entry.ExternalAttributes = 0;
                using var s = entry.Open();
                s.Write(File.ReadAllBytes(full));
            }
        }
        return buffer.ToArray();
    }
}
