/*
 * Keeps accounts, sessions, readings, login limits, reset codes and protection keys in PostgreSQL
 * through one pooled data source. Single-command operations go through two small helpers that
 * borrow a connection per call, while operations that must read, decide and write as one open
 * their own transaction. Renewing, revoking or purging sessions and saving a reading also send a
 * notification that takes effect with the commit, so listening caches hear of committed changes
 * only. InitializeAsync has to succeed before the other methods are used, since it creates the
 * tables they query.
 */
using Npgsql;
using PemiLumo.Server.Auth;

namespace PemiLumo.Server.Data;

/// <summary>
/// The store in a PostgreSQL database, for several server instances behind one load balancer. The same tables and steps
/// as <see cref="SqliteServerStore"/>; every statement is parameterised.
/// </summary>
public sealed class PostgresServerStore(string connectionString) : IServerStore, IAsyncDisposable
{
    /// <summary>
    /// Creating the source opens no connection; a bad address or password first shows when
    /// InitializeAsync opens one.
    /// </summary>
    readonly NpgsqlDataSource _source = NpgsqlDataSource.Create(connectionString);

    /// <summary>
    /// Times are stored as whole milliseconds since 1970 in UTC, so anything finer is dropped and a
    /// time read back has offset zero. Both sides of a comparison in SQL must go through this
    /// conversion.
    /// </summary>
    static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();
    static DateTimeOffset At(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// A null value has to become DBNull, because Npgsql rejects a parameter whose value is a plain
    /// null. The command starts without a transaction; methods that use one assign it themselves.
    /// </summary>
    static NpgsqlCommand Command(NpgsqlConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = new NpgsqlCommand(sql, connection);
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Each call borrows its own connection, so two calls never share a transaction. Work that must
    /// succeed or fail together belongs in one SQL text or in a method that opens its own
    /// transaction.
    /// </summary>
    async Task<int> ExecuteAsync(string sql, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(connection, sql, args);
        return await cmd.ExecuteNonQueryAsync(ct);
    }

    /// <summary>
    /// All rows are read into memory before the connection goes back to the pool, so callers hold
    /// no open reader. No match gives an empty list, not null.
    /// </summary>
    async Task<List<T>> QueryAsync<T>(string sql, Func<NpgsqlDataReader, T> read, CancellationToken ct, params (string Name, object? Value)[] args)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var cmd = Command(connection, sql, args);
        await using var r = await cmd.ExecuteReaderAsync(ct);
        var list = new List<T>();
        while (await r.ReadAsync(ct))
            list.Add(read(r));
        return list;
    }

    public async Task InitializeAsync(CancellationToken ct)
    {
        try
        {
            await using var connection = await _source.OpenConnectionAsync(ct);
            await PostgresSchema.ApplyAsync(connection, ct);
        }
        catch (Exception e) when (e is NpgsqlException or PostgresException)
        {
            var builder = new NpgsqlConnectionStringBuilder(connectionString);
            // Only the database name and host are taken from the connection string for the
            // message, which keeps its password out of the text. Cancellation and other exception
            // types pass through unchanged.
            throw new StoreUnusableException($"PostgreSQL database '{builder.Database}' on {builder.Host}", e.Message, e);
        }
    }

    /// <summary>
    /// ReadAccount reads these columns by position, so a change of order or a new column has to be
    /// made in both places.
    /// </summary>
    const string AccountColumns =
        "sno, login_id, name, email, birthday, gender, account_type, integrated, contract, password_hash, password_salt, password_iterations, password_scheme";

    /// <summary>
    /// Columns 9 to 12 together form the password hash. The scheme is stored as text written by
    /// ToString and read by Parse, so the two must keep understanding each other for rows already
    /// saved.
    /// </summary>
    static Account ReadAccount(NpgsqlDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6),
        r.GetBoolean(7), r.GetBoolean(8),
        new PasswordHash((byte[])r[9], (byte[])r[10], r.GetInt32(11), PasswordScheme.Parse(r.GetString(12))));

    /// <summary>
    /// Comparing lower(login_id) matches the unique index on the same expression: the lookup can
    /// use it, and "Anna" and "anna" are one account, so at most one row comes back.
    /// </summary>
    public async Task<Account?> FindAccountAsync(string loginId, CancellationToken ct) =>
        (await QueryAsync($"SELECT {AccountColumns} FROM accounts WHERE lower(login_id) = lower(@id)", ReadAccount, ct, ("id", loginId)))
        .FirstOrDefault();

    /// <summary>
    /// The name must match exactly while the email ignores case. Nothing makes this pair unique, so
    /// several accounts may come back, the lowest serial first.
    /// </summary>
    public async Task<IReadOnlyList<Account>> FindAccountsByContactAsync(string name, string email, CancellationToken ct) =>
        await QueryAsync($"SELECT {AccountColumns} FROM accounts WHERE name = @name AND lower(email) = lower(@email) ORDER BY sno",
            ReadAccount, ct, ("name", name), ("email", email));

    /// <summary>
    /// The unique index decides whether the login id is free, so two instances creating the same id
    /// at once cannot both succeed. The loser's insert is skipped, returns no row and gives null
    /// instead of an exception. The serial in the given account is ignored; the database assigns
    /// it.
    /// </summary>
    public async Task<Account?> CreateAccountAsync(Account a, CancellationToken ct)
    {
        var sno = await QueryAsync(
            """
            INSERT INTO accounts (login_id, name, email, birthday, gender, account_type, integrated, contract,
                                  password_hash, password_salt, password_iterations, password_scheme, created_at)
            VALUES (@id, @name, @email, @birthday, @gender, @type, @integrated, @contract, @hash, @salt, @iter, @scheme, @now)
            ON CONFLICT DO NOTHING
            RETURNING sno
            """, r => r.GetInt64(0), ct,
            ("id", a.LoginId), ("name", a.Name), ("email", a.Email), ("birthday", a.Birthday), ("gender", a.Gender),
            ("type", a.Type), ("integrated", a.Integrated), ("contract", a.Contract),
            ("hash", a.Password.Hash), ("salt", a.Password.Salt), ("iter", a.Password.Iterations), ("scheme", a.Password.Scheme.ToString()),
            ("now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return sno.Count == 1 ? a with { Sno = sno[0] } : null;
    }

    public Task SetPasswordAsync(long accountSno, PasswordHash p, CancellationToken ct) =>
        ExecuteAsync(
            """
            UPDATE accounts SET password_hash = @hash, password_salt = @salt, password_iterations = @iter, password_scheme = @scheme
            WHERE sno = @sno
            """, ct, ("hash", p.Hash), ("salt", p.Salt), ("iter", p.Iterations), ("scheme", p.Scheme.ToString()), ("sno", accountSno));

    public Task SetIntegratedAsync(long accountSno, CancellationToken ct) =>
        ExecuteAsync("UPDATE accounts SET integrated = TRUE WHERE sno = @sno", ct, ("sno", accountSno));

    /// <summary>
    /// The insert returns exactly one id or throws, for instance when the account does not exist,
    /// so taking element 0 is sound. Only hashes of the two tokens are written.
    /// </summary>
    public async Task<long> CreateSessionAsync(long accountSno, string deviceSn, SessionTokens t, CancellationToken ct) =>
        (await QueryAsync(
            """
            INSERT INTO sessions (account_sno, device_sn, access_hash, access_expires, refresh_hash, refresh_expires, created_at)
            VALUES (@account, @device, @ah, @ae, @rh, @re, @now)
            RETURNING id
            """, r => r.GetInt64(0), ct,
            ("account", accountSno), ("device", deviceSn), ("ah", t.AccessHash), ("ae", Ms(t.AccessExpires)),
            ("rh", t.RefreshHash), ("re", Ms(t.RefreshExpires)), ("now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds())))[0];

    /// <summary>
    /// ReadSession depends on this order, with the nullable revoked column last at position 5.
    /// </summary>
    const string SessionColumns = "id, account_sno, device_sn, access_expires, refresh_expires, revoked";

    static SessionRecord ReadSession(NpgsqlDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), At(r.GetInt64(3)), At(r.GetInt64(4)), r.IsDBNull(5) ? null : r.GetString(5));

    /// <summary>
    /// Revoked and expired sessions are returned too; the caller has to check the revoked reason
    /// and the expiry times.
    /// </summary>
    public async Task<SessionRecord?> FindSessionByAccessAsync(byte[] accessHash, CancellationToken ct) =>
        (await QueryAsync($"SELECT {SessionColumns} FROM sessions WHERE access_hash = @h", ReadSession, ct, ("h", accessHash))).FirstOrDefault();

    public async Task<SessionRecord?> FindSessionByRefreshAsync(byte[] refreshHash, CancellationToken ct) =>
        (await QueryAsync($"SELECT {SessionColumns} FROM sessions WHERE refresh_hash = @h", ReadSession, ct, ("h", refreshHash))).FirstOrDefault();

    /// <summary>
    /// Finds which session a replaced refresh token once belonged to. The hash is the table's
    /// primary key, so there is one row or none, and null means no such token was recorded.
    /// </summary>
    public async Task<long?> FindSessionBySpentRefreshAsync(byte[] refreshHash, CancellationToken ct)
    {
        var found = await QueryAsync("SELECT session_id FROM spent_refresh_tokens WHERE hash = @h", r => r.GetInt64(0), ct, ("h", refreshHash));
        return found.Count == 1 ? found[0] : null;
    }

    /// <summary>
    /// The old refresh hash in the WHERE clause works as a compare-and-swap. If two requests renew
    /// with the same token, the second waits for the row, then finds the hash already replaced,
    /// updates nothing and gets false. An unknown or revoked session gives false as well.
    /// </summary>
    public async Task<bool> RenewSessionAsync(long sessionId, byte[] expectedRefreshHash, SessionTokens t, bool spendOld, CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        await using var update = Command(connection,
            """
            UPDATE sessions SET access_hash = @ah, access_expires = @ae, refresh_hash = @rh, refresh_expires = @re
            WHERE id = @id AND refresh_hash = @old AND revoked IS NULL
            """,
            ("ah", t.AccessHash), ("ae", Ms(t.AccessExpires)), ("rh", t.RefreshHash), ("re", Ms(t.RefreshExpires)),
            ("id", sessionId), ("old", expectedRefreshHash));
        update.Transaction = tx;
        // Leaving without a commit disposes the transaction, which rolls it back, so no
        // notification goes out and no token is marked spent.
        if (await update.ExecuteNonQueryAsync(ct) != 1)
            return false;
        // The notification helper selects from any row source with an id column; here a one-row
        // subquery supplies it, so session 42 sends "s:42". PostgreSQL holds it back until the
        // commit.
        await using (var notify = Command(connection, NotifySessions("(SELECT @id::bigint AS id) renewed"), ("id", sessionId)))
        {
            notify.Transaction = tx;
            await notify.ExecuteNonQueryAsync(ct);
        }
        // The replaced hash is kept in the same transaction as the renewal, so
        // FindSessionBySpentRefreshAsync can recognise it as soon as the new tokens are valid.
        if (spendOld)
        {
            await using var spend = Command(connection,
                "INSERT INTO spent_refresh_tokens (hash, session_id) VALUES (@h, @id) ON CONFLICT DO NOTHING",
                ("h", expectedRefreshHash), ("id", sessionId));
            spend.Transaction = tx;
            await spend.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>
    /// Expiry is exclusive here and inclusive in PurgeExpiredSessionsAsync, so the two never
    /// overlap: a session whose refresh expires at 1000 is active at 999, and at 1000 it is no
    /// longer listed and can be purged.
    /// </summary>
    public async Task<IReadOnlyList<SessionRecord>> ActiveSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct) =>
        await QueryAsync($"SELECT {SessionColumns} FROM sessions WHERE account_sno = @a AND revoked IS NULL AND refresh_expires > @now",
            ReadSession, ct, ("a", accountSno), ("now", Ms(now)));

    /// <summary>
    /// A session that is already revoked matches no row, so its first reason stays and no second
    /// notification is sent.
    /// </summary>
    public Task RevokeSessionAsync(long sessionId, string reason, CancellationToken ct) =>
        ExecuteAsync(
            $"""
            WITH changed AS (UPDATE sessions SET revoked = @reason WHERE id = @id AND revoked IS NULL RETURNING id)
            {NotifySessions("changed")}
            """, ct, ("reason", reason), ("id", sessionId));

    // Every change of a session or of the readings tells the other instances' lookup caches, in the same transaction.
    static string NotifySessions(string rows) =>
        $"SELECT pg_notify('{PostgresChangeFeed.Channel}', '{PostgresChangeFeed.SessionPrefix}' || id) FROM {rows}";

    /// <summary>
    /// Spent tokens go first because they are found through the session rows that the second
    /// statement deletes. Both statements travel in one command, which PostgreSQL runs as one
    /// implicit transaction, and each deleted session sends its own notification.
    /// </summary>
    public Task PurgeExpiredSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct) =>
        ExecuteAsync(
            $"""
            DELETE FROM spent_refresh_tokens WHERE session_id IN
                (SELECT id FROM sessions WHERE account_sno = @a AND refresh_expires <= @now);
            WITH gone AS (DELETE FROM sessions WHERE account_sno = @a AND refresh_expires <= @now RETURNING id)
            {NotifySessions("gone")};
            """, ct, ("a", accountSno), ("now", Ms(now)));

    /// <summary>
    /// The first reading of a book and kind inserts a row with times 1; later ones move last_at and
    /// add 1 to times but leave first_at alone, so the book keeps its place in ListReadingsAsync.
    /// Either way one row is returned and one notification sent.
    /// </summary>
    public Task SaveReadingAsync(long accountSno, string bookSno, string kind, DateTimeOffset at, CancellationToken ct) =>
        ExecuteAsync(
            $"""
            WITH saved AS (
                INSERT INTO readings (account_sno, book_sno, kind, first_at, last_at, times) VALUES (@a, @b, @k, @t, @t, 1)
                ON CONFLICT (account_sno, book_sno, kind) DO UPDATE SET last_at = excluded.last_at, times = readings.times + 1
                RETURNING account_sno)
            SELECT pg_notify('{PostgresChangeFeed.Channel}', '{PostgresChangeFeed.ReadingsPrefix}' || account_sno) FROM saved
            """, ct, ("a", accountSno), ("b", bookSno), ("k", kind), ("t", Ms(at)));

    /// <summary>
    /// Ordered by first reading, with the insertion sequence settling rows that share a
    /// millisecond.
    /// </summary>
    public async Task<IReadOnlyList<ReadingRecord>> ListReadingsAsync(long accountSno, CancellationToken ct) =>
        await QueryAsync("SELECT book_sno, kind, last_at FROM readings WHERE account_sno = @a ORDER BY first_at, seq",
            r => new ReadingRecord(r.GetString(0), r.GetString(1), At(r.GetInt64(2))), ct, ("a", accountSno));

    /// <summary>
    /// Reads the stored count, lets the rule decide and writes its answer as one step. The rule
    /// runs while the transaction and the key's lock are held, so it should be quick. The key needs
    /// at least 8 bytes, as the first 8 become the lock number; two keys that share them merely
    /// wait for each other, since the row is still found by the whole key.
    /// </summary>
    public async Task<TimeSpan?> StepLimitAsync(byte[] key, Func<LimitCount?, LimitStep> rule, CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        // One key at a time across every instance, also while its row does not exist yet.
        await using (var lockKey = Command(connection, "SELECT pg_advisory_xact_lock(@lock)", ("lock", BitConverter.ToInt64(key, 0))))
        {
            lockKey.Transaction = tx;
            await lockKey.ExecuteNonQueryAsync(ct);
        }
        // The read is a separate command after the lock: under PostgreSQL's default isolation each
        // statement sees what was committed before it began, so it includes the previous holder's
        // write. Null tells the rule that this key has no count yet.
        LimitCount? current = null;
        await using (var read = Command(connection, "SELECT count, since, last FROM login_limits WHERE key = @k", ("k", key)))
        {
            read.Transaction = tx;
            await using var r = await read.ExecuteReaderAsync(ct);
            if (await r.ReadAsync(ct))
                current = new LimitCount(r.GetInt32(0), At(r.GetInt64(1)), At(r.GetInt64(2)));
        }
        var step = rule(current);
        // A null Next leaves the stored row untouched, and the wait is still returned.
        if (step.Next is { } next)
        {
            await using var write = Command(connection,
                """
                INSERT INTO login_limits (key, count, since, last) VALUES (@k, @c, @s, @l)
                ON CONFLICT (key) DO UPDATE SET count = excluded.count, since = excluded.since, last = excluded.last
                """, ("k", key), ("c", next.Count), ("s", Ms(next.Since)), ("l", Ms(next.Last)));
            write.Transaction = tx;
            await write.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return step.Wait;
    }

    public Task ClearLimitAsync(byte[] key, CancellationToken ct) => ExecuteAsync("DELETE FROM login_limits WHERE key = @k", ct, ("k", key));

    /// <summary>
    /// Goes by the last attempt, not the first, so a key that is still being tried keeps its count.
    /// </summary>
    public Task PurgeLimitsAsync(DateTimeOffset before, CancellationToken ct) =>
        ExecuteAsync("DELETE FROM login_limits WHERE last < @t", ct, ("t", Ms(before)));

    /// <summary>
    /// An account has at most one code: saving a new one replaces the old and sets the tries back
    /// to 0.
    /// </summary>
    public Task SaveResetCodeAsync(long accountSno, byte[] codeHash, DateTimeOffset expires, CancellationToken ct) =>
        ExecuteAsync(
            """
            INSERT INTO password_resets (account_sno, code_hash, expires, tries) VALUES (@a, @h, @e, 0)
            ON CONFLICT (account_sno) DO UPDATE SET code_hash = excluded.code_hash, expires = excluded.expires, tries = 0
            """, ct, ("a", accountSno), ("h", codeHash), ("e", Ms(expires)));

    /// <summary>
    /// Checks one guess and records its outcome in the same transaction. True is returned only
    /// after the row's deletion has been committed, so a code works once.
    /// </summary>
    public async Task<bool> SpendResetCodeAsync(long accountSno, Func<byte[], bool> matches, DateTimeOffset now, int maxTries, CancellationToken ct)
    {
        await using var connection = await _source.OpenConnectionAsync(ct);
        await using var tx = await connection.BeginTransactionAsync(ct);
        byte[] hash;
        long expires;
        int tries;
        // FOR UPDATE makes simultaneous guesses for one account wait in line, so each sees the
        // tries left by the one before. A guess that waited behind a successful one finds no row
        // and gets false.
        await using (var read = Command(connection, "SELECT code_hash, expires, tries FROM password_resets WHERE account_sno = @a FOR UPDATE",
                         ("a", accountSno)))
        {
            read.Transaction = tx;
            await using var r = await read.ExecuteReaderAsync(ct);
            if (!await r.ReadAsync(ct))
                return false;
            (hash, expires, tries) = ((byte[])r[0], r.GetInt64(1), r.GetInt32(2));
        }
        // The order matters: an expired or used-up code fails before matches is called. A code is
        // already expired at the exact millisecond in expires.
        var spent = Ms(now) < expires && tries < maxTries && matches(hash);
        // The row goes when the code is spent, expired or out of tries. With maxTries 3, wrong
        // guesses at tries 0 and 1 store 1 and 2, and the one at tries 2 reaches 3 and deletes the
        // row, so a fourth guess finds nothing.
        var sql = spent || tries + 1 >= maxTries || Ms(now) >= expires
            ? "DELETE FROM password_resets WHERE account_sno = @a"
            : "UPDATE password_resets SET tries = tries + 1 WHERE account_sno = @a";
        await using (var write = Command(connection, sql, ("a", accountSno)))
        {
            write.Transaction = tx;
            await write.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
        return spent;
    }

    public async Task<IReadOnlyList<string>> ListProtectionKeysAsync(CancellationToken ct) =>
        await QueryAsync("SELECT xml FROM protection_keys ORDER BY name", r => r.GetString(0), ct);

    /// <summary>
    /// The first XML saved under a name stays; saving the same name again changes nothing and
    /// raises no error.
    /// </summary>
    public Task SaveProtectionKeyAsync(string name, string xml, CancellationToken ct) =>
        ExecuteAsync("INSERT INTO protection_keys (name, xml) VALUES (@n, @x) ON CONFLICT (name) DO NOTHING", ct, ("n", name), ("x", xml));

    /// <summary>
    /// Closes the pool that all the methods draw from, so it belongs after the last call has
    /// finished.
    /// </summary>
    public ValueTask DisposeAsync() => _source.DisposeAsync();
}
