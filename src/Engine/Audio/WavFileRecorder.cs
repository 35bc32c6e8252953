namespace PemiLumo.Engine.Audio;

/// <summary>
/// Records the microphone into a 16-bit mono WAV file as it goes: samples land in a temp file beside
/// the target whose header is brought up to date every second, so a crash loses at most the last
/// second; the target (and any earlier recording there) is only replaced at <see cref="Stop"/>.
/// A microphone that stops sending sound pauses the recording, a file that cannot be written ends the
/// capture; both leave the target untouched and say why in <see cref="Fault"/> and <see cref="LastError"/>.
/// </summary>
public sealed class WavFileRecorder : IDisposable
{
    public const string TempSuffix = ".recording";
    private const int WriteIntervalMs = 100;
    private const int SyncIntervalMs = 1000;
    private const int PauseDrainMs = 500;

    private readonly Func<IAudioBackend> _backend;
    private readonly Func<string, Stream> _openFile;
    private readonly object _gate = new();
    private Session? _session;

    /// <param name="backend">Where the microphone comes from; the process's audio system by default.</param>
    /// <param name="openFile">Creates the temp file; tests pass a stream that fills up like a full disk.</param>
    public WavFileRecorder(Func<IAudioBackend>? backend = null, Func<string, Stream>? openFile = null)
    {
        _backend = backend ?? (() => AudioSystem.Backend);
        _openFile = openFile ?? (p => new FileStream(p, FileMode.Create, FileAccess.ReadWrite, FileShare.Read, 1 << 16));
    }

    /// <summary>Rate of the next recordings, Hz.</summary>
    public int SampleRate { get; set; } = 11025;

    /// <summary>Microphone to use; null or empty = the default one.</summary>
    public string? DeviceName { get; set; }

    /// <summary>Why the last operation failed, or why recording stopped by itself.</summary>
    public string? LastError { get; private set; }

    /// <summary>
    /// Why the last start or resume failed, or why the current recording stopped by itself; None after a
    /// successful start or resume, and after <see cref="Stop"/> or <see cref="Cancel"/>.
    /// </summary>
    public RecorderFault Fault { get { lock (_gate) return _fault; } }

    /// <summary>A microphone that sends nothing for this long counts as gone: the recording pauses.</summary>
    public TimeSpan MicrophoneTimeout { get; set; } = TimeSpan.FromSeconds(2.5);

    private RecorderFault _fault;

    public RecorderState State { get { lock (_gate) return _session?.State ?? RecorderState.Idle; } }

    public bool IsRecording => State == RecorderState.Recording;

    /// <summary>Samples written to disk in the current (or last) recording.</summary>
    public long SamplesWritten { get { lock (_gate) return _session?.Written ?? _lastWritten; } }

    /// <summary>Samples lost because the writer fell behind.</summary>
    public long DroppedSamples { get { lock (_gate) return _session?.Dropped ?? _lastDropped; } }

    /// <summary>Peak level 0..1 of the latest captured block (for a meter).</summary>
    public float Level { get { lock (_gate) return _session?.Level ?? 0f; } }

    /// <summary>Name of the microphone in use.</summary>
    public string? ActiveDevice { get { lock (_gate) return _session?.DeviceName; } }

    private long _lastWritten;
    private long _lastDropped;

    public static string TempPathFor(string target) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".", "." + Path.GetFileName(target) + TempSuffix);

    /// <summary>Starts recording into <paramref name="path"/>; false (see <see cref="LastError"/>) when nothing records.</summary>
    public bool Start(string path)
    {
        // A recording still paused or running counts for nothing once a new one starts.
        Cancel();
        lock (_gate)
        {
            LastError = null;
            _fault = RecorderFault.None;
            string target;
            try
            {
                target = Path.GetFullPath(path);
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                LastError = $"cannot create the folder of {path}: {e.Message}";
                _fault = RecorderFault.WriteFailed;
                return false;
            }
            string temp = TempPathFor(target);
            Stream file;
            try
            {
                file = _openFile(temp);
                file.Write(new byte[WavHeader.Size]);
                file.Flush();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                LastError = $"cannot write a recording into {Path.GetDirectoryName(target)}: {e.Message}";
                _fault = RecorderFault.WriteFailed;
                TryDelete(temp);
                return false;
            }
            var session = new Session(this, target, temp, file, SampleRate);
            string? error = session.OpenMicrophone(DeviceName);
            if (error is not null)
            {
                session.Discard();
                session.Dispose();
                LastError = error;
                _fault = RecorderFault.NoMicrophone;
                return false;
            }
            _session = session;
            session.StartWriter();
            return true;
        }
    }

    public void Pause()
    {
        lock (_gate) _session?.Pause();
    }

    /// <summary>Continues a paused recording into the same file; a recording whose file failed stays paused.</summary>
    public void Resume()
    {
        lock (_gate)
        {
            if (_session?.State != RecorderState.Paused) return;
            if (_session.Failed)
            {
                _fault = RecorderFault.WriteFailed;
                return;
            }
            string? error = _session.OpenMicrophone(DeviceName);
            if (error is not null)
            {
                LastError = error;
                _fault = RecorderFault.NoMicrophone;
                return;
            }
            _fault = RecorderFault.None;
        }
    }

    /// <summary>Finishes the file at the target path; false when there was nothing to stop or the file could not be finished.</summary>
    public bool Stop()
    {
        Session? session;
        lock (_gate)
        {
            session = _session;
            _session = null;
        }
        if (session is null) return false;
        string? error = session.Finish();
        session.Dispose();
        lock (_gate)
        {
            Remember(session);
            _fault = RecorderFault.None;
            if (error is not null) LastError = error;
        }
        return error is null;
    }

    /// <summary>Ends the recording and removes its partial file; an earlier file at the target stays.</summary>
    public void Cancel()
    {
        Session? session;
        lock (_gate)
        {
            session = _session;
            _session = null;
        }
        if (session is null) return;
        session.Discard();
        session.Dispose();
        lock (_gate)
        {
            Remember(session);
            _fault = RecorderFault.None;
        }
    }

    private void Remember(Session s)
    {
        _lastWritten = s.Written;
        _lastDropped = s.Dropped;
    }

    /// <summary>Turns the temp file an interrupted recording left beside <paramref name="target"/> into the target file; true when one was recovered.</summary>
    public static bool RecoverInterrupted(string target)
    {
        string temp = TempPathFor(target);
        if (!File.Exists(temp)) return false;
        try
        {
            using (var fs = new FileStream(temp, FileMode.Open, FileAccess.ReadWrite))
            {
                long data = fs.Length - WavHeader.Size;
                if (data < 2) { fs.Dispose(); File.Delete(temp); return false; }
                var header = new byte[WavHeader.Size];
                fs.ReadExactly(header);
                int rate = BitConverter.ToInt32(header, 24);
                if (!header.AsSpan(0, 4).SequenceEqual("RIFF"u8) || rate <= 0) { fs.Dispose(); File.Delete(temp); return false; }
                data -= data % 2;
                WavHeader.Write(header, rate, 1, data);
                fs.Position = 0;
                fs.Write(header);
                fs.SetLength(WavHeader.Size + data);
            }
            File.Move(temp, target, true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    public void Dispose() => Cancel();

    private static void TryDelete(string path)
    {
        try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>One recording: microphone → ring → writer thread → temp file.</summary>
    private sealed class Session : IDisposable
    {
        [System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2213", Justification = "the recorder that owns this session")]
        private readonly WavFileRecorder _owner;
        private readonly string _target;
        private readonly string _temp;
        private readonly Stream _file;
        private readonly int _rate;
        private readonly SampleRing _ring;
        private readonly ManualResetEventSlim _wake = new(false);
        private ICaptureStream? _mic;
        private Thread? _writer;
        private volatile bool _ending;
        private volatile bool _failed;
        private long _written;
        private float _level;
        private long _lastHeard;
        private int _heardAny;
        private volatile bool _draining;

        public Session(WavFileRecorder owner, string target, string temp, Stream file, int rate)
        {
            _owner = owner;
            _target = target;
            _temp = temp;
            _file = file;
            _rate = rate;
            _ring = new SampleRing(Math.Max(rate * 8, 4096));
        }

        public RecorderState State { get; private set; } = RecorderState.Recording;

        /// <summary>The file could not be written: nothing more is captured; what was written can still be finished or discarded.</summary>
        public bool Failed => _failed;

        public long Written => Interlocked.Read(ref _written);

        public long Dropped => _ring.Dropped;

        public float Level => Volatile.Read(ref _level);

        public string? DeviceName { get; private set; }

        /// <summary>Opens the microphone; called under the owner's lock.</summary>
        public string? OpenMicrophone(string? device)
        {
            Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
            var opened = _owner._backend().OpenCapture(device, _rate, 1, OnSamples);
            if (!opened.Ok) return opened.Error;
            _mic = opened.Stream;
            DeviceName = opened.Stream!.DeviceName;
            Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
            State = RecorderState.Recording;
            return null;
        }

        private void OnSamples(ReadOnlySpan<float> samples)
        {
            if (_failed) return;
            _ring.Write(samples);
            Interlocked.Exchange(ref _lastHeard, Environment.TickCount64);
            // The first sound goes to disk at once, so the recording is known to run as soon as it does.
            if (Interlocked.Exchange(ref _heardAny, 1) == 0) _wake.Set();
            float peak = 0;
            foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
            Volatile.Write(ref _level, peak);
        }

        /// <summary>Closes the microphone and pauses; what was heard before is on disk when it returns. Called under the owner's lock.</summary>
        public void Pause()
        {
            if (State != RecorderState.Recording) return;
            _mic?.Dispose();
            _mic = null;
            Volatile.Write(ref _level, 0f);
            State = RecorderState.Paused;
            // The writer drains the ring at once; a writer that is itself waiting for the lock is not waited for long.
            _wake.Set();
            if (Thread.CurrentThread == _writer) return;
            var deadline = Environment.TickCount64 + PauseDrainMs;
            while ((_ring.Count > 0 || _draining) && !_failed && Environment.TickCount64 < deadline) Thread.Sleep(1);
        }

        public void StartWriter()
        {
            _writer = new Thread(WriteLoop) { IsBackground = true, Name = "wav-recorder" };
            _writer.Start();
        }

        private void WriteLoop()
        {
            var floats = new float[Math.Max(_rate / 5, 1024)];
            var bytes = new byte[floats.Length * 2];
            var lastSync = Environment.TickCount64;
            while (true)
            {
                bool ending = _ending;
                int n;
                _draining = true;
                while ((n = _ring.Read(floats)) > 0)
                {
                    for (int i = 0; i < n; i++)
                    {
                        short v = WavHeader.ToPcm16(floats[i]);
                        bytes[2 * i] = (byte)v;
                        bytes[2 * i + 1] = (byte)(v >> 8);
                    }
                    if (!TryWrite(bytes.AsSpan(0, n * 2))) return;
                    Interlocked.Add(ref _written, n);
                }
                _draining = false;
                if (ending) return;
                if (Environment.TickCount64 - lastSync >= SyncIntervalMs)
                {
                    if (!TrySync()) return;
                    lastSync = Environment.TickCount64;
                }
                WatchMicrophone();
                _wake.Wait(WriteIntervalMs);
                if (!_ending) _wake.Reset();
            }
        }

        /// <summary>A microphone that has gone quiet for longer than the timeout is gone: pause, keep what was written.</summary>
        private void WatchMicrophone()
        {
            long silentMs = Environment.TickCount64 - Interlocked.Read(ref _lastHeard);
            if (silentMs < _owner.MicrophoneTimeout.TotalMilliseconds) return;
            lock (_owner._gate)
            {
                if (_ending || State != RecorderState.Recording || !ReferenceEquals(_owner._session, this)) return;
                silentMs = Environment.TickCount64 - Interlocked.Read(ref _lastHeard);
                if (silentMs < _owner.MicrophoneTimeout.TotalMilliseconds) return;
                Pause();
                _owner._fault = RecorderFault.NoMicrophone;
                _owner.LastError = $"the microphone {DeviceName} sent no sound for {silentMs / 1000.0:0.0} s; the recording is paused with {Written / (double)_rate:0.0} s";
            }
        }

        private bool TryWrite(ReadOnlySpan<byte> data)
        {
            try
            {
                _file.Write(data);
                return true;
            }
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                FailDuringRecording(e);
                return false;
            }
        }

        private bool TrySync()
        {
            try
            {
                WriteHeader();
                if (_file is FileStream fs) fs.Flush(true); else _file.Flush();
                return true;
            }
            catch (Exception e) when (e is IOException or NotSupportedException or ObjectDisposedException)
            {
                FailDuringRecording(e);
                return false;
            }
        }

        private void WriteHeader()
        {
            var header = new byte[WavHeader.Size];
            WavHeader.Write(header, _rate, 1, Written * 2);
            long end = WavHeader.Size + Written * 2;
            _file.Position = 0;
            _file.Write(header);
            _file.Position = end;
        }

        /// <summary>
        /// The disk filled up (or the file went away): capture ends and the recording stays paused with what was
        /// written, for the caller to finish (<see cref="Stop"/>) or throw away (<see cref="Cancel"/>).
        /// </summary>
        private void FailDuringRecording(Exception e)
        {
            _failed = true;
            if (_ending) return;
            lock (_owner._gate)
            {
                if (!ReferenceEquals(_owner._session, this)) return;
                _mic?.Dispose();
                _mic = null;
                Volatile.Write(ref _level, 0f);
                State = RecorderState.Paused;
                _owner._fault = RecorderFault.WriteFailed;
                _owner.LastError = $"recording stopped: the file could not be written ({e.Message}); {Written / (double)_rate:0.0} s were written";
            }
        }

        /// <summary>Releases the writer's wake-up event, once the session is finished or discarded (its writer has ended).</summary>
        public void Dispose()
        {
            _wake.Dispose();
            try { _file.Dispose(); } catch (IOException) { }
        }

        /// <summary>Stops capture, writes what is left, fixes the header and renames the file into place.</summary>
        public string? Finish()
        {
            _mic?.Dispose();
            _mic = null;
            EndWriter();
            return Close();
        }

        public void Discard()
        {
            _mic?.Dispose();
            _mic = null;
            _failed = true;
            EndWriter();
            try { _file.Dispose(); } catch (Exception e) when (e is IOException) { }
            TryDelete(_temp);
        }

        private void EndWriter()
        {
            _ending = true;
            _wake.Set();
            if (_writer is not null && Thread.CurrentThread != _writer) _writer.Join();
        }

        private string? Close()
        {
            try
            {
                try
                {
                    _file.SetLength(WavHeader.Size + Written * 2);
                    WriteHeader();
                    if (_file is FileStream fs) fs.Flush(true); else _file.Flush();
                }
                finally
                {
                    _file.Dispose();
                }
                if (File.Exists(_temp)) File.Move(_temp, _target, true);
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                return $"the recording could not be finished at {_target}: {e.Message}";
            }
        }
    }
}
