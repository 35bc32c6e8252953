using System.Threading.Tasks.Sources;

namespace PemiLumo.Server.Api;

/// <summary>
/// Lets at most a given number of holders through at once; the others wait their turn in order, holding no thread and
/// allocating nothing once the gate has seen as many waiters as it ever will (their places are reused).
/// </summary>
public sealed class AsyncGate
{
    readonly Lock _lock = new();
    readonly Queue<Waiter> _waiting = new();
    readonly Stack<Waiter> _spare = new();
    int _free;

    public AsyncGate(int slots)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(slots, 1);
        _free = slots;
    }

    /// <summary>Completes once the caller holds a place; give it back with <see cref="Leave"/>.</summary>
    public ValueTask EnterAsync()
    {
        lock (_lock)
        {
            if (_free > 0)
            {
                _free--;
                return ValueTask.CompletedTask;
            }
            var waiter = _spare.TryPop(out var spare) ? spare : new Waiter(this);
            _waiting.Enqueue(waiter);
            return new ValueTask(waiter, waiter.Version);
        }
    }

    /// <summary>Gives the place back, to the longest waiter if there is one.</summary>
    public void Leave()
    {
        Waiter? next;
        lock (_lock)
        {
            if (!_waiting.TryDequeue(out next))
            {
                _free++;
                return;
            }
        }
        next.Admit();
    }

    void Return(Waiter waiter)
    {
        lock (_lock)
            _spare.Push(waiter);
    }

    sealed class Waiter(AsyncGate gate) : IValueTaskSource
    {
        ManualResetValueTaskSourceCore<bool> _core = new() { RunContinuationsAsynchronously = true };

        public short Version => _core.Version;

        public void Admit() => _core.SetResult(true);

        public void GetResult(short token)
        {
            _core.GetResult(token);
            _core.Reset();
            gate.Return(this);
        }

        public ValueTaskSourceStatus GetStatus(short token) => _core.GetStatus(token);

        public void OnCompleted(Action<object?> continuation, object? state, short token, ValueTaskSourceOnCompletedFlags flags) =>
            _core.OnCompleted(continuation, state, token, flags);
    }
}
