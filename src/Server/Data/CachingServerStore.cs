using System.Collections.Concurrent;

namespace PemiLumo.Server.Data;

/// <summary>
/// Keeps the two lookups of every token-checked request (the session of an access token, an account's readings)
/// in memory for a short time. Changes made through this instance drop their entries at once. With a
/// <see cref="IStoreChangeFeed"/> (several instances on one database) every answer from memory first waits until the
/// changes every other instance committed before the request came in have been seen, so a logout anywhere holds
/// everywhere at once, and nothing is answered from memory while the feed is down. Without one (one instance) another
/// instance's change would be seen after at most the time to live.
/// </summary>
public sealed class CachingServerStore : IServerStore, IStoreChangeObserver, IAsyncDisposable
{
    const int MaxEntries = 100_000;

    readonly record struct Entry<T>(T Value, long Until);

    readonly IServerStore _inner;
    readonly IStoreChangeFeed? _feed;
    readonly long _ttlMs;
    readonly ConcurrentDictionary<string, Entry<SessionRecord>> _sessions = new();
    readonly ConcurrentDictionary<long, string> _accessKeyOfSession = new();
    readonly ConcurrentDictionary<long, Entry<IReadOnlyList<ReadingRecord>>> _readings = new();
    // Moves on at every change seen: a lookup that read the store before a change must not keep its stale answer.
    long _generation;

    public CachingServerStore(IServerStore inner, TimeSpan timeToLive, IStoreChangeFeed? feed = null)
    {
        _inner = inner;
        _ttlMs = (long)timeToLive.TotalMilliseconds;
        _feed = feed;
        feed?.Subscribe(this);
    }

    static long Now => Environment.TickCount64;

    public async Task<SessionRecord?> FindSessionByAccessAsync(byte[] accessHash, CancellationToken ct)
    {
        var key = Convert.ToBase64String(accessHash);
        if (HeldSession(key) is not null && await CaughtUpAsync() && HeldSession(key) is { } held)
            return held;
        var generation = Volatile.Read(ref _generation);
        var session = await _inner.FindSessionByAccessAsync(accessHash, ct);
        if (session is null)
            return null; // unknown tokens are not kept: they would let anyone fill the cache
        if (MayKeep(generation))
        {
            Trim(_sessions);
            _sessions[key] = new Entry<SessionRecord>(session, Now + _ttlMs);
            _accessKeyOfSession[session.Id] = key;
        }
        return session;
    }

    /// <summary>
    /// The session held for <paramref name="key"/>, if it is still the session's latest access token here (a session has
    /// one access token at a time; an entry of an older one is stale).
    /// </summary>
    SessionRecord? HeldSession(string key) =>
        _sessions.TryGetValue(key, out var hit) && hit.Until > Now &&
        _accessKeyOfSession.TryGetValue(hit.Value.Id, out var latest) && string.Equals(latest, key, StringComparison.Ordinal)
            ? hit.Value
            : null;

    public async Task<IReadOnlyList<ReadingRecord>> ListReadingsAsync(long accountSno, CancellationToken ct)
    {
        if (HeldReadings(accountSno) is not null && await CaughtUpAsync() && HeldReadings(accountSno) is { } held)
            return held;
        var generation = Volatile.Read(ref _generation);
        var list = await _inner.ListReadingsAsync(accountSno, ct);
        if (MayKeep(generation))
        {
            Trim(_readings);
            _readings[accountSno] = new Entry<IReadOnlyList<ReadingRecord>>(list, Now + _ttlMs);
        }
        return list;
    }

    IReadOnlyList<ReadingRecord>? HeldReadings(long accountSno) =>
        _readings.TryGetValue(accountSno, out var hit) && hit.Until > Now ? hit.Value : null;

    ValueTask<bool> CaughtUpAsync() => _feed?.CatchUpAsync(RequestArrival.Now) ?? new ValueTask<bool>(true);

    /// <summary>An answer read from the store may be kept when nothing changed while it was read and changes are watched.</summary>
    bool MayKeep(long generation) => Volatile.Read(ref _generation) == generation && _feed?.IsLive != false;

    public async Task SaveReadingAsync(long accountSno, string bookSno, string kind, DateTimeOffset at, CancellationToken ct)
    {
        await _inner.SaveReadingAsync(accountSno, bookSno, kind, at, ct);
        Changed(StoreChangeKind.Readings, accountSno);
    }

    public async Task RevokeSessionAsync(long sessionId, string reason, CancellationToken ct)
    {
        await _inner.RevokeSessionAsync(sessionId, reason, ct);
        Changed(StoreChangeKind.Session, sessionId);
    }

    public async Task<bool> RenewSessionAsync(long sessionId, byte[] expectedRefreshHash, SessionTokens tokens, bool spendOld, CancellationToken ct)
    {
        var renewed = await _inner.RenewSessionAsync(sessionId, expectedRefreshHash, tokens, spendOld, ct);
        Changed(StoreChangeKind.Session, sessionId);
        return renewed;
    }

    public async Task PurgeExpiredSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct)
    {
        await _inner.PurgeExpiredSessionsAsync(accountSno, now, ct);
        // Purged sessions had expired refresh tokens, so their access tokens had expired too: nothing cached can pass.
    }

    public void Changed(StoreChangeKind kind, long id)
    {
        Interlocked.Increment(ref _generation);
        if (kind == StoreChangeKind.Readings)
            _readings.TryRemove(id, out _);
        else if (_accessKeyOfSession.TryRemove(id, out var key))
            _sessions.TryRemove(key, out _);
    }

    public void Missed()
    {
        Interlocked.Increment(ref _generation);
        _sessions.Clear();
        _accessKeyOfSession.Clear();
        _readings.Clear();
    }

    void Trim<TKey, TValue>(ConcurrentDictionary<TKey, TValue> table) where TKey : notnull
    {
        if (table.Count < MaxEntries)
            return;
        table.Clear();
        if (ReferenceEquals(table, _sessions))
            _accessKeyOfSession.Clear();
    }

    public async ValueTask DisposeAsync()
    {
        if (_inner is IAsyncDisposable disposable)
            await disposable.DisposeAsync();
    }

    public Task InitializeAsync(CancellationToken ct) => _inner.InitializeAsync(ct);
    public Task<Account?> FindAccountAsync(string loginId, CancellationToken ct) => _inner.FindAccountAsync(loginId, ct);
    public Task<IReadOnlyList<Account>> FindAccountsByContactAsync(string name, string email, CancellationToken ct) =>
        _inner.FindAccountsByContactAsync(name, email, ct);
    public Task<Account?> CreateAccountAsync(Account draft, CancellationToken ct) => _inner.CreateAccountAsync(draft, ct);
    public Task SetPasswordAsync(long accountSno, PasswordHash password, CancellationToken ct) => _inner.SetPasswordAsync(accountSno, password, ct);
    public Task SetIntegratedAsync(long accountSno, CancellationToken ct) => _inner.SetIntegratedAsync(accountSno, ct);
    public Task<long> CreateSessionAsync(long accountSno, string deviceSn, SessionTokens tokens, CancellationToken ct) =>
        _inner.CreateSessionAsync(accountSno, deviceSn, tokens, ct);
    public Task<SessionRecord?> FindSessionByRefreshAsync(byte[] refreshHash, CancellationToken ct) => _inner.FindSessionByRefreshAsync(refreshHash, ct);
    public Task<long?> FindSessionBySpentRefreshAsync(byte[] refreshHash, CancellationToken ct) => _inner.FindSessionBySpentRefreshAsync(refreshHash, ct);
    public Task<TimeSpan?> StepLimitAsync(byte[] key, Func<LimitCount?, LimitStep> rule, CancellationToken ct) => _inner.StepLimitAsync(key, rule, ct);
    public Task ClearLimitAsync(byte[] key, CancellationToken ct) => _inner.ClearLimitAsync(key, ct);
    public Task<IReadOnlyList<string>> ListProtectionKeysAsync(CancellationToken ct) => _inner.ListProtectionKeysAsync(ct);
    public Task SaveProtectionKeyAsync(string name, string xml, CancellationToken ct) => _inner.SaveProtectionKeyAsync(name, xml, ct);
    public Task SaveResetCodeAsync(long accountSno, byte[] codeHash, DateTimeOffset expires, CancellationToken ct) =>
        _inner.SaveResetCodeAsync(accountSno, codeHash, expires, ct);
    public Task<bool> SpendResetCodeAsync(long accountSno, Func<byte[], bool> matches, DateTimeOffset now, int maxTries, CancellationToken ct) =>
        _inner.SpendResetCodeAsync(accountSno, matches, now, maxTries, ct);
    public Task PurgeLimitsAsync(DateTimeOffset before, CancellationToken ct) => _inner.PurgeLimitsAsync(before, ct);
    public Task<IReadOnlyList<SessionRecord>> ActiveSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct) =>
        _inner.ActiveSessionsAsync(accountSno, now, ct);
}
