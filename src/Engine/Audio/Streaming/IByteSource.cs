namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>Random-access bytes of a media that may still be arriving; reads block until the bytes are there.</summary>
internal interface IByteSource : IDisposable
{
    /// <summary>Total length in bytes; -1 while unknown.</summary>
    long Length { get; }

    /// <summary>Share of the media downloaded so far, 0..1 (1 for local files).</summary>
    double BufferedFraction { get; }

    /// <summary>Reads from <paramref name="position"/>; 0 only at the end; throws <see cref="MediaLoadException"/> when the bytes cannot come.</summary>
    int Read(long position, Span<byte> destination, CancellationToken cancel);
}

/// <summary>The media could not be fetched (missing, server error, connection lost after a retry).</summary>
internal sealed class MediaLoadException(string message, Exception? inner = null) : IOException(message, inner);

/// <summary>The bytes arrived but are not audio we can decode.</summary>
internal sealed class MediaDecodeException(string message, Exception? inner = null) : IOException(message, inner);
