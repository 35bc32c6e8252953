namespace PemiLumo.Engine.Audio.Streaming;

/// <summary>
/// Mixer voice of a streamed media: the decode thread fills a ring, the audio thread resamples out of
/// it. When the ring runs dry the voice is silent and its clock waits, so the time shown stays true.
/// </summary>
internal sealed class StreamVoice : MixerVoice
{
    private readonly object _gate = new();
    private SampleRing _ring;
    private readonly int _channels;
    private readonly int _rate;
    private readonly float[] _cur;
    private readonly float[] _next;
    private bool _primed;
    private double _frac;
    private long _consumedFrames;
    private volatile bool _playing;
    private volatile bool _endOfInput;
    private volatile bool _drained;
    private volatile bool _startedSignal;
    private volatile bool _starving;
    private long _audibleFrames;

    public StreamVoice(int channels, int rate, double bufferSeconds)
    {
        _channels = channels;
        _rate = rate;
        _ring = new SampleRing(Math.Max(4096, (int)(rate * bufferSeconds) * channels));
        _cur = new float[channels];
        _next = new float[channels];
    }

    /// <summary>Floats waiting in the ring.</summary>
    public int Buffered => _ring.Count;

    /// <summary>Source frames already played since the last <see cref="Reset"/>.</summary>
    public long ConsumedFrames { get { lock (_gate) return _consumedFrames; } }

    /// <summary>Frames mixed with real samples since the last play (0 until sound really comes out).</summary>
    public long AudibleFrames => Interlocked.Read(ref _audibleFrames);

    public bool Playing { get => _playing; set { _playing = value; if (!value) Interlocked.Exchange(ref _audibleFrames, 0); } }

    /// <summary>Set by the decoder when the media has no more samples.</summary>
    public bool EndOfInput { get => _endOfInput; set => _endOfInput = value; }

    /// <summary>All input has been played out.</summary>
    public bool Drained => _drained;

    /// <summary>Asked for sound while playing and found none although more is to come: waiting for the decoder.</summary>
    public bool Starving => _starving;

    /// <summary>True once after samples began to sound following a play.</summary>
    public bool TakeStarted()
    {
        if (!_startedSignal) return false;
        _startedSignal = false;
        return true;
    }

    public void Write(ReadOnlySpan<float> samples) => _ring.Write(samples);

    /// <summary>Empties the ring for a seek; the clock restarts at 0 frames of the new segment.</summary>
    public void Reset(int capacityFloats)
    {
        lock (_gate)
        {
            _ring = new SampleRing(capacityFloats);
            _primed = false;
            _frac = 0;
            _consumedFrames = 0;
            _endOfInput = false;
            _drained = false;
            _starving = false;
        }
    }

    private bool PullFrame(float[] into)
    {
        if (_ring.Count < _channels) return false;
        _ring.Read(into);
        _consumedFrames++;
        return true;
    }

    internal override bool MixInto(Span<float> output, int channels, int rate)
    {
        if (!_playing) return true;
        lock (_gate)
        {
            if (!_primed)
            {
                if (!PullFrame(_cur)) { _starving = !_endOfInput; CheckDrained(); return true; }
                if (!PullFrame(_next)) Array.Copy(_cur, _next, _channels);
                _primed = true;
            }
            double step = _rate / (double)rate;
            float gain = Volume;
            Span<float> gains = stackalloc float[channels];
            for (int c = 0; c < channels; c++) gains[c] = gain * ChannelGain(c, channels);
            int frames = output.Length / channels;
            int sounded = 0;
            for (int f = 0; f < frames; f++)
            {
                float t = (float)_frac;
                for (int c = 0; c < channels; c++)
                {
                    float v;
                    if (_channels == 1) v = _cur[0] + (_next[0] - _cur[0]) * t;
                    else if (channels == 1) v = (_cur[0] + _cur[1] + ((_next[0] + _next[1]) - (_cur[0] + _cur[1])) * t) / 2;
                    else { int s = c % _channels; v = _cur[s] + (_next[s] - _cur[s]) * t; }
                    output[f * channels + c] += gains[c] * v;
                }
                sounded++;
                _frac += step;
                bool dry = false;
                while (_frac >= 1)
                {
                    Array.Copy(_next, _cur, _channels);
                    if (!PullFrame(_next)) { dry = true; _frac = 1; break; }
                    _frac -= 1;
                }
                if (dry) { _primed = false; break; }
            }
            _starving = _ring.Count < _channels && !_endOfInput && sounded < frames;
            if (sounded > 0 && Interlocked.Add(ref _audibleFrames, sounded) == sounded) _startedSignal = true;
            CheckDrained();
            return true;
        }
    }

    private void CheckDrained()
    {
        if (_endOfInput && _ring.Count < _channels) _drained = true;
    }
}
