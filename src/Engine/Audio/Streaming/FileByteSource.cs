/*
 * Serves a local file through the interface used for downloads, over one FileStream that reads
 * share under a lock. I/O errors on opening and reading leave as MediaLoadException, so callers
 * handle one type.
 */
namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>A media file on disk.</summary>
internal sealed class FileByteSource : IByteSource
{
    private readonly FileStream _file;
    private readonly object _gate = new();

    public FileByteSource(string path)
    {
        try
        {
            _file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new MediaLoadException($"cannot open {path}: {e.Message}", e);
        }
    }

    public long Length => _file.Length;

    public double BufferedFraction => 1;

    public int Read(long position, Span<byte> destination, CancellationToken cancel)
    {
        // Setting Position and reading are two steps on one stream; without the lock, another
        // thread could move the position in between and this read would return bytes from
        // elsewhere.
        lock (_gate)
        {
            try
            {
                _file.Position = position;
                return _file.Read(destination);
            }
            catch (IOException e)
            {
                throw new MediaLoadException("the media file could not be read: " + e.Message, e);
            }
        }
    }

    public void Dispose() => _file.Dispose();
}
