using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace PemiLumo.Server.Data;

/// <summary>
/// Watches the changes of every instance on one PostgreSQL database. The store's writes of sessions and readings send a
/// notification on <see cref="Channel"/> inside their own transaction; this feed listens on connections of its own and
/// passes each one to the lookup cache. A catch-up runs a trivial query on a listening connection: PostgreSQL sends
/// every notification committed before that query ahead of its answer, so once it answers, no change made before the
/// request came in is still unseen. Callers waiting at the same time share one such query, and each connection has a
/// thread of its own, so an answer is read the moment it arrives instead of waiting behind the requests for a pool
/// thread. While no connection listens, or the queries are slow, every catch-up answers false (the cache reads the
/// database), and the cache starts empty whenever a connection starts listening.
/// </summary>
public sealed partial class PostgresChangeFeed : IHostedService, IStoreChangeFeed, IDisposable
{
    public const string Channel = "pemilumo_changes";
    public const string SessionPrefix = "s:";
    public const string ReadingsPrefix = "r:";

    /// <summary>The application name of the feed's connections, as pg_stat_activity shows it.</summary>
    public const string ApplicationName = "pemilumo-changes";

    // Two connections: a new round's query can go out while the previous one is still on its way.
    const int LinkCount = 2;

    static readonly TimeSpan IdleFence = TimeSpan.FromSeconds(1);
    static readonly long SlowFence = Stopwatch.Frequency / 4;
    static readonly TimeSpan WatchEvery = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(100);
    static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(5);

    /// <summary>Callers waiting for the same catch-up query.</summary>
    sealed class Round
    {
        public readonly TaskCompletionSource<bool> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public readonly long Created = Stopwatch.GetTimestamp();
    }

    /// <summary>One listening connection and the round whose query it has sent.</summary>
    sealed class Link
    {
        public volatile Round? InFlight;
        public long SentAt;
        public Thread? Thread;
    }

    readonly string _connectionString;
    readonly ILogger<PostgresChangeFeed> _log;
    readonly Link[] _links = [.. Enumerable.Range(0, LinkCount).Select(_ => new Link())];
    readonly SemaphoreSlim _wake = new(0);
    readonly ManualResetEventSlim _stopped = new();
    readonly Timer _watchdog;
    IStoreChangeObserver? _observer;
    // The round callers join now; no query has been sent for it yet.
    Round? _next;
    int _listening;
    // When the latest answered catch-up query had been sent: every change committed before then has been seen.
    long _caughtUpAt;
    int _lost;

    public PostgresChangeFeed(string connectionString, ILogger<PostgresChangeFeed> log)
    {
        _connectionString = new NpgsqlConnectionStringBuilder(connectionString)
        {
            Pooling = false,
            ApplicationName = ApplicationName,
            Timeout = 5,
            // A link that died without a word is found by the queries' own time-out.
            CommandTimeout = 5,
        }.ConnectionString;
        _log = log;
        _watchdog = new Timer(_ => FailSlow());
    }

    public bool IsLive => Volatile.Read(ref _listening) > 0;

    public void Subscribe(IStoreChangeObserver observer) => _observer = observer;

    public ValueTask<bool> CatchUpAsync(long since)
    {
        if (!IsLive)
            return new ValueTask<bool>(false);
        if (Volatile.Read(ref _caughtUpAt) >= since)
            return new ValueTask<bool>(true);
        var round = Volatile.Read(ref _next);
        if (round is null)
        {
            var fresh = new Round();
            round = Interlocked.CompareExchange(ref _next, fresh, null) ?? fresh;
            if (round == fresh)
                _wake.Release();
        }
        else if (Stopwatch.GetTimestamp() - round.Created > SlowFence)
            return new ValueTask<bool>(false);
        return new ValueTask<bool>(round.Done.Task);
    }

    public Task StartAsync(CancellationToken cancellationToken)
    {
        foreach (var link in _links)
        {
            link.Thread = new Thread(() => Run(link)) { IsBackground = true, Name = "change feed" };
            link.Thread.Start();
        }
        _watchdog.Change(WatchEvery, WatchEvery);
        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        _stopped.Set();
        _wake.Release(LinkCount);
        _watchdog.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
        foreach (var link in _links)
            link.Thread?.Join(TimeSpan.FromSeconds(2));
        FailSlow(everything: true);
        return Task.CompletedTask;
    }

    void Run(Link link)
    {
        // The thread everyone's catch-up waits for does little work: it goes first when the cores are busy (where the
        // system lets a process raise a thread's priority).
        try { Thread.CurrentThread.Priority = ThreadPriority.AboveNormal; } catch (Exception e) when (e is ThreadStateException or PlatformNotSupportedException or UnauthorizedAccessException) { }
        var retry = FirstRetry;
        while (!_stopped.IsSet)
        {
            var listening = false;
            try
            {
                using var connection = new NpgsqlConnection(_connectionString);
                connection.Notification += OnNotification;
                connection.Open();
                using (var listen = new NpgsqlCommand("LISTEN " + Channel, connection))
                    listen.ExecuteNonQuery();
                // Whatever was kept before this LISTEN may have missed changes while no connection listened.
                _observer?.Missed();
                Interlocked.Increment(ref _listening);
                listening = true;
                if (Interlocked.Exchange(ref _lost, 0) == 1)
                    LogBack();
                retry = FirstRetry;
                using var fence = new NpgsqlCommand("SELECT 1", connection);
                fence.Prepare();
                Serve(link, fence);
            }
            catch (Exception e)
            {
                // Any failure of the link: the other one, or the database, answers until it is back.
                if (!_stopped.IsSet && Interlocked.Exchange(ref _lost, 1) == 0)
                    LogLost(e.Message);
            }
            finally
            {
                if (listening)
                    Interlocked.Decrement(ref _listening);
                link.InFlight?.Done.TrySetResult(false);
                link.InFlight = null;
                _observer?.Missed();
            }
            if (_stopped.Wait(retry))
                return;
            retry = TimeSpan.FromTicks(Math.Min(retry.Ticks * 2, LastRetry.Ticks));
        }
    }

    /// <summary>Sends a catch-up query whenever callers wait, and one a second regardless.</summary>
    void Serve(Link link, NpgsqlCommand fence)
    {
        while (!_stopped.IsSet)
        {
            var round = Interlocked.Exchange(ref _next, null);
            if (round is null && _wake.Wait(IdleFence))
                continue;
            // With no round: nobody asked for a second, and the query still reads what was sent meanwhile and proves
            // the link alive.
            var sent = Stopwatch.GetTimestamp();
            Volatile.Write(ref link.SentAt, sent);
            link.InFlight = round;
            fence.ExecuteScalar();
            link.InFlight = null;
            long seen;
            while ((seen = Volatile.Read(ref _caughtUpAt)) < sent && Interlocked.CompareExchange(ref _caughtUpAt, sent, seen) != seen)
            {
            }
            round?.Done.TrySetResult(true);
        }
    }

    /// <summary>Callers of a query that takes long, and of a round no link has taken up, read the store instead.</summary>
    void FailSlow(bool everything = false)
    {
        var now = Stopwatch.GetTimestamp();
        foreach (var link in _links)
            if (link.InFlight is { } round && (everything || now - Volatile.Read(ref link.SentAt) > SlowFence))
                round.Done.TrySetResult(false);
        if (Volatile.Read(ref _next) is { } waiting && (everything || now - waiting.Created > SlowFence) &&
            Interlocked.CompareExchange(ref _next, null, waiting) == waiting)
            waiting.Done.TrySetResult(false);
    }

    void OnNotification(object sender, NpgsqlNotificationEventArgs e)
    {
        if (_observer is not { } observer)
            return;
        var payload = e.Payload.AsSpan();
        if (TryId(payload, SessionPrefix, out var session))
            observer.Changed(StoreChangeKind.Session, session);
        else if (TryId(payload, ReadingsPrefix, out var account))
            observer.Changed(StoreChangeKind.Readings, account);
        else
            // A change this instance does not know (a newer instance's): drop everything rather than guess.
            observer.Missed();
    }

    static bool TryId(ReadOnlySpan<char> payload, string prefix, out long id)
    {
        id = 0;
        return payload.StartsWith(prefix, StringComparison.Ordinal) &&
               long.TryParse(payload[prefix.Length..], NumberStyles.None, CultureInfo.InvariantCulture, out id);
    }

    public void Dispose()
    {
        _watchdog.Dispose();
        // A link still stuck in a connection attempt after the stop keeps waiting on these; they go with it.
        if (_links.Any(l => l.Thread?.IsAlive == true))
            return;
        _wake.Dispose();
        _stopped.Dispose();
    }

    [LoggerMessage(Level = LogLevel.Warning, Message = "lookup cache : change feed lost ({Reason}); token checks read the database until it is back")]
    partial void LogLost(string reason);

    [LoggerMessage(Level = LogLevel.Information, Message = "lookup cache : change feed back")]
    partial void LogBack();
}
