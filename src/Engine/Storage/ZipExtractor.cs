using System.Buffers;
using System.IO.Compression;
using System.IO.Hashing;

namespace PemiLumo.Engine;

/// <summary>
/// Unpacks a downloaded zip archive into a fresh folder, keeping the paths inside the archive. Every entry is
/// checked before anything is written: a path that would leave the folder (<c>..</c>, an absolute path, a drive,
/// a link) or an archive over the limits refuses the whole archive, and nothing is left behind.
/// </summary>
public static class ZipExtractor
{
    // Unix file type bits of an entry's external attributes (the high 16 bits hold st_mode).
    const int UnixTypeMask = 0xF000;
    const int UnixSymlink = 0xA000;
    const int UnixDirectory = 0x4000;
    const int UnixRegular = 0x8000;
    const int CopyBufferSize = 81920;

    /// <summary>
    /// Unpacks <paramref name="archivePath"/> into <paramref name="folder"/>, which must not exist yet. With
    /// <paramref name="entryRoot"/> only entries under that top folder of the archive are accepted, and the top
    /// folder itself is left out of the unpacked paths.
    /// </summary>
    /// <exception cref="ZipRefusedException">The archive is not a whole zip, breaks a limit or has a bad entry; the folder is gone again.</exception>
    public static ZipExtraction ExtractTo(string archivePath, string folder, ZipLimits limits, string? entryRoot = null,
        ZipProgress? progress = null, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(limits);
        string root = Path.GetFullPath(folder);
        if (Directory.Exists(root) || File.Exists(root))
            throw new IOException("the folder to unpack into exists already: " + root);
        try
        {
            using var archive = Open(archivePath);
            var plan = Plan(archive, limits, entryRoot);
            if (progress != null) progress.Total = plan.DeclaredBytes;
            Directory.CreateDirectory(root);
            long written = 0;
            int files = 0;
            // One buffer for the whole archive: the unpack allocates next to nothing per entry.
            byte[] buffer = ArrayPool<byte>.Shared.Rent(CopyBufferSize);
            try
            {
                foreach (var (entry, relative) in plan.Entries)
                {
                    cancel.ThrowIfCancellationRequested();
                    string target = Path.GetFullPath(Path.Combine(root, relative));
                    if (!IsInside(root, target))
                        throw new ZipRefusedException($"entry leaves the folder: \"{entry.FullName}\"");
                    if (relative.EndsWith('/'))
                    {
                        Directory.CreateDirectory(target);
                        continue;
                    }
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    written += Copy(entry, target, buffer, limits.MaxUnpackedBytes - written, progress, cancel);
                    files++;
                }
            }
            finally
            {
                ArrayPool<byte>.Shared.Return(buffer);
            }
            if (files == 0) throw new ZipRefusedException("the archive holds no files");
            return new ZipExtraction(files, written);
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            TryDelete(root);
            throw new ZipRefusedException(e is InvalidDataException
                ? "not a whole zip archive (" + e.Message + ")"
                : "cannot unpack (" + e.Message + ")", e);
        }
        catch
        {
            TryDelete(root);
            throw;
        }
    }

    static ZipArchive Open(string archivePath)
    {
        var stream = new FileStream(archivePath, FileMode.Open, FileAccess.Read, FileShare.Read, 81920);
        try
        {
            return new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    sealed record EntryPlan(List<(ZipArchiveEntry Entry, string Relative)> Entries, long DeclaredBytes);

    /// <summary>Checks every entry and the limits before anything is written.</summary>
    static EntryPlan Plan(ZipArchive archive, ZipLimits limits, string? entryRoot)
    {
        var entries = archive.Entries;
        if (entries.Count > limits.MaxEntries)
            throw new ZipRefusedException($"the archive has {entries.Count} entries, more than the limit of {limits.MaxEntries}");
        var plan = new List<(ZipArchiveEntry, string)>(entries.Count);
        long declared = 0;
        foreach (var entry in entries)
        {
            string? relative = RelativePath(entry, entryRoot);
            if (relative == null) continue;
            declared += entry.Length;
            if (declared > limits.MaxUnpackedBytes)
                throw new ZipRefusedException($"the archive unpacks to more than the limit of {limits.MaxUnpackedBytes} bytes");
            plan.Add((entry, relative));
        }
        return new EntryPlan(plan, declared);
    }

    /// <summary>The entry's path below the unpack folder ("/" at the end for a folder), or null for the root folder itself.</summary>
    static string? RelativePath(ZipArchiveEntry entry, string? entryRoot)
    {
        string name = entry.FullName;
        int type = (entry.ExternalAttributes >> 16) & UnixTypeMask;
        if (type == UnixSymlink)
            throw new ZipRefusedException($"entry is a link: \"{name}\"");
        if (type != 0 && type != UnixRegular && type != UnixDirectory)
            throw new ZipRefusedException($"entry is not a file or a folder: \"{name}\"");
        if (name.Length == 0 || name.Contains('\0'))
            throw new ZipRefusedException("entry has an empty or broken name");
        // Zip names use '/', but some tools write '\'; both separate folders here so that "..\x" is caught as well.
        string path = name.Replace('\\', '/');
        if (path.StartsWith('/'))
            throw new ZipRefusedException($"entry has an absolute path: \"{name}\"");
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0]))
            throw new ZipRefusedException($"entry names a drive: \"{name}\"");
        bool isFolder = path.EndsWith('/');
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries).Where(p => p != ".").ToList();
        if (parts.Contains(".."))
            throw new ZipRefusedException($"entry leaves the folder: \"{name}\"");
        if (entryRoot != null)
        {
            if (parts.Count == 0 || parts[0] != entryRoot)
                throw new ZipRefusedException($"entry is outside the archive's folder {entryRoot}: \"{name}\"");
            parts.RemoveAt(0);
        }
        if (parts.Count == 0)
        {
            if (isFolder) return null;
            throw new ZipRefusedException($"entry has no file name: \"{name}\"");
        }
        return string.Join('/', parts) + (isFolder ? "/" : "");
    }

    /// <summary>Copies one entry; its real size is counted, so a header that understates it cannot pass the limit.</summary>
    static long Copy(ZipArchiveEntry entry, string target, byte[] buffer, long allowed, ZipProgress? progress, CancellationToken cancel)
    {
        using var from = entry.Open();
        // Written in whole buffers, so the file needs no buffer of its own.
        using var to = new FileStream(target, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0);
        var crc = new Crc32();
        long copied = 0;
        int n;
        while ((n = from.Read(buffer, 0, buffer.Length)) > 0)
        {
            cancel.ThrowIfCancellationRequested();
            copied += n;
            if (copied > entry.Length)
                throw new ZipRefusedException($"entry is larger than the archive says: \"{entry.FullName}\"");
            if (copied > allowed)
                throw new ZipRefusedException("the archive unpacks to more than the limit");
            to.Write(buffer, 0, n);
            crc.Append(buffer.AsSpan(0, n));
            progress?.Add(n);
        }
        if (copied != entry.Length)
            throw new ZipRefusedException($"entry is shorter than the archive says: \"{entry.FullName}\"");
        // The reader stops at the size the header gives; a damaged entry or one that says less than it holds fails here.
        if (crc.GetCurrentHashAsUInt32() != entry.Crc32)
            throw new ZipRefusedException($"entry is damaged (checksum): \"{entry.FullName}\"");
        return copied;
    }

    static bool IsInside(string root, string path) =>
        path.StartsWith(root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar, StringComparison.Ordinal);

    static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next start's clean-up of unfinished unpacks.
        }
    }
}

/// <summary>What one archive may unpack to.</summary>
public sealed record ZipLimits(long MaxUnpackedBytes, int MaxEntries);

/// <summary>What an unpack wrote.</summary>
public readonly record struct ZipExtraction(int Files, long Bytes);

/// <summary>Bytes unpacked so far of the total the archive declares; read from any thread.</summary>
public sealed class ZipProgress
{
    long total;
    long written;

    public long Total
    {
        get => Interlocked.Read(ref total);
        internal set => Interlocked.Exchange(ref total, value);
    }

    public long Written => Interlocked.Read(ref written);

    /// <summary>0 to 1; 0 until the archive's entries have been counted.</summary>
    public float Fraction => Total > 0 ? Math.Clamp((float)Written / Total, 0f, 1f) : 0f;

    internal void Add(long bytes) => Interlocked.Add(ref written, bytes);
}

/// <summary>An archive that was not unpacked, with the reason (the first bad entry or the limit it broke).</summary>
public sealed class ZipRefusedException : Exception
{
    public ZipRefusedException(string message) : base(message) { }
    public ZipRefusedException(string message, Exception inner) : base(message, inner) { }
}
