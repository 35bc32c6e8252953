using System.Security.Cryptography;
using System.Text.Json;

namespace PemiLumo.ContentBuilder.Packaging;

/// <summary>
/// The version of each archive: kept while its bytes stay the same, raised by one when they change.
/// The record of hashes lives next to the archives, so a rebuild continues the count.
/// </summary>
public sealed class ArchiveVersions
{
    public const string FileName = "versions.json";

    private readonly Dictionary<string, Entry> _previous;
    private readonly SortedDictionary<string, Entry> _current = new(StringComparer.Ordinal);

    public sealed record Entry(int Version, string Sha256);

    private ArchiveVersions(Dictionary<string, Entry> previous) => _previous = previous;

    /// <summary>Reads the record of the previous build; a missing or unreadable one starts every archive at version 1.</summary>
    public static ArchiveVersions Load(string? previousFile)
    {
        var previous = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (previousFile is not null && File.Exists(previousFile))
        {
            try
            {
                previous = JsonSerializer.Deserialize<Dictionary<string, Entry>>(File.ReadAllText(previousFile)) ?? previous;
            }
            catch (JsonException)
            {
                // A damaged record only restarts the count; the archives themselves are rebuilt anyway.
            }
        }
        return new ArchiveVersions(previous);
    }

    /// <summary>The version for an archive of these bytes.</summary>
    public int Assign(string archiveName, byte[] bytes)
    {
        var hash = Convert.ToHexStringLower(SHA256.HashData(bytes));
        var version = _previous.TryGetValue(archiveName, out var old) ? (old.Sha256 == hash ? old.Version : old.Version + 1) : 1;
        lock (_current) _current[archiveName] = new Entry(version, hash);
        return version;
    }

    public void Save(string file)
    {
        lock (_current) File.WriteAllText(file, JsonSerializer.Serialize(_current, new JsonSerializerOptions { WriteIndented = true }));
    }
}
