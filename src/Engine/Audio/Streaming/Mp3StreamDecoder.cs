using NLayer;

namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>NLayer over the arriving bytes; a seek starts a new NLayer reader at the byte offset of that time.</summary>
internal sealed class Mp3StreamDecoder : IStreamDecoder
{
    private readonly IByteSource _source;
    private readonly Mp3StreamInfo _info;
    private readonly CancellationToken _cancel;
    private MpegFile _mpeg;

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
        try
        {
            return _mpeg.ReadSamples(buffer, 0, buffer.Length - buffer.Length % Channels);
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
        // Back off one frame (the bit reservoir of the frame at the offset refers to bytes before it),
        // then start exactly on a frame header: NLayer can lock onto a false sync in mid-frame data.
        long guess = Math.Max(info.AudioStart, info.OffsetOf(seconds) - info.First.FrameLength);
        long offset = AlignToFrame(guess);
        _mpeg = OpenAt(offset);
        double bytesPerSecond = info.First.BitRate / 8.0;
        return Math.Clamp(seconds - (guess + info.First.FrameLength - offset) / bytesPerSecond, 0, duration);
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
