using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace PemiLumo.Server.Content;

/// <summary>Turns a relative path named by the catalog into a file strictly inside the content folder.</summary>
public static partial class ContentPaths
{
    /// <summary>
    /// Opens a catalog file for serving and checks where the opened file really is: a file or folder swapped for a
    /// link after the catalog was read is refused. Null when the file is gone or lies outside <paramref name="root"/>.
    /// </summary>
    public static (FileStream Stream, ContentFile File)? OpenInside(string root, ContentFile file)
    {
        FileStream? stream = null;
        try
        {
            try
            {
                stream = new FileStream(file.FullPath, new FileStreamOptions
                {
                    Mode = FileMode.Open, Access = FileAccess.Read, Share = FileShare.ReadWrite | FileShare.Delete,
                });
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
            var real = OpenedPath(stream.SafeFileHandle);
            var realRoot = RealPath(root);
            if (real is null || realRoot is null || !real.StartsWith(realRoot.TrimEnd('/') + "/", StringComparison.Ordinal))
                return null;
            var modified = new DateTimeOffset(File.GetLastWriteTimeUtc(stream.SafeFileHandle), TimeSpan.Zero);
            var opened = (stream, Describe(file.FullPath, RandomAccess.GetLength(stream.SafeFileHandle), modified));
            stream = null; // the caller's now
            return opened;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>The path of the file an open handle refers to, as the kernel sees it (links already followed).</summary>
    static string? OpenedPath(SafeFileHandle handle) =>
        new FileInfo($"/proc/self/fd/{handle.DangerousGetHandle()}").LinkTarget;

    /// <summary>The canonical path of a folder, every link on the way followed.</summary>
    static string? RealPath(string path)
    {
        var resolved = RealPathNative(Path.GetFullPath(path), IntPtr.Zero);
        if (resolved == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(resolved);
        }
        finally
        {
            Marshal.FreeHGlobal(resolved);
        }
    }

    [LibraryImport("libc", EntryPoint = "realpath", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr RealPathNative(string path, IntPtr resolved);

    /// <summary>The full path, or null when the path is unsafe, missing or leaves <paramref name="root"/> (also through links).</summary>
    public static string? Resolve(string root, string? relative)
    {
        if (string.IsNullOrEmpty(relative) || relative.Length > 512 || relative.Contains('\\') || relative.Contains('\0')
            || Path.IsPathRooted(relative))
            return null;
        foreach (var segment in relative.Split('/'))
            if (segment is "" or "." or "..")
                return null;
        var rootFull = RealRoot(root);
        var full = Path.GetFullPath(Path.Combine(rootFull, relative));
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            return null;
        // A linked folder inside the content folder could lead anywhere: refuse paths through one.
        var folder = rootFull;
        var segments = relative.Split('/');
        foreach (var segment in segments[..^1])
        {
            folder = Path.Combine(folder, segment);
            var dir = new DirectoryInfo(folder);
            if (!dir.Exists || dir.LinkTarget is not null)
                return null;
        }
        var info = new FileInfo(full);
        if (!info.Exists)
            return null;
        if (info.LinkTarget is not null)
        {
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null || !target.Exists || !Path.GetFullPath(target.FullName).StartsWith(rootFull, StringComparison.Ordinal))
                return null;
        }
        return full;
    }

    /// <summary>The content folder itself may be a link (say var/content to a disk of its own); its target is the root.</summary>
    static string RealRoot(string root)
    {
        var dir = new DirectoryInfo(Path.GetFullPath(root));
        var real = dir.LinkTarget is not null ? dir.ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? dir.FullName : dir.FullName;
        return Path.GetFullPath(real).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
    }

    public static string ContentTypeOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".zip" => "application/zip",
        ".mp3" => "audio/mpeg",
        ".png" => "image/png",
        ".json" => "application/json",
        ".pdf" => "application/pdf",
        _ => "application/octet-stream",
    };

    public static ContentFile Describe(string fullPath)
    {
        var info = new FileInfo(fullPath);
        return Describe(fullPath, info.Length, new DateTimeOffset(info.LastWriteTimeUtc, TimeSpan.Zero));
    }

    static ContentFile Describe(string fullPath, long length, DateTimeOffset modified)
    {
        // Size and modification time change whenever the builder rewrites a file; that is enough for a validator.
        var etag = $"\"{length:x}-{modified.UtcTicks:x}\"";
        return new ContentFile(fullPath, ContentTypeOf(fullPath), length, modified, etag);
    }
}
