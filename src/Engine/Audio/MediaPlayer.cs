using PemiLumo.Engine.Audio.Streaming;

namespace PemiLumo.Engine.Audio;

/// <summary>
/// Plays a narration from a file path or an http(s) address while it downloads. Opening, decoding
/// and network reads run on a worker; events are queued and raised from <see cref="Update"/>, which
/// the owner calls once per frame on the main thread.
/// </summary>
public sealed class MediaPlayer : IDisposable
{
    /// <summary>Decoded audio kept ahead of the play position.</summary>
    private const double AheadSeconds = 4;
    /// <summary>Decoded audio needed before the media counts as ready to play.</summary>
    private const double ReadySeconds = 0.15;

    private readonly Func<IAudioBackend> _backend;
    private readonly object _gate = new();
    private readonly Queue<(MediaPlayerEvent Type, MediaErrorCode Code, int Generation)> _events = new();
    private int _generation;
    private Session? _session;
    private float _volume = 1f;

    public MediaPlayer(Func<IAudioBackend>? backend = null) => _backend = backend ?? (() => AudioSystem.Backend);

    /// <summary>Raised from <see cref="Update"/>: the player, the event and, for errors, the code.</summary>
    public event Action<MediaPlayer, MediaPlayerEvent, MediaErrorCode>? Events;

    /// <summary>Start playing by itself as soon as the opened media is ready.</summary>
    public bool AutoStart { get; set; }

    /// <summary>Start again from the beginning at the end instead of finishing.</summary>
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
            lock (_gate) if (_session?.Voice is { } v) v.Volume = _volume;
        }
    }

    /// <summary>The location of the open media; null when none is open.</summary>
    public string? MediaPath { get { lock (_gate) return _session?.Path; } }

    public bool IsOpen { get { lock (_gate) return _session is not null; } }

    /// <summary>True when format and duration are known, so the controls can be used.</summary>
    public bool HasMetaData { get { lock (_gate) return _session?.Decoder is not null; } }

    public bool IsPlaying { get { lock (_gate) return _session is { WantPlay: true, Failed: false }; } }

    public bool IsFinished { get { lock (_gate) return _session?.Finished ?? false; } }

    /// <summary>Why the media failed, for logs; null while it is fine.</summary>
    public string? ErrorText { get { lock (_gate) return _session?.ErrorText; } }

    public double DurationMs { get { lock (_gate) return (_session?.Decoder?.Duration ?? 0) * 1000; } }

    public double CurrentTimeMs
    {
        get
        {
            lock (_gate)
            {
                var s = _session;
                if (s?.Voice is null || s.Decoder is null) return 0;
                double t = s.SegmentStart + s.Voice.ConsumedFrames / (double)s.Decoder.SampleRate;
                double d = s.Decoder.Duration;
                return (d > 0 ? Math.Min(t, d) : t) * 1000;
            }
        }
    }

    /// <summary>Share of the media downloaded, 0..1 (1 for files).</summary>
    public float BufferingProgress { get { lock (_gate) return (float)(_session?.Source?.BufferedFraction ?? 0); } }

    /// <summary>Opens a media without playing it (unless <see cref="AutoStart"/>); false only for an empty path.</summary>
    public bool Open(string path)
    {
        Close();
        if (string.IsNullOrWhiteSpace(path)) return false;
        Session session;
        lock (_gate)
        {
            session = new Session(path, ++_generation);
            _session = session;
        }
        session.Worker = Task.Run(() => Run(session));
        return true;
    }

    public void Close()
    {
        Session? s;
        lock (_gate)
        {
            s = _session;
            _session = null;
            _generation++;
            _events.Clear();
        }
        if (s is null) return;
        s.Cancel.Cancel();
        if (s.Voice is not null) _backend().Mixer.Remove(s.Voice);
        s.Source?.Dispose();
    }

    public void Play()
    {
        lock (_gate)
        {
            var s = _session;
            if (s is null || s.Failed) return;
            if (s.Finished) { s.Finished = false; RestartAt(s, 0); }
            s.WantPlay = true;
            if (s.Voice is not null) s.Voice.Playing = true;
        }
    }

    public void Pause()
    {
        lock (_gate)
        {
            var s = _session;
            if (s is null) return;
            s.WantPlay = false;
            if (s.Voice is not null) s.Voice.Playing = false;
        }
    }

    /// <summary>Stops playback where it is (a later <see cref="Play"/> continues).</summary>
    public void Stop() => Pause();

    /// <summary>Back to the start, keeping the play state.</summary>
    public void Rewind() => Seek(0);

    /// <summary>Moves to <paramref name="ms"/>; over the network this opens a new range rather than waiting for the download.</summary>
    public void Seek(double ms)
    {
        lock (_gate)
        {
            var s = _session;
            if (s?.Decoder is null || s.Failed) return;
            s.Finished = false;
            RestartAt(s, Math.Max(0, ms) / 1000);
        }
    }

    /// <summary>Raises queued events; call once per frame on the main thread.</summary>
    public void Update()
    {
        while (true)
        {
            (MediaPlayerEvent Type, MediaErrorCode Code, int Generation) e;
            lock (_gate)
            {
                var s = _session;
                if (s?.Voice is { } voice && !s.Failed)
                {
                    if (voice.TakeStarted()) _events.Enqueue((MediaPlayerEvent.Started, MediaErrorCode.None, s.Generation));
                    if (voice.Drained && s.WantPlay && !s.Finished)
                    {
                        if (Loop) RestartAt(s, 0);
                        else
                        {
                            s.Finished = true;
                            s.WantPlay = false;
                            voice.Playing = false;
                            _events.Enqueue((MediaPlayerEvent.FinishedPlaying, MediaErrorCode.None, s.Generation));
                        }
                    }
                }
                if (_events.Count == 0) return;
                e = _events.Dequeue();
                if (e.Generation != _generation) continue;
            }
            Events?.Invoke(this, e.Type, e.Code);
        }
    }

    public void Dispose() => Close();

    private void Raise(Session s, MediaPlayerEvent type, MediaErrorCode code = MediaErrorCode.None)
    {
        lock (_gate)
            if (s.Generation == _generation) _events.Enqueue((type, code, s.Generation));
    }

    /// <summary>Restarts decoding at <paramref name="seconds"/>; caller holds the gate.</summary>
    private void RestartAt(Session s, double seconds)
    {
        s.SeekTarget = seconds;
        s.SeekVersion++;
        s.Voice?.Reset(s.RingFloats);
        s.SegmentStart = seconds;
        s.Wake.Set();
    }

    private void Run(Session s)
    {
        var cancel = s.Cancel.Token;
        try
        {
            IByteSource source = s.Path.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || s.Path.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
                ? HttpRangeSource.Open(new Uri(s.Path), cancel)
                : new FileByteSource(s.Path);
            lock (_gate)
            {
                if (cancel.IsCancellationRequested) { source.Dispose(); return; }
                s.Source = source;
            }
            var decoder = StreamDecoders.Open(source, cancel);
            var backend = _backend();
            var voice = new StreamVoice(decoder.Channels, decoder.SampleRate, AheadSeconds) { Volume = _volume };
            lock (_gate)
            {
                if (cancel.IsCancellationRequested) { decoder.Dispose(); return; }
                s.Decoder = decoder;
                s.RingFloats = Math.Max(4096, (int)(decoder.SampleRate * AheadSeconds) * decoder.Channels);
                s.Voice = voice;
                voice.Playing = s.WantPlay;
            }
            backend.Mixer.Add(voice);
            Raise(s, MediaPlayerEvent.MetaDataReady);
            Decode(s, decoder, voice, cancel);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
        }
        catch (MediaDecodeException e)
        {
            Fail(s, MediaErrorCode.DecodeFailed, e.Message);
        }
        catch (Exception e) when (e is MediaLoadException or IOException or UriFormatException or HttpRequestException)
        {
            Fail(s, MediaErrorCode.LoadFailed, e.Message);
        }
        catch (Exception e)
        {
            Fail(s, MediaErrorCode.DecodeFailed, e.GetType().Name + ": " + e.Message);
        }
    }

    private void Decode(Session s, IStreamDecoder decoder, StreamVoice voice, CancellationToken cancel)
    {
        var buffer = new float[Math.Max(1152 * 2, decoder.SampleRate / 20 * decoder.Channels)];
        bool readySent = false;
        int seekSeen = 0;
        double readyFloats = decoder.SampleRate * ReadySeconds * decoder.Channels;
        while (!cancel.IsCancellationRequested)
        {
            int version;
            double target;
            lock (_gate) { version = s.SeekVersion; target = s.SeekTarget; }
            if (version != seekSeen)
            {
                seekSeen = version;
                double reached = decoder.SeekTo(target);
                lock (_gate)
                {
                    if (s.SeekVersion != version) continue;
                    s.SegmentStart = reached;
                }
            }
            if (voice.EndOfInput || s.RingFloats - voice.Buffered < buffer.Length)
            {
                if (!readySent && (voice.EndOfInput || voice.Buffered >= readyFloats)) { readySent = true; Ready(s); }
                s.Wake.Wait(20, cancel);
                s.Wake.Reset();
                continue;
            }
            int n = decoder.Read(buffer);
            lock (_gate)
            {
                if (s.SeekVersion != version) continue; // a seek came in while decoding: drop this block
                if (n == 0) voice.EndOfInput = true;
                else voice.Write(buffer.AsSpan(0, n));
            }
            if (!readySent && (voice.EndOfInput || voice.Buffered >= readyFloats))
            {
                if (voice.EndOfInput && voice.Buffered == 0 && s.SegmentStart == 0)
                    throw new MediaDecodeException("the media holds no audio");
                readySent = true;
                Ready(s);
            }
        }
    }

    private void Ready(Session s)
    {
        Raise(s, MediaPlayerEvent.ReadyToPlay);
        if (AutoStart) Play();
    }

    private void Fail(Session s, MediaErrorCode code, string text)
    {
        lock (_gate)
        {
            if (s.Generation != _generation) return;
            // Sound that began since the last frame is announced before the error: once failed,
            // Update no longer looks at the voice, and the listener would never learn it had started.
            if (s.Voice?.TakeStarted() == true) _events.Enqueue((MediaPlayerEvent.Started, MediaErrorCode.None, s.Generation));
            s.Failed = true;
            s.WantPlay = false;
            s.ErrorText = text;
            if (s.Voice is not null) s.Voice.Playing = false;
            _events.Enqueue((MediaPlayerEvent.Error, code, s.Generation));
        }
        if (s.Voice is not null) _backend().Mixer.Remove(s.Voice);
    }

    private sealed class Session(string path, int generation)
    {
        public string Path { get; } = path;
        public int Generation { get; } = generation;
        public CancellationTokenSource Cancel { get; } = new();
        public ManualResetEventSlim Wake { get; } = new(false);
        public Task? Worker { get; set; }
        public IByteSource? Source { get; set; }
        public IStreamDecoder? Decoder { get; set; }
        public StreamVoice? Voice { get; set; }
        public int RingFloats { get; set; } = 4096;
        public bool WantPlay { get; set; }
        public bool Finished { get; set; }
        public bool Failed { get; set; }
        public string? ErrorText { get; set; }
        public double SegmentStart { get; set; }
        public double SeekTarget { get; set; }
        public int SeekVersion { get; set; }
    }
}
