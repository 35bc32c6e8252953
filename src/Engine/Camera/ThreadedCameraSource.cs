using OpenCvSharp;

namespace PemiLumo.Engine.Camera;

/// <summary>
/// A camera whose frames are produced on a thread of its own; the main thread only ever copies the newest one.
/// A device that stops delivering is reported as lost and reopened now and then.
/// </summary>
public abstract class ThreadedCameraSource : ICameraSource
{
    const int FailuresBeforeLost = 15;
    static readonly TimeSpan ReopenInterval = TimeSpan.FromSeconds(2);

    // Per-frame picture work is a few small jobs 30 times a second: OpenCV's pool spends more time spinning between
    // them than it saves (on 15 cores the virtual camera took 150 % of a core with a worker per core, 80 % with 4; with
    // the camera's and the matching thread's work each done on its own thread, the whole ARMain screen took 90 % of a
    // core against 113 % with 4 workers, and the page was found as fast).
    const int PictureWorkers = 1;
    static int _workersLimited;

    readonly Lock _frameLock = new();
    Mat _newest = new();
    long _produced;
    long _seenByMain;
    Thread? _thread;
    volatile bool _running;
    volatile bool _playing;
    volatile CameraState _state = CameraState.NotInitialized;
    volatile bool _openedSignal;
    bool _initializedRaised;
    int _width, _height;
    double _measuredFps;
    readonly long[] _frameTimes = new long[31];

    public abstract string Description { get; }
    public CameraState State => _state;
    public virtual string StatusText => _state switch
    {
        CameraState.Unavailable => "카메라를 열 수 없어요. 카메라가 연결되어 있는지 확인해 주세요.",
        CameraState.Lost => "카메라 연결이 끊겼어요. 다시 연결하는 중이에요.",
        CameraState.Initializing or CameraState.NotInitialized => "카메라를 준비하는 중이에요.",
        _ => "",
    };

    public event Action? Initialized;
    public bool IsInitialized => _initializedRaised;
    public bool IsPlaying => _playing && _state == CameraState.Playing;
    public bool DidUpdateThisFrame { get; private set; }
    public int Width => _width;
    public int Height => _height;
    public long FrameCount => Interlocked.Read(ref _produced);
    public virtual string FormatText => _width > 0 ? $"{_width}x{_height}" : "";
    public double MeasuredFps => Volatile.Read(ref _measuredFps);
    public virtual bool IsFrontFacing => false;
    public bool FlipHorizontal { get; set; }

    protected int RequestedWidth { get; private set; } = 1280;
    protected int RequestedHeight { get; private set; } = 800;

    /// <summary>Time between two frames the producer aims for.</summary>
    protected virtual TimeSpan FrameInterval => TimeSpan.FromSeconds(1.0 / 30);

    /// <summary>Opens the device on the producer thread; false when it is not there.</summary>
    protected abstract bool Open();

    /// <summary>Produces the next frame as RGBA into <paramref name="rgba"/>; false when the device gave nothing.</summary>
    protected abstract bool Read(Mat rgba);

    /// <summary>Releases the device on the producer thread.</summary>
    protected abstract void Close();

    public void Initialize(int requestedWidth, int requestedHeight)
    {
        if (_thread is not null) return;
        if (Interlocked.Exchange(ref _workersLimited, 1) == 0 && Cv2.GetNumThreads() > PictureWorkers)
            Cv2.SetNumThreads(PictureWorkers);
        RequestedWidth = requestedWidth;
        RequestedHeight = requestedHeight;
        _state = CameraState.Initializing;
        _running = true;
        _playing = true;
        ProducerStopped = false;
        _thread = new Thread(ProducerLoop) { IsBackground = true, Name = $"camera {Description}" };
        _thread.Start();
    }

    /// <summary>
    /// Delivers frames again. The picture taken just before the stop is not handed out as new: what stood in front
    /// of the camera then (a book already handled) may be gone.
    /// </summary>
    public void Play()
    {
        if (!_playing) _seenByMain = Interlocked.Read(ref _produced);
        _playing = true;
    }

    public void Stop() => _playing = false;

    public void Update()
    {
        // raised once the first frame is there, so that its size is known to the listeners
        if (_openedSignal && !_initializedRaised && Interlocked.Read(ref _produced) > 0)
        {
            _initializedRaised = true;
            Initialized?.Invoke();
        }
        long produced = Interlocked.Read(ref _produced);
        DidUpdateThisFrame = _playing && produced != _seenByMain;
        _seenByMain = produced;
    }

    public bool CopyFrameTo(Mat rgba)
    {
        lock (_frameLock)
        {
            if (_newest.IsDisposed || _newest.Empty()) return false;
            _newest.CopyTo(rgba);
            return true;
        }
    }

    void ProducerLoop()
    {
        var scratch = new Mat();
        var flipped = new Mat();
        try
        {
            Produce(ref scratch, ref flipped);
        }
        finally
        {
            scratch.Dispose();
            flipped.Dispose();
        }
    }

    void Produce(ref Mat scratch, ref Mat flipped)
    {
        bool open = TryOpen();
        if (!open) _state = CameraState.Unavailable;
        int failures = 0;
        DateTime lastReopen = DateTime.UtcNow;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan next = TimeSpan.Zero;
        while (_running)
        {
            if (!open)
            {
                if (DateTime.UtcNow - lastReopen >= ReopenInterval)
                {
                    lastReopen = DateTime.UtcNow;
                    open = TryOpen();
                }
                Thread.Sleep(50);
                continue;
            }
            if (!_playing)
            {
                Thread.Sleep(10);
                continue;
            }
            bool ok;
            try
            {
                ok = Read(scratch) && !scratch.Empty() && scratch.Type() == MatType.CV_8UC4;
            }
            catch (Exception)
            {
                ok = false;
            }
            if (ok)
            {
                failures = 0;
                if (FlipHorizontal)
                {
                    Cv2.Flip(scratch, flipped, FlipMode.Y);
                    (scratch, flipped) = (flipped, scratch);
                }
                // the frame just made becomes the newest and the newest's buffer takes the next one: no copy
                lock (_frameLock)
                {
                    (_newest, scratch) = (scratch, _newest);
                    _width = _newest.Cols;
                    _height = _newest.Rows;
                }
                NoteFrameTime(Interlocked.Increment(ref _produced));
                _state = CameraState.Playing;
            }
            else if (++failures >= FailuresBeforeLost)
            {
                _state = CameraState.Lost;
                SafeClose();
                open = false;
                lastReopen = DateTime.UtcNow;
                failures = 0;
            }
            next += FrameInterval;
            var wait = next - clock.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
            else if (wait < -FrameInterval * 4) next = clock.Elapsed;
        }
        SafeClose();
    }

    /// <summary>The rate over the last 30 frames (producer thread).</summary>
    void NoteFrameTime(long frame)
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        int slots = _frameTimes.Length;
        _frameTimes[frame % slots] = now;
        long span = Math.Min(frame - 1, slots - 1);
        if (span <= 0) return;
        long then = _frameTimes[(frame - span) % slots];
        double seconds = (double)(now - then) / System.Diagnostics.Stopwatch.Frequency;
        if (seconds > 0) Volatile.Write(ref _measuredFps, span / seconds);
    }

    bool TryOpen()
    {
        bool ok;
        try
        {
            ok = Open();
        }
        catch (Exception)
        {
            ok = false;
        }
        if (ok)
        {
            _state = CameraState.Playing;
            _openedSignal = true;
        }
        return ok;
    }

    void SafeClose()
    {
        try
        {
            Close();
        }
        catch (Exception)
        {
            // A device that vanished may fail to release; nothing is left to do with it.
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Whether the producer thread has ended (or never ran): what it works with may then be released.</summary>
    protected bool ProducerStopped { get; private set; } = true;

    /// <summary>Stops the producer thread and releases the newest frame; an override releases its own pictures after calling this, when <see cref="ProducerStopped"/>.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        _running = false;
        ProducerStopped = _thread?.Join(TimeSpan.FromSeconds(3)) ?? true;
        _thread = null;
        lock (_frameLock) _newest.Dispose();
    }
}
