using System.Collections.Concurrent;
using OpenCvSharp;
using PemiLumo.Engine;

namespace TavrinARForUnity;

/// <summary>
/// The matching thread of the AR manager: always matches the newest camera frame handed to it, drops the
/// older ones, and leaves each pass's results for the main thread to take.
/// </summary>
public sealed class ARMatchingWorker : IDisposable
{
    const int PollMilliseconds = 10;

    /// <summary>
    /// About 30 s of camera frames. Every pass frees all the native buffers it took, in sizes that change with the
    /// frame, and the C heap keeps the freed pages: the process grows by a few per cent before it settles. A trim every
    /// so many passes (about a millisecond) keeps it where it started.
    /// </summary>
    public const int DefaultPassesBetweenTrims = 900;

    readonly Func<Mat, List<TavrinARMatchingInfo>?> _match;
    readonly ConcurrentBag<Mat> _spare = [];
    Mat? _cameraMat;
    List<TavrinARMatchingInfo>? _matchingInfos;
    Thread? _thread;
    volatile bool _isRunning;
    long _passes;
    int _busy;

    /// <param name="match">One matching pass over a frame; null when it shows no page.</param>
    public ARMatchingWorker(Func<Mat, List<TavrinARMatchingInfo>?> match) => _match = match;

    /// <summary>The detector's pass: search the frame, scaled and then where a page may be, against every page.</summary>
    public static ARMatchingWorker ForDetector(Func<Size> scaledSize) => new(frame => TavrinARDetector.FindPages(frame, scaledSize()));

    /// <summary>Raised on the matching thread at the end of every pass, found or not.</summary>
    public event Action? PassFinished;

    /// <summary>Raised on the matching thread when a pass throws; the worker goes on with the next frame.</summary>
    public event Action<Exception>? PassFailed;

    /// <summary>Passes after which the C heap's free pages go back to the system (<see cref="NativeHeap"/>), and when the thread ends; 0 never.</summary>
    public int PassesBetweenTrims { get; init; } = DefaultPassesBetweenTrims;

    /// <summary>Finished passes so far.</summary>
    public long Passes => Interlocked.Read(ref _passes);

    public bool IsRunning => _isRunning;

    /// <summary>Whether a pass is in progress.</summary>
    public bool IsBusy => Volatile.Read(ref _busy) != 0;

    /// <summary>Starts the thread; a previous one is waited for first, so at most one runs.</summary>
    public void Start()
    {
        Stop();
        ClearShared();
        _isRunning = true;
        _thread = new Thread(Run) { IsBackground = true, Name = "AR matching" };
        _thread.Start();
    }

    /// <summary>Ends the thread after its current pass and waits for it.</summary>
    public void Stop()
    {
        _isRunning = false;
        _thread?.Join();
        _thread = null;
        ClearShared();
    }

    /// <summary>Hands a copy of the newest frame to the thread (main thread); a frame not yet taken is dropped.</summary>
    public void Offer(Action<Mat> fill)
    {
        var mat = _spare.TryTake(out var m) ? m : new Mat();
        fill(mat);
        Recycle(Interlocked.Exchange(ref _cameraMat, mat));
    }

    /// <summary>The results of the last pass, once (main thread); null when none are waiting.</summary>
    public List<TavrinARMatchingInfo>? TakeResults() => Interlocked.Exchange(ref _matchingInfos, null);

    void Run()
    {
        while (_isRunning)
        {
            Thread.Sleep(PollMilliseconds);
            if (Volatile.Read(ref _matchingInfos) is not null) continue;
            var frame = Interlocked.Exchange(ref _cameraMat, null);
            if (frame is null) continue;
            Volatile.Write(ref _busy, 1);
            try
            {
                var infos = _match(frame);
                if (infos is not null) Volatile.Write(ref _matchingInfos, infos);
            }
            catch (Exception e)
            {
                PassFailed?.Invoke(e);
            }
            finally
            {
                Recycle(frame);
                Volatile.Write(ref _busy, 0);
            }
            long passes = Interlocked.Increment(ref _passes);
            if (PassesBetweenTrims > 0 && passes % PassesBetweenTrims == 0) NativeHeap.Trim();
            PassFinished?.Invoke();
        }
        if (PassesBetweenTrims > 0) NativeHeap.Trim();
    }

    void Recycle(Mat? mat)
    {
        if (mat is null) return;
        // a couple of buffers cover the hand-over; more would only hold memory
        if (_spare.Count < 3) _spare.Add(mat);
        else mat.Dispose();
    }

    void ClearShared()
    {
        Recycle(Interlocked.Exchange(ref _cameraMat, null));
        Interlocked.Exchange(ref _matchingInfos, null);
    }

    public void Dispose()
    {
        Stop();
        while (_spare.TryTake(out var m)) m.Dispose();
    }
}
