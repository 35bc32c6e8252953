using NLayer;

namespace PemiLumo.Engine.Audio;

/// <summary>Decodes a whole MP3 into a clip with NLayer, after checking that it really is MPEG audio.</summary>
public static class Mp3Decoder
{
    private const int SyncSearch = 64 * 1024;

    /// <summary>Where the audio frames start and what the first frame says; null with a reason when it is not MP3.</summary>
    public static string? Probe(ReadOnlySpan<byte> head, long totalLength, out Mp3StreamInfo info)
    {
        info = default;
        int id3 = Mp3FrameHeader.Id3Size(head);
        if (id3 >= head.Length) return id3 > 0 && id3 >= totalLength ? "the MP3 file holds a tag but no audio" : "the MP3 tag is longer than what was read";
        var window = head[..Math.Min(head.Length, id3 + SyncSearch)];
        int first = Mp3FrameHeader.FindFirstFrame(window, id3, out var header);
        if (first < 0) return "not an MP3 file (no MPEG audio frames found)";
        var frame = head[first..Math.Min(head.Length, first + header.FrameLength)];
        long audioStart = first;
        int frames = 0;
        long frameBytes = 0;
        byte[]? toc = null;
        if (header.TryReadXing(frame, out frames, out frameBytes, out toc)) audioStart = first + header.FrameLength;
        info = new Mp3StreamInfo(header, first, audioStart, totalLength, frames, frameBytes, toc);
        if (frameBytes > 0 && first + frameBytes > totalLength + header.FrameLength * 2)
            return $"the MP3 file is cut short ({totalLength} of {first + frameBytes} bytes)";
        return null;
    }

    /// <summary>
    /// Hops frame to frame through a whole file: a last frame that runs past the end means the file
    /// was cut short, and frames that stop well before the end mean the rest is not audio.
    /// </summary>
    public static string? CheckFrames(ReadOnlySpan<byte> bytes, long firstFrame) => CheckFrames(bytes, firstFrame, out _);

    /// <inheritdoc cref="CheckFrames(ReadOnlySpan{byte}, long)"/>
    public static string? CheckFrames(ReadOnlySpan<byte> bytes, long firstFrame, out long frames)
    {
        frames = 0;
        long end = bytes.Length;
        if (end >= 128 && bytes.Slice((int)end - 128, 3).SequenceEqual("TAG"u8)) end -= 128;
        long pos = firstFrame;
        while (pos + 4 <= end && Mp3FrameHeader.TryParse(bytes[(int)pos..], out var h))
        {
            if (pos + h.FrameLength > end) return $"the MP3 file is cut short inside a frame at byte {pos}";
            pos += h.FrameLength;
            frames++;
        }
        long audio = end - firstFrame;
        if (audio > 0 && (pos - firstFrame) < audio * 0.9)
            return $"the MP3 file is damaged: its frames stop at byte {pos} of {end}";
        return null;
    }

    public static AudioDecodeResult Decode(byte[] bytes, string name)
    {
        long frames = 0;
        string? error = Probe(bytes, bytes.Length, out var info) ?? CheckFrames(bytes, info.FirstFrameOffset, out frames);
        if (error is not null) return AudioDecodeResult.Fail(error);
        try
        {
            using var mpeg = new MpegFile(new MemoryStream(bytes, (int)info.AudioStart, bytes.Length - (int)info.AudioStart, false));
            int channels = mpeg.Channels, rate = mpeg.SampleRate;
            if (channels < 1 || rate < 1) return AudioDecodeResult.Fail("the MP3 stream has no valid format");
            // Every frame was counted above, so the samples fit in one array sized up front.
            long capacity = (frames + 1) * info.First.SamplesPerFrame * channels;
            if (capacity > Array.MaxLength) return AudioDecodeResult.Fail("the MP3 file is too long to hold in memory");
            var samples = new float[capacity];
            int filled = 0, read;
            // Each read moves forward or ends the loop; the array bounds it as well.
            while (filled < samples.Length && (read = mpeg.ReadSamples(samples, filled, Math.Min(4608, samples.Length - filled))) > 0)
                filled += read;
            filled -= filled % channels;
            if (filled < channels) return AudioDecodeResult.Fail("the MP3 file decodes to no samples");
            Array.Resize(ref samples, filled);
            return AudioDecodeResult.Success(AudioClip.FromInterleaved(name, samples, channels, rate));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or IndexOutOfRangeException or ArgumentException or InvalidOperationException or NullReferenceException)
        {
            return AudioDecodeResult.Fail("the MP3 file is damaged: " + e.Message);
        }
    }
}

/// <summary>Facts of an MP3 stream known from its start: first frame, where audio begins, Xing counts and seek table.</summary>
public readonly record struct Mp3StreamInfo(Mp3FrameHeader First, long FirstFrameOffset, long AudioStart, long TotalLength, int XingFrames, long XingBytes, byte[]? Toc)
{
    /// <summary>Duration in seconds: from the Xing frame count, else from the constant bit rate.</summary>
    public double DurationSeconds =>
        XingFrames > 0
            ? XingFrames * (double)First.SamplesPerFrame / First.SampleRate
            : TotalLength > 0 ? (TotalLength - AudioStart) * 8.0 / First.BitRate : 0;

    /// <summary>Byte offset where the audio of time <paramref name="seconds"/> lies.</summary>
    public long OffsetOf(double seconds)
    {
        double duration = DurationSeconds;
        if (duration <= 0 || seconds <= 0) return AudioStart;
        long audioBytes = (XingBytes > 0 ? XingBytes + FirstFrameOffset : TotalLength) - AudioStart;
        double fraction = Math.Clamp(seconds / duration, 0, 1);
        if (Toc is { Length: 100 })
        {
            double percent = fraction * 100;
            int i = Math.Min(99, (int)percent);
            double a = Toc[i], b = i < 99 ? Toc[i + 1] : 256;
            double x = a + (b - a) * (percent - i);
            return AudioStart + (long)(x / 256.0 * audioBytes);
        }
        return AudioStart + (long)(fraction * audioBytes);
    }
}
