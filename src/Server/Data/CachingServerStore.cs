using System.Collections.Concurrent;

namespace PemiLumo.Server.Data;

/// <summary>
/// Keeps the two lookups of every token-checked request (the session of an access token, an account's readings)
/// in memory for a short time. Changes made through this instance drop their entries at once; changes made by
/// another instance behind the same database are seen after at most the time to live.
/// </summary>
public sealed class CachingServerStore(IServerStore inner, TimeSpan timeToLive) : IServerStore
{
    const int MaxEntries = 100_000;

    readonly record struct Entry<T>(T Value, long Until);

    readonly ConcurrentDictionary<string, Entry<SessionRecord?>> _sessions = new();
    readonly ConcurrentDictionary<long, string> _accessKeyOfSession = new();
    readonly ConcurrentDictionary<long, Entry<IReadOnlyList<ReadingRecord>>> _readings = new();
    readonly long _ttlMs = (long)timeToLive.TotalMilliseconds;

    static long Now => Environment.TickCount64;

    public async Task<SessionRecord?> FindSessionByAccessAsync(byte[] accessHash, CancellationToken ct)
    {
        var key = Convert.ToBase64String(accessHash);
        if (_sessions.TryGetValue(key, out var hit) && hit.Until > Now)
            return hit.Value;
        var session = await inner.FindSessionByAccessAsync(accessHash, ct);
        if (session is null)
            return null; // unknown tokens are not kept: they would let anyone fill the cache
        Trim(_sessions);
        _sessions[key] = new Entry<SessionRecord?>(session, Now + _ttlMs);
        _accessKeyOfSession[session.Id] = key;
        return session;
    }

    public async Task<IReadOnlyList<ReadingRecord>> ListReadingsAsync(long accountSno, CancellationToken ct)
    {
        if (_readings.TryGetValue(accountSno, out var hit) && hit.Until > Now)
            return hit.Value;
        var list = await inner.ListReadingsAsync(accountSno, ct);
        Trim(_readings);
        _readings[accountSno] = new Entry<IReadOnlyList<ReadingRecord>>(list, Now + _ttlMs);
        return list;
    }

    public async Task SaveReadingAsync(long accountSno, string bookSno, string kind, DateTimeOffset at, CancellationToken ct)
    {
        await inner.SaveReadingAsync(accountSno, bookSno, kind, at, ct);
        _readings.TryRemove(accountSno, out _);
    }

    public async Task RevokeSessionAsync(long sessionId, string reason, CancellationToken ct)
    {
        await inner.RevokeSessionAsync(sessionId, reason, ct);
        Forget(sessionId);
    }

    public async Task<bool> RenewSessionAsync(long sessionId, byte[] expectedRefreshHash, SessionTokens tokens, bool spendOld, CancellationToken ct)
    {
        var renewed = await inner.RenewSessionAsync(sessionId, expectedRefreshHash, tokens, spendOld, ct);
        Forget(sessionId);
        return renewed;
    }

    public async Task PurgeExpiredSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct)
    {
        await inner.PurgeExpiredSessionsAsync(accountSno, now, ct);
        // Purged sessions had expired refresh tokens, so their access tokens had expired too: nothing cached can pass.
    }

    void Forget(long sessionId)
    {
        if (_accessKeyOfSession.TryRemove(sessionId, out var key))
            _sessions.TryRemove(key, out _);
    }

    static void Trim<TKey, TValue>(ConcurrentDictionary<TKey, TValue> table) where TKey : notnull
    {
        if (table.Count >= MaxEntries)
            table.Clear();
    }

    public Task InitializeAsync(CancellationToken ct) => inner.InitializeAsync(ct);
    public Task<Account?> FindAccountAsync(string loginId, CancellationToken ct) => inner.FindAccountAsync(loginId, ct);
    public Task<IReadOnlyList<Account>> FindAccountsByContactAsync(string name, string email, CancellationToken ct) =>
        inner.FindAccountsByContactAsync(name, email, ct);
    public Task<Account?> CreateAccountAsync(Account draft, CancellationToken ct) => inner.CreateAccountAsync(draft, ct);
    public Task SetPasswordAsync(long accountSno, PasswordHash password, CancellationToken ct) => inner.SetPasswordAsync(accountSno, password, ct);
    public Task SetIntegratedAsync(long accountSno, CancellationToken ct) => inner.SetIntegratedAsync(accountSno, ct);
    public Task<long> CreateSessionAsync(long accountSno, string deviceSn, SessionTokens tokens, CancellationToken ct) =>
        inner.CreateSessionAsync(accountSno, deviceSn, tokens, ct);
    public Task<SessionRecord?> FindSessionByRefreshAsync(byte[] refreshHash, CancellationToken ct) => inner.FindSessionByRefreshAsync(refreshHash, ct);
    public Task<long?> FindSessionBySpentRefreshAsync(byte[] refreshHash, CancellationToken ct) => inner.FindSessionBySpentRefreshAsync(refreshHash, ct);
    public Task<TimeSpan?> StepLimitAsync(byte[] key, Func<LimitCount?, LimitStep> rule, CancellationToken ct) => inner.StepLimitAsync(key, rule, ct);
    public Task ClearLimitAsync(byte[] key, CancellationToken ct) => inner.ClearLimitAsync(key, ct);
    public Task<IReadOnlyList<string>> ListProtectionKeysAsync(CancellationToken ct) => inner.ListProtectionKeysAsync(ct);
    public Task SaveProtectionKeyAsync(string name, string xml, CancellationToken ct) => inner.SaveProtectionKeyAsync(name, xml, ct);
    public Task SaveResetCodeAsync(long accountSno, byte[] codeHash, DateTimeOffset expires, CancellationToken ct) =>
        inner.SaveResetCodeAsync(accountSno, codeHash, expires, ct);
    public Task<bool> SpendResetCodeAsync(long accountSno, Func<byte[], bool> matches, DateTimeOffset now, int maxTries, CancellationToken ct) =>
        inner.SpendResetCodeAsync(accountSno, matches, now, maxTries, ct);
    public Task PurgeLimitsAsync(DateTimeOffset before, CancellationToken ct) => inner.PurgeLimitsAsync(before, ct);
    public Task<IReadOnlyList<SessionRecord>> ActiveSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct) =>
        inner.ActiveSessionsAsync(accountSno, now, ct);
}
