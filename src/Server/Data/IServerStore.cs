namespace PemiLumo.Server.Data;

/// <summary>
/// Everything the server keeps. One small interface so that another database (PostgreSQL through Npgsql)
/// can take SQLite's place without touching the endpoints.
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
}
