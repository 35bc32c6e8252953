using NLayer;

namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>
/// NLayer over the arriving bytes; a seek starts a new NLayer reader at the byte offset of that time.
/// At the end the frames are walked header to header: a last frame that runs past the end, or frames
/// that stop short of it, mean a cut or damaged file rather than a narration that was heard to its end.
/// </summary>
internal sealed class Mp3StreamDecoder : IStreamDecoder
{
    private readonly IByteSource _source;
    private readonly Mp3StreamInfo _info;
    private readonly CancellationToken _cancel;
    private MpegFile _mpeg;
    private long _segmentOffset;
    /// <summary>Set by a seek to the last frame or past it: the media is over, with nothing left to check.</summary>
    private bool _atEnd;

    public Mp3StreamDecoder(IByteSource source, Mp3StreamInfo info, CancellationToken cancel)
    {
        _source = source;
        _info = info;
        _cancel = cancel;
        _mpeg = OpenAt(info.AudioStart);
        Channels = _mpeg.Channels;
        SampleRate = _mpeg.SampleRate;
        if (Channels < 1 || SampleRate < 1) throw new MediaDecodeException("the MP3 stream has no valid format");
    }

    public int Channels { get; }

    public int SampleRate { get; }

    public double Duration => (_info with { TotalLength = _source.Length }).DurationSeconds;

    private MpegFile OpenAt(long offset)
    {
        _segmentOffset = offset;
        _atEnd = false;
        try
        {
            return new MpegFile(new SourceStream(_source, offset, _cancel));
        }
        catch (Exception e) when (e is not MediaLoadException and not OperationCanceledException)
        {
            throw new MediaDecodeException("the MP3 stream cannot be decoded: " + e.Message, e);
        }
    }

    public int Read(float[] buffer)
    {
        if (_atEnd) return 0;
        try
        {
            int n = _mpeg.ReadSamples(buffer, 0, buffer.Length - buffer.Length % Channels);
            if (n == 0 && CheckFramesToEnd() is { } damage) throw new MediaDecodeException(damage);
            return n;
        }
        catch (Exception e) when (e is not MediaLoadException and not OperationCanceledException)
        {
            throw new MediaDecodeException("the MP3 stream is damaged: " + e.Message, e);
        }
    }

    public double SeekTo(double seconds)
    {
        var info = _info with { TotalLength = _source.Length };
        double duration = info.DurationSeconds;
        seconds = Math.Clamp(seconds, 0, Math.Max(0, duration));
        _mpeg.Dispose();
        if (seconds <= 0)
        {
            _mpeg = OpenAt(info.AudioStart);
            return 0;
        }
        // Within the last frame there is no whole frame left to start on (a window from mid-frame to
        // the end shows no second header to confirm one): the narration is over.
        double frameSeconds = (double)info.First.SamplesPerFrame / info.First.SampleRate;
        if (seconds > duration - frameSeconds)
        {
            // Only a file whose last bytes can be had is over: a server gone before them fails the read.
            long end = _source.Length;
            if (end > 0)
            {
                long from = Math.Max(info.AudioStart, end - Math.Min(info.First.FrameLength, 4096));
                var last = new byte[Math.Max(0, end - from)];
                if (ReadFully(from, last) < last.Length) throw new MediaDecodeException($"the MP3 file ends before byte {end}");
            }
            _mpeg = OpenAt(info.AudioStart);
            _atEnd = true;
            return duration;
        }
        // Back off one frame (the bit reservoir of the frame at the offset refers to bytes before it),
        // then start exactly on a frame header: NLayer can lock onto a false sync in mid-frame data.
        long guess = Math.Max(info.AudioStart, info.OffsetOf(seconds) - info.First.FrameLength);
        long offset = AlignToFrame(guess);
        _mpeg = OpenAt(offset);
        double bytesPerSecond = info.First.BitRate / 8.0;
        return Math.Clamp(seconds - (guess + info.First.FrameLength - offset) / bytesPerSecond, 0, duration);
    }

    /// <summary>Hops from the segment's first frame to the end of the media; null when every frame is whole.</summary>
    private string? CheckFramesToEnd()
    {
        long end = _source.Length;
        if (end <= 0) return null;
        Span<byte> head = stackalloc byte[4];
        Span<byte> tag = stackalloc byte[3];
        if (end >= 128 && ReadFully(end - 128, tag) == 3 && tag.SequenceEqual("TAG"u8)) end -= 128;
        long pos = _segmentOffset;
        while (pos + 4 <= end && ReadFully(pos, head) == 4 && Mp3FrameHeader.TryParse(head, out var h))
        {
            if (pos + h.FrameLength > end) return $"the MP3 file is cut short inside a frame at byte {pos} of {end}";
            pos += h.FrameLength;
        }
        long audio = end - _segmentOffset;
        if (audio > 0 && pos - _segmentOffset < audio * 0.9)
            return $"the MP3 file is damaged: its frames stop at byte {pos} of {end}";
        return null;
    }

    private int ReadFully(long at, Span<byte> into)
    {
        int got = 0;
        while (got < into.Length)
        {
            int n = _source.Read(at + got, into[got..], _cancel);
            if (n == 0) break;
            got += n;
        }
        return got;
    }

    private long AlignToFrame(long offset)
    {
        var window = new byte[_info.First.FrameLength * 3 + 8];
        int got = 0;
        while (got < window.Length)
        {
            int n = _source.Read(offset + got, window.AsSpan(got), _cancel);
            if (n == 0) break;
            got += n;
        }
        int at = Mp3FrameHeader.FindFirstFrame(window.AsSpan(0, got), 0, out _);
        return at < 0 ? offset : offset + at;
    }

    public void Dispose() => _mpeg.Dispose();
}
