using PemiLumo.Engine.Audio.Streaming;

namespace PemiLumo.Engine.Audio;

/// <summary>
/// Plays a narration from a file path or an http(s) address while it downloads. Opening, decoding
/// and network reads run on a worker; events are queued and raised from <see cref="Update"/>, which
/// the owner calls once per frame on the main thread.
/// </summary>
/// <remarks>
/// A connection lost mid-way is asked again from the first missing byte while what has arrived plays on;
/// only when that fails, and the sound already decoded has been heard, does the media report its error.
/// After an error <see cref="Play"/> and <see cref="Seek"/> open the media again at the time reached.
/// </remarks>
public sealed class MediaPlayer : IDisposable
{
    /// <summary>Decoded audio kept ahead of the play position.</summary>
    private const double AheadSeconds = 4;
    /// <summary>Decoded audio needed before the media counts as ready to play.</summary>
    private const double ReadySeconds = 0.15;
    /// <summary>A dry spell shorter than this is a hiccup, not buffering worth showing.</summary>
    private const long BufferingGraceMs = 200;

    private readonly Func<IAudioBackend> _backend;
    private readonly object _gate = new();
    private readonly Queue<(MediaPlayerEvent Type, MediaErrorCode Code, int Generation)> _events = new();
    private int _generation;
    private Session? _session;
    private float _volume = 1f;

    public MediaPlayer(Func<IAudioBackend>? backend = null) => _backend = backend ?? (() => AudioSystem.Backend);

    /// <summary>How streamed media wait on the network; tests shorten it.</summary>
    public static MediaNetworkPolicy NetworkPolicy { get; set; } = MediaNetworkPolicy.Default;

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

    /// <summary>Playing but waiting for the network (between <see cref="MediaPlayerEvent.BufferingStarted"/> and its end).</summary>
    public bool IsBuffering { get { lock (_gate) return _session?.BufferingShown ?? false; } }

    /// <summary>Why the media failed, for logs; null while it is fine.</summary>
    public string? ErrorText { get { lock (_gate) return _session?.ErrorText; } }

    public double DurationMs { get { lock (_gate) return (_session?.Decoder?.Duration ?? 0) * 1000; } }

    public double CurrentTimeMs { get { lock (_gate) return PositionMs(_session); } }

    /// <summary>Share of the media downloaded, 0..1 (1 for files).</summary>
    public float BufferingProgress { get { lock (_gate) return (float)(_session?.Source?.BufferedFraction ?? 0); } }

    /// <summary>Opens a media without playing it (unless <see cref="AutoStart"/>); false only for an empty path.</summary>
    public bool Open(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Close();
            return false;
        }
        OpenAt(path, 0, play: false);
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
        if (s is not null) Release(s);
    }

    /// <summary>Starts or resumes; after an error it opens the media again where it stopped.</summary>
    public void Play()
    {
        Session? failed;
        lock (_gate)
        {
            var s = _session;
            if (s is null) return;
            // Broken off but still playing what had arrived: that goes on, the error follows it.
            failed = s.Failed ? s : null;
            if (failed is null)
            {
                if (s.Finished) { s.Finished = false; RestartAt(s, 0); }
                s.WantPlay = true;
                if (s.Voice is not null) s.Voice.Playing = true;
                return;
            }
        }
        OpenAt(failed.Path, PositionMs(failed, failed.FailedAtMs) / 1000, play: true);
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
        double seconds = Math.Max(0, double.IsFinite(ms) ? ms : 0) / 1000;
        Session? failed;
        lock (_gate)
        {
            var s = _session;
            if (s is null) return;
            failed = s.Failed || s.PendingError is not null ? s : null;
            if (failed is null)
            {
                if (s.Decoder is null) return;
                s.Finished = false;
                RestartAt(s, seconds);
                return;
            }
        }
        OpenAt(failed.Path, seconds, play: failed.WantPlay);
    }

    /// <summary>Raises queued events; call once per frame on the main thread.</summary>
    public void Update()
    {
        Watch();
        while (true)
        {
            (MediaPlayerEvent Type, MediaErrorCode Code, int Generation) e;
            lock (_gate)
            {
                if (_events.Count == 0) return;
                e = _events.Dequeue();
                if (e.Generation != _generation) continue;
            }
            Events?.Invoke(this, e.Type, e.Code);
        }
    }

    public void Dispose() => Close();

    /// <summary>Turns what the voice and the worker did since the last frame into events.</summary>
    private void Watch()
    {
        Session? lost = null;
        lock (_gate)
        {
            var s = _session;
            if (s is null || s.Failed) return;
            if (_backend().Mixer.OutputLosses != s.LossesAtOpen)
            {
                lost = s;
            }
            else if (s.Voice is { } voice)
            {
                if (voice.TakeStarted()) _events.Enqueue((MediaPlayerEvent.Started, MediaErrorCode.None, s.Generation));
                if (s.PendingError is { } pending)
                {
                    // What arrived before the failure has been heard (or nothing was left to hear): now it fails.
                    if (voice.Drained || voice.Buffered == 0 && !s.WantPlay) { FailLocked(s, pending.Code, pending.Text); return; }
                }
                else if (voice.Drained && s.WantPlay && !s.Finished)
                {
                    if (Loop) RestartAt(s, 0);
                    else
                    {
                        EndBuffering(s);
                        s.Finished = true;
                        s.WantPlay = false;
                        voice.Playing = false;
                        _events.Enqueue((MediaPlayerEvent.FinishedPlaying, MediaErrorCode.None, s.Generation));
                    }
                }
            }
            if (lost is null) WatchBuffering(s);
        }
        if (lost is not null) Fail(lost, MediaErrorCode.DeviceLost, "the sound device went away");
    }

    private void WatchBuffering(Session s)
    {
        bool dry = s.WantPlay && !s.Finished && s.PendingError is null && (s.Voice is null || s.Voice.Starving);
        if (!dry)
        {
            s.DrySinceMs = 0;
            EndBuffering(s);
            return;
        }
        long now = Environment.TickCount64;
        if (s.DrySinceMs == 0) s.DrySinceMs = now;
        if (!s.BufferingShown && now - s.DrySinceMs >= BufferingGraceMs)
        {
            s.BufferingShown = true;
            _events.Enqueue((MediaPlayerEvent.BufferingStarted, MediaErrorCode.None, s.Generation));
        }
    }

    private void EndBuffering(Session s)
    {
        if (!s.BufferingShown) return;
        s.BufferingShown = false;
        _events.Enqueue((MediaPlayerEvent.BufferingEnded, MediaErrorCode.None, s.Generation));
    }

    private void OpenAt(string path, double startSeconds, bool play)
    {
        Close();
        Session session;
        lock (_gate)
        {
            session = new Session(path, ++_generation, _backend().Mixer.OutputLosses)
            {
                StartAt = startSeconds,
                WantPlay = play,
            };
            _session = session;
        }
        session.Worker = Task.Run(() => Run(session));
    }

    private void Release(Session s)
    {
        s.Cancel.Cancel();
        if (s.Voice is not null) _backend().Mixer.Remove(s.Voice);
        s.Source?.Dispose();
    }

    /// <summary>Where the session is in the media, in ms; a failed one stays where it stopped.</summary>
    private static double PositionMs(Session? s, double? frozen = null)
    {
        if (s is null) return 0;
        if (frozen is { } f) return f;
        if (s.Failed) return s.FailedAtMs;
        if (s.Voice is null || s.Decoder is null) return s.StartAt * 1000;
        double t = s.SegmentStart + s.Voice.ConsumedFrames / (double)s.Decoder.SampleRate;
        double d = s.Decoder.Duration;
        return (d > 0 ? Math.Min(t, d) : t) * 1000;
    }

    private void Raise(Session s, MediaPlayerEvent type, MediaErrorCode code = MediaErrorCode.None)
    {
        lock (_gate)
            if (s.Generation == _generation) _events.Enqueue((type, code, s.Generation));
    }

    /// <summary>Restarts decoding at <paramref name="seconds"/>; caller holds the gate.</summary>
    private static void RestartAt(Session s, double seconds)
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
                ? HttpRangeSource.Open(new Uri(s.Path), cancel, NetworkPolicy)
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
                if (s.StartAt > 0) RestartAt(s, Math.Min(s.StartAt, Math.Max(0, decoder.Duration)));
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
            int n;
            try
            {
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
                n = decoder.Read(buffer);
            }
            catch (Exception e) when (e is IOException && voice.Buffered > 0 && readySent)
            {
                // The media broke off mid-way: what is decoded still plays, the error follows it.
                lock (_gate)
                {
                    if (s.SeekVersion != version) continue;
                    voice.EndOfInput = true;
                    s.PendingError = (e is MediaDecodeException ? MediaErrorCode.DecodeFailed : MediaErrorCode.LoadFailed, e.Message);
                }
                return;
            }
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
        if (AutoStart) PlayIfOpen(s);
    }

    private void PlayIfOpen(Session s)
    {
        lock (_gate)
        {
            if (s.Generation != _generation || s.Failed) return;
            s.WantPlay = true;
            if (s.Voice is not null) s.Voice.Playing = true;
        }
    }

    private void Fail(Session s, MediaErrorCode code, string text)
    {
        lock (_gate)
        {
            if (s.Generation != _generation || s.Failed) return;
            FailLocked(s, code, text);
        }
    }

    /// <summary>Marks the session failed and queues the error; caller holds the gate.</summary>
    private void FailLocked(Session s, MediaErrorCode code, string text)
    {
        // Sound that began since the last frame is announced before the error: once failed,
        // Update no longer looks at the voice, and the listener would never learn it had started.
        if (s.Voice?.TakeStarted() == true) _events.Enqueue((MediaPlayerEvent.Started, MediaErrorCode.None, s.Generation));
        EndBuffering(s);
        s.FailedAtMs = PositionMs(s);
        s.Failed = true;
        s.ErrorText = text;
        if (s.Voice is not null)
        {
            s.Voice.Playing = false;
            _backend().Mixer.Remove(s.Voice);
        }
        _events.Enqueue((MediaPlayerEvent.Error, code, s.Generation));
        // The play state at the failure is kept: a later Seek reopens playing if it was.
    }

    private sealed class Session(string path, int generation, int lossesAtOpen)
    {
        public string Path { get; } = path;
        public int Generation { get; } = generation;
        public int LossesAtOpen { get; } = lossesAtOpen;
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
        public (MediaErrorCode Code, string Text)? PendingError { get; set; }
        public double FailedAtMs { get; set; }
        public double StartAt { get; set; }
        public double SegmentStart { get; set; }
        public double SeekTarget { get; set; }
        public int SeekVersion { get; set; }
        public long DrySinceMs { get; set; }
        public bool BufferingShown { get; set; }
    }
}
