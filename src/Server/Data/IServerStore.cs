namespace PemiLumo.Server.Data;

/// <summary>
/// Everything the server keeps: SQLite on one machine (<see cref="SqliteServerStore"/>) or PostgreSQL for several
/// instances (<see cref="PostgresServerStore"/>), behind the same small interface.
/// </summary>
public interface IServerStore
{
    /// <summary>Creates or migrates the schema.</summary>
    Task InitializeAsync(CancellationToken ct);

    Task<Account?> FindAccountAsync(string loginId, CancellationToken ct);

    Task<IReadOnlyList<Account>> FindAccountsByContactAsync(string name, string email, CancellationToken ct);

    /// <summary>Stores the account under a new serial (the draft's is ignored); null when the ID is taken.</summary>
    Task<Account?> CreateAccountAsync(Account draft, CancellationToken ct);

    Task SetPasswordAsync(long accountSno, PasswordHash password, CancellationToken ct);

    Task SetIntegratedAsync(long accountSno, CancellationToken ct);

    Task<long> CreateSessionAsync(long accountSno, string deviceSn, SessionTokens tokens, CancellationToken ct);

    Task<SessionRecord?> FindSessionByAccessAsync(byte[] accessHash, CancellationToken ct);

    Task<SessionRecord?> FindSessionByRefreshAsync(byte[] refreshHash, CancellationToken ct);

    /// <summary>The session a refresh token belonged to before it was replaced, or null.</summary>
    Task<long?> FindSessionBySpentRefreshAsync(byte[] refreshHash, CancellationToken ct);

    /// <summary>
    /// Gives the session new tokens if <paramref name="expectedRefreshHash"/> is still its refresh token;
    /// the old refresh hash is remembered as spent when <paramref name="spendOld"/>. False when another request won.
    /// </summary>
    Task<bool> RenewSessionAsync(long sessionId, byte[] expectedRefreshHash, SessionTokens tokens, bool spendOld, CancellationToken ct);

    /// <summary>Live (not revoked, refresh not expired) sessions of an account.</summary>
    Task<IReadOnlyList<SessionRecord>> ActiveSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct);

    Task RevokeSessionAsync(long sessionId, string reason, CancellationToken ct);

    /// <summary>Drops sessions whose refresh token expired before <paramref name="now"/>.</summary>
    Task PurgeExpiredSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct);

    Task SaveReadingAsync(long accountSno, string bookSno, string kind, DateTimeOffset at, CancellationToken ct);

    Task<IReadOnlyList<ReadingRecord>> ListReadingsAsync(long accountSno, CancellationToken ct);

    /// <summary>
    /// Runs <paramref name="rule"/> on the stored count of <paramref name="key"/> and stores its result, as one atomic step
    /// across every instance on this store; the rule's wait says whether the attempt is refused.
    /// </summary>
    Task<TimeSpan?> StepLimitAsync(byte[] key, Func<LimitCount?, LimitStep> rule, CancellationToken ct);

    Task ClearLimitAsync(byte[] key, CancellationToken ct);

    /// <summary>The data-protection key ring (antiforgery tokens), shared by every instance on this store.</summary>
    Task<IReadOnlyList<string>> ListProtectionKeysAsync(CancellationToken ct);

    /// <summary>Adds one key (an XML element); a key of that name is never replaced.</summary>
    Task SaveProtectionKeyAsync(string name, string xml, CancellationToken ct);

    /// <summary>Makes <paramref name="codeHash"/> the account's one live password reset code, replacing any earlier one.</summary>
    Task SaveResetCodeAsync(long accountSno, byte[] codeHash, DateTimeOffset expires, CancellationToken ct);

    /// <summary>
    /// Spends the account's reset code if it is live and <paramref name="matches"/> its hash; a wrong try counts, and the
    /// code is gone after <paramref name="maxTries"/> of them. One atomic step across instances.
    /// </summary>
    Task<bool> SpendResetCodeAsync(long accountSno, Func<byte[], bool> matches, DateTimeOffset now, int maxTries, CancellationToken ct);

    /// <summary>Forgets counts whose last attempt came before <paramref name="before"/>.</summary>
    Task PurgeLimitsAsync(DateTimeOffset before, CancellationToken ct);
}
