using PemiLumo.Server.Hosting;

namespace PemiLumo.Server.Auth;

/// <summary>The server has as many password checks running and waiting as it takes; the caller answers "try again".</summary>
public sealed class ServerBusyException() : Exception("password checks are at capacity");

/// <summary>
/// Runs password hashing on threads of its own, at most <see cref="Workers"/> at once (cores − 1 by default) with a short
/// queue; past that an attempt is refused at once instead of waiting, so a flood of logins leaves a core and the thread
/// pool to every other request. A per-instance rate also caps how many checks start each second.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "lives as long as the server; checks still running release their place while it stops")]
public sealed class PasswordWork
{
    readonly SemaphoreSlim _running;
    readonly int _capacity;
    readonly ServerSettings _settings;
    readonly Lock _bucketGate = new();
    double _tokens;
    long _filled;
    int _admitted;

    public PasswordWork(ServerSettings settings)
    {
        _settings = settings;
        Workers = settings.PasswordWorkers > 0 ? settings.PasswordWorkers : Math.Max(1, Environment.ProcessorCount - 1);
        _capacity = Workers + Math.Max(0, settings.PasswordQueue);
        _running = new SemaphoreSlim(Workers);
        _tokens = Rate;
        _filled = settings.Clock.GetUtcNow().UtcTicks;
    }

    public int Workers { get; }

    /// <summary>Checks that may start per second (and the burst), per instance.</summary>
    double Rate => _settings.LoginsPerSecond > 0 ? _settings.LoginsPerSecond : 10.0 * Environment.ProcessorCount;

    /// <summary>A place among the running and waiting checks, or null when there is none (or the rate is spent).</summary>
    public Ticket? TryEnter()
    {
        // A place first: a refused attempt spends none of the rate.
        if (Interlocked.Increment(ref _admitted) > _capacity || !TakeToken())
        {
            Interlocked.Decrement(ref _admitted);
            return null;
        }
        return new Ticket(this);
    }

    /// <summary>Runs <paramref name="work"/> with a place held by <paramref name="ticket"/>, or with one taken now
    /// (<see cref="ServerBusyException"/> when there is none).</summary>
    public async Task<T> RunAsync<T>(Ticket? ticket, Func<T> work)
    {
        using var own = ticket is null ? TryEnter() ?? throw new ServerBusyException() : null;
        await _running.WaitAsync();
        try
        {
            // A thread of its own: hashing never holds a pool thread that requests are waiting for. Below the requests'
            // priority, so a flood of checks takes the cores only when nothing else wants them (where the system lets a
            // process lower a thread's priority).
            return await Task.Factory.StartNew(() =>
            {
                Thread.CurrentThread.Priority = ThreadPriority.BelowNormal;
                return work();
            }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        finally
        {
            _running.Release();
        }
    }

    /// <summary>
    /// Whether a check could be admitted now, by a look that takes nothing and no lock: a flood's refusals are answered
    /// on it before they cost anything. <see cref="TryEnter"/> still decides for every attempt let through.
    /// </summary>
    public bool HasRoom => Volatile.Read(ref _admitted) < _capacity && TokensAt(_settings.Clock.GetUtcNow().UtcTicks) >= 1;

    double TokensAt(long now)
    {
        var filled = Volatile.Read(ref _filled);
        var tokens = Volatile.Read(ref _tokens);
        var rate = Rate;
        return now > filled ? Math.Min(rate, tokens + TimeSpan.FromTicks(now - filled).TotalSeconds * rate) : tokens;
    }

    bool TakeToken()
    {
        lock (_bucketGate)
        {
            var now = _settings.Clock.GetUtcNow().UtcTicks;
            var tokens = TokensAt(now);
            Volatile.Write(ref _filled, now);
            if (tokens < 1)
            {
                Volatile.Write(ref _tokens, tokens);
                return false;
            }
            Volatile.Write(ref _tokens, tokens - 1);
            return true;
        }
    }

    /// <summary>One admitted check; disposing it frees the place.</summary>
    public sealed class Ticket : IDisposable
    {
        PasswordWork? _owner;

        internal Ticket(PasswordWork owner) => _owner = owner;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref _owner, null) is { } owner)
                Interlocked.Decrement(ref owner._admitted);
        }
    }
}
