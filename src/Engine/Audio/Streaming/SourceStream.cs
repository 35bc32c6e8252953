/*
 * Adapts an IByteSource to the Stream that NLayer reads: each Read asks the source at _position
 * and advances by what came back, so a short read continues where it stopped. Seeking throws, so
 * Mp3StreamDecoder makes a new instance for another offset. Disposing the stream leaves the source
 * open for the next one.
 */
namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>A forward-only stream over a byte source from a given offset; NLayer reads the MP3 through it.</summary>
internal sealed class SourceStream(IByteSource source, long start, CancellationToken cancel) : Stream
{
    /// <summary>
    /// Counts from the beginning of the media, not of this stream.
    /// </summary>
    private long _position = start;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _position;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Answered without asking the source, which could block until bytes arrive.
        if (buffer.Length == 0) return 0;
        int n = source.Read(_position, buffer, cancel);
        _position += n;
        return n;
    }

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
