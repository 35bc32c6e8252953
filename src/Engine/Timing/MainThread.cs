using System.Collections.Concurrent;

namespace PemiLumo.Engine;

/// <summary>
/// The engine's main-thread context. Installed while a frame runs, so <c>await</c> inside
/// components resumes on the main thread; posted work runs once per frame.
/// </summary>
public sealed class MainThread : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private int _threadId = Environment.CurrentManagedThreadId;

    /// <summary>The context of the running engine.</summary>
    public static MainThread Instance => EngineRuntime.Current.MainThread;

    /// <summary>Whether the caller is on the thread that runs the frames.</summary>
    public static bool IsMainThread => Environment.CurrentManagedThreadId == Instance._threadId;

    /// <summary>Queues an action to run on the main thread during the next frame.</summary>
    public static void Run(Action action) => Instance.Post(_ => action(), null);

    public override void Post(SendOrPostCallback d, object? state) => _queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _threadId) { d(state); return; }
        using var done = new ManualResetEventSlim();
        Exception? error = null;
        Post(_ => { try { d(state); } catch (Exception e) { error = e; } finally { done.Set(); } }, null);
        done.Wait();
        if (error != null) throw new AggregateException(error);
    }

    public override SynchronizationContext CreateCopy() => this;

    internal void BindToCurrentThread() => _threadId = Environment.CurrentManagedThreadId;

    /// <summary>Runs what was queued before this call; work queued meanwhile waits for the next frame.</summary>
    internal void Pump()
    {
        var n = _queue.Count;
        for (var i = 0; i < n && _queue.TryDequeue(out var item); i++)
        {
            try { item.Callback(item.State); }
            catch (Exception e) { Debug.LogException(e, "Main-thread continuation failed"); }
        }
    }
}
