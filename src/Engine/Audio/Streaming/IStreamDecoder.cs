using PemiLumo.Base;

namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>Decodes a media as it arrives, from any time position.</summary>
internal interface IStreamDecoder : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Duration in seconds (estimated from headers for MP3).</summary>
    double Duration { get; }

    /// <summary>Next interleaved samples; 0 at the end.</summary>
    int Read(float[] buffer);

    /// <summary>Positions the decoder at <paramref name="seconds"/>; returns the time actually reached.</summary>
    double SeekTo(double seconds);
}

internal static class StreamDecoders
{
    private const int ProbeStep = 4096;
    private const int ProbeLimit = 128 * 1024;

    /// <summary>Reads just enough of the start to tell WAV from MP3 and opens the matching decoder.</summary>
    public static IStreamDecoder Open(IByteSource source, CancellationToken cancel)
    {
        var head = new List<byte>(ProbeStep);
        var chunk = new byte[ProbeStep];
        long skipped = 0;
        while (true)
        {
            // Whatever has arrived is looked at at once: a slow link should not hold back the first frame.
            int n = source.Read(skipped + head.Count, chunk, cancel);
            head.AddRange(chunk.AsSpan(0, n));
            bool atEnd = n == 0 || source.Length >= 0 && skipped + head.Count >= source.Length;
            var bytes = head.ToArray();
            if (skipped == 0 && bytes.Length >= 10)
            {
                int id3 = Mp3FrameHeader.Id3Size(bytes);
                if (id3 > bytes.Length) { skipped = id3; head.Clear(); continue; }
            }
            long total = source.Length >= 0 ? source.Length : (atEnd ? skipped + bytes.Length : long.MaxValue);
            if (skipped == 0 && WavReader.LooksLikeWav(bytes))
            {
                string? wavError = WavReader.TryParseLayout(bytes, total, out var layout);
                if (wavError is null) return new WavStreamDecoder(source, layout, cancel);
                if (atEnd || bytes.Length >= ProbeLimit || !wavError.Contains("cut short") && !wavError.Contains("no data chunk"))
                    throw new MediaDecodeException(wavError);
                continue;
            }
            if (bytes.Length >= 12 && bytes.AsSpan(0, 4).SequenceEqual("RIFF"u8) && skipped == 0)
                throw new MediaDecodeException("a RIFF file that is not WAVE audio");
            int id3Here = skipped == 0 ? Mp3FrameHeader.Id3Size(bytes) : 0;
            int first = Mp3FrameHeader.FindFirstFrame(bytes, id3Here, out var header);
            // Accept a frame only when its successor is in view (or the media ends inside it).
            if (first >= 0 && (first + header.FrameLength + 4 <= bytes.Length || atEnd))
            {
                var prefixed = new byte[skipped + bytes.Length];
                bytes.CopyTo(prefixed, skipped);
                string? error = Mp3Decoder.Probe(prefixed.AsSpan((int)skipped), total == long.MaxValue ? bytes.Length : total - skipped, out var info);
                if (error is not null) throw new MediaDecodeException(error);
                info = info with
                {
                    FirstFrameOffset = info.FirstFrameOffset + skipped,
                    AudioStart = info.AudioStart + skipped,
                    TotalLength = source.Length,
                };
                return new Mp3StreamDecoder(source, info, cancel);
            }
            if (atEnd || bytes.Length >= ProbeLimit)
                throw new MediaDecodeException("the media is not audio (no WAV header, no MPEG audio frames)");
        }
    }
}
