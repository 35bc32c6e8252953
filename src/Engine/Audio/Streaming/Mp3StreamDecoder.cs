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
        // Back off one frame: the bit reservoir of the frame at the offset refers to bytes before it.
        long offset = Math.Max(info.AudioStart, info.OffsetOf(seconds) - info.First.FrameLength);
        _mpeg = OpenAt(offset);
        return seconds;
    }

    public void Dispose() => _mpeg.Dispose();
}
