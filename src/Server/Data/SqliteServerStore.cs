/*
 * Keeps accounts, sessions, reading history, login limits, password reset codes and protection
 * keys in one SQLite database. InitializeAsync has to finish before the other methods are used,
 * because it checks the file and creates the tables they query. After that each call opens its own
 * connection, runs its SQL synchronously and closes it again. Lookups go straight to the database,
 * while methods that change rows first wait for the single write turn of this instance. Changes
 * that depend on an earlier read or touch two tables run in one transaction, so they take effect
 * together or not at all.
 */
using Microsoft.Data.Sqlite;
using PemiLumo.Server.Auth;

namespace PemiLumo.Server.Data;

/// <summary>The store in one SQLite file (WAL) in the data folder. Every statement is parameterised.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "lives as long as the server; a write still in flight releases its turn while it stops")]
public sealed class SqliteServerStore : IServerStore
{
    public const string FileName = "pemilumo.db";

    readonly string _dataFolder;
    readonly string _file;
    readonly string _connectionString;

    /// <summary>
    /// Only builds the path and the connection string; the disk is first touched by
    /// InitializeAsync. With pooling on, disposing a connection hands it back for reuse, which
    /// keeps one connection per call cheap. The timeout is in seconds and bounds how long a
    /// statement retries while another process holds the database lock.
    /// </summary>
    public SqliteServerStore(string dataFolder)
    {
        _dataFolder = dataFolder;
        _file = Path.Combine(dataFolder, FileName);
        _connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = _file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    // SQLite lets one writer in at a time and makes the others wait inside the call. Writers of this instance queue here
    // instead, without holding a thread, so a burst of logins cannot take the pool threads every other request needs.
    readonly SemaphoreSlim _writer = new(1, 1);

    /// <summary>
    /// Waits for the write turn; the caller holds it with a using declared before its connection
    /// and transaction. Usings are disposed in reverse, so the transaction ends and the connection
    /// closes before the next writer is let in. If the wait is cancelled it throws without taking a
    /// turn, so nothing has to be released. The turn is not re-entrant: a writer that calls another
    /// writing method of this store while holding it would wait for itself.
    /// </summary>
    async ValueTask<WriteTurn> WriteTurnAsync(CancellationToken ct)
    {
        await _writer.WaitAsync(ct);
        return new WriteTurn(_writer);
    }

    /// <summary>
    /// Represents one held turn. It must be disposed exactly once: the semaphore's maximum is one,
    /// so a surplus release either throws or lets a second writer in beside the current one.
    /// </summary>
    readonly struct WriteTurn(SemaphoreSlim writer) : IDisposable
    {
        public void Dispose() => writer.Release();
    }

    /// <summary>
    /// Returns an open connection that the caller must dispose. The synchronous setting belongs to
    /// the connection and is not saved in the database file, so it is set on each open.
    /// </summary>
    SqliteConnection Open()
    {
        var connection = new SqliteConnection(_connectionString);
        connection.Open();
        // In WAL mode NORMAL still survives a killed process; only a power cut may lose the last commits.
        using var sync = connection.CreateCommand();
        sync.CommandText = "PRAGMA synchronous = NORMAL;";
        sync.ExecuteNonQuery();
        return connection;
    }

    /// <summary>
    /// Binds each value by name and turns a C# null into SQL NULL. The sql text itself is executed
    /// as given, so values belong in args and only constant fragments, such as the column lists,
    /// may be interpolated into it.
    /// </summary>
    static SqliteCommand Command(SqliteConnection connection, string sql, params (string Name, object? Value)[] args)
    {
        var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
            cmd.Parameters.AddWithValue(name, value ?? DBNull.Value);
        return cmd;
    }

    /// <summary>
    /// Times are stored as whole Unix milliseconds in UTC, which lets SQL compare and sort them as
    /// plain integers. Anything finer than a millisecond and the original offset are lost:
    /// 12:00:00.0005 at +09:00 reads back as 03:00:00.000 at +00:00.
    /// </summary>
    static long Ms(DateTimeOffset t) => t.ToUnixTimeMilliseconds();
    static DateTimeOffset At(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);

    /// <summary>
    /// Checks that the folder and the database can be written and that the database is sound before anything is served;
    /// a <see cref="StoreUnusableException"/> names the file and the reason otherwise.
    /// </summary>
    public Task InitializeAsync(CancellationToken ct)
    {
        // The folder comes first, since the database file and its side files are created inside
        // it. The work here is synchronous, so a failure is thrown by the call itself and not
        // through the returned task.
        PrivateFolder.Prepare(_dataFolder);
        try
        {
            // Creating the empty file here gives it mode 0600 from its first moment; SQLite would
            // otherwise create it with the process's default rights. SQLite accepts an empty file
            // as a new, empty database.
            if (!File.Exists(_file) && !OperatingSystem.IsWindows())
                new FileStream(_file, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = PrivateFolder.FileMode }).Dispose();
            // A database from an earlier run may have wider rights, and the -wal and -shm files
            // hold database content too, so all three are narrowed. Those that do not exist yet
            // are skipped.
            foreach (var suffix in new[] { "", "-wal", "-shm" })
                PrivateFolder.Narrow(_file + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StoreUnusableException(_file, e.Message, e);
        }
        // Writes may land in the WAL for a while, so the lock test below can pass over a file that refuses them.
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            var path = _file + suffix;
            try
            {
                // Opening for read and write without writing anything is enough to make the system
                // report missing rights. The wide sharing flags keep this test from failing just
                // because another process has the database open.
                if (File.Exists(path))
                    new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete).Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StoreUnusableException(path, "the database is read-only", e);
            }
        }
        try
        {
            using var connection = Open();
            // The order matters: the soundness check comes before the schema steps, so that no
            // table is created or altered in a damaged database.
            CheckSound(connection);
            SqliteSchema.Apply(connection);
        }
        catch (SqliteException e)
        {
            // SqliteErrorCode is the primary result code, so the more detailed variants of an
            // error end up in the same case. Codes without a case, such as a lock that stayed
            // busy, keep SQLite's own message.
            throw new StoreUnusableException(_file, e.SqliteErrorCode switch
            {
                SqliteErrorNotADatabase => "not a database file",
                SqliteErrorCorrupt => "the database is damaged (" + e.Message + ")",
                SqliteErrorReadOnly => "the database is read-only",
                _ => e.Message,
            }, e);
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// SQLite's published primary result codes; the numbers are fixed by its API and must not be
    /// renumbered.
    /// </summary>
    const int SqliteErrorReadOnly = 8;
    const int SqliteErrorCorrupt = 11;
    const int SqliteErrorNotADatabase = 26;

    /// <summary>
    /// Throws when the database is damaged or cannot be locked for writing, and leaves its content
    /// unchanged either way, as the lock is rolled back at once.
    /// </summary>
    void CheckSound(SqliteConnection connection)
    {
        using (var check = connection.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check;";
            using var r = check.ExecuteReader();
            var problems = new List<string>();
            while (r.Read())
                problems.Add(r.GetString(0));
            // quick_check answers a single row "ok" for a sound database and otherwise one row for
            // each problem. Only the first three are quoted, which keeps the message short for a
            // badly damaged file.
            if (problems is not ["ok"])
                throw new StoreUnusableException(_file, "the database is damaged (quick_check: " + string.Join("; ", problems.Take(3)) + ")");
        }
        // Taking the write lock fails at once on a read-only file, before any sign-up is accepted.
        using var probe = connection.CreateCommand();
        probe.CommandText = "BEGIN IMMEDIATE; ROLLBACK;";
        probe.ExecuteNonQuery();
    }

    /// <summary>
    /// ReadAccount reads these columns by position, so the order here and the indexes there must
    /// change together. A new column is best added at the end.
    /// </summary>
    const string AccountColumns =
        "sno, login_id, name, email, birthday, gender, account_type, integrated, contract, password_hash, password_salt, password_iterations, password_scheme";

    /// <summary>
    /// Expects the reader to stand on a row selected with AccountColumns. Flags are stored as
    /// integers, and any value other than 0 counts as true.
    /// </summary>
    static Account ReadAccount(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4), r.GetString(5), r.GetString(6),
        r.GetInt64(7) != 0, r.GetInt64(8) != 0,
        new PasswordHash((byte[])r[9], (byte[])r[10], r.GetInt32(11), PasswordScheme.Parse(r.GetString(12))));

    /// <summary>
    /// The login_id column is declared NOCASE, so "Anna" also finds "anna"; SQLite folds only the
    /// ASCII letters this way. Null means that no such account exists.
    /// </summary>
    public Task<Account?> FindAccountAsync(string loginId, CancellationToken ct)
    {
        using var connection = Open();
        using var cmd = Command(connection, $"SELECT {AccountColumns} FROM accounts WHERE login_id = $id", ("$id", loginId));
        using var r = cmd.ExecuteReader();
        return Task.FromResult(r.Read() ? ReadAccount(r) : null);
    }

    /// <summary>
    /// Several accounts may share a name and email, hence a list, oldest number first and empty
    /// when nothing matches. The email ignores ASCII case through its column's collation, but the
    /// name has to match exactly.
    /// </summary>
    public Task<IReadOnlyList<Account>> FindAccountsByContactAsync(string name, string email, CancellationToken ct)
    {
        using var connection = Open();
        using var cmd = Command(connection,
            $"SELECT {AccountColumns} FROM accounts WHERE name = $name AND email = $email ORDER BY sno",
            ("$name", name), ("$email", email));
        using var r = cmd.ExecuteReader();
        var list = new List<Account>();
        while (r.Read())
            list.Add(ReadAccount(r));
        return Task.FromResult<IReadOnlyList<Account>>(list);
    }

    /// <summary>
    /// Returns the account with the number the database gave it, or null when the login id is
    /// taken, also in another ASCII case. The unique column decides this inside the insert, so two
    /// sign-ups at the same moment cannot both win, and callers need no lookup beforehand. The Sno
    /// passed in is ignored.
    /// </summary>
    public async Task<Account?> CreateAccountAsync(Account a, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection,
            """
            INSERT INTO accounts (login_id, name, email, birthday, gender, account_type, integrated, contract,
                                  password_hash, password_salt, password_iterations, password_scheme, created_at)
            VALUES ($id, $name, $email, $birthday, $gender, $type, $integrated, $contract, $hash, $salt, $iter, $scheme, $now)
            ON CONFLICT (login_id) DO NOTHING
            RETURNING sno
            """,
            ("$id", a.LoginId), ("$name", a.Name), ("$email", a.Email), ("$birthday", a.Birthday), ("$gender", a.Gender),
            ("$type", a.Type), ("$integrated", a.Integrated ? 1 : 0), ("$contract", a.Contract ? 1 : 0),
            ("$hash", a.Password.Hash), ("$salt", a.Password.Salt), ("$iter", a.Password.Iterations), ("$scheme", a.Password.Scheme.ToString()),
            ("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        var sno = cmd.ExecuteScalar();
        // On a conflict DO NOTHING inserts no row, so RETURNING yields none and the scalar is null
        // rather than a long.
        if (sno is not long id)
            return null;
        return a with { Sno = id };
    }

    /// <summary>
    /// Hash, salt, iterations and scheme are only meaningful together, so one statement replaces
    /// all four. Sessions and reset codes stay as they are, and an unknown account number changes
    /// nothing and raises no error.
    /// </summary>
    public async Task SetPasswordAsync(long accountSno, PasswordHash p, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection,
            """
            UPDATE accounts SET password_hash = $hash, password_salt = $salt, password_iterations = $iter, password_scheme = $scheme
            WHERE sno = $sno
            """,
            ("$hash", p.Hash), ("$salt", p.Salt), ("$iter", p.Iterations), ("$scheme", p.Scheme.ToString()), ("$sno", accountSno));
        cmd.ExecuteNonQuery();
    }

    public async Task SetIntegratedAsync(long accountSno, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection, "UPDATE accounts SET integrated = 1 WHERE sno = $sno", ("$sno", accountSno));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Adds a live session, as revoked is left NULL, and returns its id. Other sessions of the
    /// account are not touched; a caller that allows only one must find them with
    /// ActiveSessionsAsync and end them with RevokeSessionAsync.
    /// </summary>
    public async Task<long> CreateSessionAsync(long accountSno, string deviceSn, SessionTokens t, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection,
            """
            INSERT INTO sessions (account_sno, device_sn, access_hash, access_expires, refresh_hash, refresh_expires, created_at)
            VALUES ($account, $device, $ah, $ae, $rh, $re, $now)
            RETURNING id
            """,
            ("$account", accountSno), ("$device", deviceSn), ("$ah", t.AccessHash), ("$ae", Ms(t.AccessExpires)),
            ("$rh", t.RefreshHash), ("$re", Ms(t.RefreshExpires)), ("$now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        return (long)cmd.ExecuteScalar()!;
    }

    /// <summary>
    /// Read by position in ReadSession, so both must keep the same order.
    /// </summary>
    const string SessionColumns = "id, account_sno, device_sn, access_expires, refresh_expires, revoked";

    static SessionRecord ReadSession(SqliteDataReader r) => new(
        r.GetInt64(0), r.GetInt64(1), r.GetString(2), At(r.GetInt64(3)), At(r.GetInt64(4)), r.IsDBNull(5) ? null : r.GetString(5));

    /// <summary>
    /// Returns the row whatever its state: a revoked or expired session is found too, and the
    /// caller has to check Revoked and the expiry times. That is also how a caller can learn why a
    /// session ended.
    /// </summary>
    SessionRecord? FindSession(string column, byte[] hash)
    {
        using var connection = Open();
        // The column name is one of two constants of this class, never input.
        using var cmd = Command(connection, $"SELECT {SessionColumns} FROM sessions WHERE {column} = $h", ("$h", hash));
        using var r = cmd.ExecuteReader();
        return r.Read() ? ReadSession(r) : null;
    }

    public Task<SessionRecord?> FindSessionByAccessAsync(byte[] accessHash, CancellationToken ct) =>
        Task.FromResult(FindSession("access_hash", accessHash));

    public Task<SessionRecord?> FindSessionByRefreshAsync(byte[] refreshHash, CancellationToken ct) =>
        Task.FromResult(FindSession("refresh_hash", refreshHash));

    /// <summary>
    /// Finds the session that once held this refresh token, or null if the token was never recorded
    /// as spent. A renewal with spendOld false leaves no entry, so its old token is not found here.
    /// </summary>
    public Task<long?> FindSessionBySpentRefreshAsync(byte[] refreshHash, CancellationToken ct)
    {
        using var connection = Open();
        using var cmd = Command(connection, "SELECT session_id FROM spent_refresh_tokens WHERE hash = $h", ("$h", refreshHash));
        return Task.FromResult(cmd.ExecuteScalar() is long id ? id : (long?)null);
    }

    /// <summary>
    /// Swaps in new tokens only if the session still holds the expected refresh hash and is not
    /// revoked. When two requests present the same token, the first replaces the hash, the second
    /// then matches no row and gets false. The expiry is not checked here, so the caller must do
    /// that first.
    /// </summary>
    public async Task<bool> RenewSessionAsync(long sessionId, byte[] expectedRefreshHash, SessionTokens t, bool spendOld, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var tx = connection.BeginTransaction();
        using var update = Command(connection,
            """
            UPDATE sessions SET access_hash = $ah, access_expires = $ae, refresh_hash = $rh, refresh_expires = $re
            WHERE id = $id AND refresh_hash = $old AND revoked IS NULL
            """,
            ("$ah", t.AccessHash), ("$ae", Ms(t.AccessExpires)), ("$rh", t.RefreshHash), ("$re", Ms(t.RefreshExpires)),
            ("$id", sessionId), ("$old", expectedRefreshHash));
        update.Transaction = tx;
        // Leaving without a commit rolls the transaction back when it is disposed.
        if (update.ExecuteNonQuery() != 1)
            return false;
        // Recorded in the same transaction as the swap, so a replaced token can never be missing
        // from the spent list after a crash between the two statements.
        if (spendOld)
        {
            using var spend = Command(connection,
                "INSERT OR IGNORE INTO spent_refresh_tokens (hash, session_id) VALUES ($h, $id)",
                ("$h", expectedRefreshHash), ("$id", sessionId));
            spend.Transaction = tx;
            spend.ExecuteNonQuery();
        }
        tx.Commit();
        return true;
    }

    /// <summary>
    /// A session whose refresh_expires equals now counts as expired, which matches the &lt;= in
    /// PurgeExpiredSessionsAsync: at any given moment a session is either possibly active or due
    /// for purging, not both.
    /// </summary>
    public Task<IReadOnlyList<SessionRecord>> ActiveSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct)
    {
        using var connection = Open();
        using var cmd = Command(connection,
            $"SELECT {SessionColumns} FROM sessions WHERE account_sno = $a AND revoked IS NULL AND refresh_expires > $now",
            ("$a", accountSno), ("$now", Ms(now)));
        using var r = cmd.ExecuteReader();
        var list = new List<SessionRecord>();
        while (r.Read())
            list.Add(ReadSession(r));
        return Task.FromResult<IReadOnlyList<SessionRecord>>(list);
    }

    /// <summary>
    /// The first reason stays: a session already marked "replaced" keeps that when a logout
    /// follows. The row itself remains until it expires and is purged, so lookups can still report
    /// the reason.
    /// </summary>
    public async Task RevokeSessionAsync(long sessionId, string reason, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection, "UPDATE sessions SET revoked = $reason WHERE id = $id AND revoked IS NULL",
            ("$reason", reason), ("$id", sessionId));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Removes only sessions past their refresh expiry; a revoked one that has not expired stays,
    /// along with its spent tokens, so a reused token can still be recognised.
    /// </summary>
    public async Task PurgeExpiredSessionsAsync(long accountSno, DateTimeOffset now, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var tx = connection.BeginTransaction();
        // Spent tokens must go first, because they are found through the session rows. Once those
        // were deleted the subquery would be empty and the hashes would stay behind.
        using (var spent = Command(connection,
                   """
                   DELETE FROM spent_refresh_tokens WHERE session_id IN
                       (SELECT id FROM sessions WHERE account_sno = $a AND refresh_expires <= $now)
                   """, ("$a", accountSno), ("$now", Ms(now))))
        {
            spent.Transaction = tx;
            spent.ExecuteNonQuery();
        }
        using (var sessions = Command(connection, "DELETE FROM sessions WHERE account_sno = $a AND refresh_expires <= $now",
                   ("$a", accountSno), ("$now", Ms(now))))
        {
            sessions.Transaction = tx;
            sessions.ExecuteNonQuery();
        }
        tx.Commit();
    }

    /// <summary>
    /// One row per account, book and kind. Saving at 1000 and again at 5000 leaves first_at 1000,
    /// last_at 5000 and times 2.
    /// </summary>
    public async Task SaveReadingAsync(long accountSno, string bookSno, string kind, DateTimeOffset at, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection,
            """
            INSERT INTO readings (account_sno, book_sno, kind, first_at, last_at, times) VALUES ($a, $b, $k, $t, $t, 1)
            ON CONFLICT (account_sno, book_sno, kind) DO UPDATE SET last_at = excluded.last_at, times = times + 1
            """,
            ("$a", accountSno), ("$b", bookSno), ("$k", kind), ("$t", Ms(at)));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Ordered by the first time each activity happened, so repeating one does not move it in the
    /// list; rowid settles equal times by insertion.
    /// </summary>
    public Task<IReadOnlyList<ReadingRecord>> ListReadingsAsync(long accountSno, CancellationToken ct)
    {
        using var connection = Open();
        using var cmd = Command(connection,
            "SELECT book_sno, kind, last_at FROM readings WHERE account_sno = $a ORDER BY first_at, rowid",
            ("$a", accountSno));
        using var r = cmd.ExecuteReader();
        var list = new List<ReadingRecord>();
        while (r.Read())
            list.Add(new ReadingRecord(r.GetString(0), r.GetString(1), At(r.GetInt64(2))));
        return Task.FromResult<IReadOnlyList<ReadingRecord>>(list);
    }

    /// <summary>
    /// Reads the counter for the key, lets rule decide, stores the outcome and returns the wait the
    /// rule asked for. The rule gets null for a key without a row. It runs while the write turn and
    /// the database lock are held, so it must be quick and must not call a writing method of this
    /// store; if it throws, nothing is stored.
    /// </summary>
    public async Task<TimeSpan?> StepLimitAsync(byte[] key, Func<LimitCount?, LimitStep> rule, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        // IMMEDIATE takes the write lock first, so no other request reads the count between this read and its write.
        using var tx = connection.BeginTransaction(deferred: false);
        LimitCount? current = null;
        using (var read = Command(connection, "SELECT count, since, last FROM login_limits WHERE key = $k", ("$k", key)))
        {
            read.Transaction = tx;
            using var r = read.ExecuteReader();
            if (r.Read())
                current = new LimitCount(r.GetInt32(0), At(r.GetInt64(1)), At(r.GetInt64(2)));
        }
        var step = rule(current);
        // A null Next means the rule wants no change, so an existing row keeps its count and
        // times.
        if (step.Next is { } next)
        {
            using var write = Command(connection,
                """
                INSERT INTO login_limits (key, count, since, last) VALUES ($k, $c, $s, $l)
                ON CONFLICT (key) DO UPDATE SET count = excluded.count, since = excluded.since, last = excluded.last
                """,
                ("$k", key), ("$c", next.Count), ("$s", Ms(next.Since)), ("$l", Ms(next.Last)));
            write.Transaction = tx;
            write.ExecuteNonQuery();
        }
        tx.Commit();
        return step.Wait;
    }

    public async Task ClearLimitAsync(byte[] key, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection, "DELETE FROM login_limits WHERE key = $k", ("$k", key));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Deletes counters whose last use lies strictly before the given time. A caller must choose it
    /// far enough back that limits still in force are not forgotten.
    /// </summary>
    public async Task PurgeLimitsAsync(DateTimeOffset before, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection, "DELETE FROM login_limits WHERE last < $t", ("$t", Ms(before)));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// A new code overwrites the earlier one, which stops working at once, and starts again with
    /// zero tries.
    /// </summary>
    public async Task SaveResetCodeAsync(long accountSno, byte[] codeHash, DateTimeOffset expires, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection,
            """
            INSERT INTO password_resets (account_sno, code_hash, expires, tries) VALUES ($a, $h, $e, 0)
            ON CONFLICT (account_sno) DO UPDATE SET code_hash = excluded.code_hash, expires = excluded.expires, tries = 0
            """,
            ("$a", accountSno), ("$h", codeHash), ("$e", Ms(expires)));
        cmd.ExecuteNonQuery();
    }

    /// <summary>
    /// Checks a code and uses it up in one step, returning true at most once for each saved code.
    /// The lock is taken before the read, so parallel guesses are counted one after another and
    /// cannot share a try. The comparison is left to matches, which gets the stored hash and runs
    /// under that lock.
    /// </summary>
    public async Task<bool> SpendResetCodeAsync(long accountSno, Func<byte[], bool> matches, DateTimeOffset now, int maxTries, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var tx = connection.BeginTransaction(deferred: false);
        byte[] hash;
        long expires;
        int tries;
        using (var read = Command(connection, "SELECT code_hash, expires, tries FROM password_resets WHERE account_sno = $a", ("$a", accountSno)))
        {
            read.Transaction = tx;
            using var r = read.ExecuteReader();
            if (!r.Read())
                return false;
            (hash, expires, tries) = ((byte[])r[0], r.GetInt64(1), r.GetInt32(2));
        }
        // The order of the conditions means matches is not even called for an expired or used-up
        // code. A code expires at the exact millisecond in expires.
        var spent = Ms(now) < expires && tries < maxTries && matches(hash);
        // The row goes when the code was accepted, has expired or this was the last try allowed;
        // otherwise the failure is counted. With maxTries 5 and tries at 4, a wrong code gives 4 +
        // 1 >= 5 and deletes the row, so a sixth guess finds nothing.
        var sql = spent || tries + 1 >= maxTries || Ms(now) >= expires
            ? "DELETE FROM password_resets WHERE account_sno = $a"
            : "UPDATE password_resets SET tries = tries + 1 WHERE account_sno = $a";
        using (var write = Command(connection, sql, ("$a", accountSno)))
        {
            write.Transaction = tx;
            write.ExecuteNonQuery();
        }
        tx.Commit();
        return spent;
    }

    public Task<IReadOnlyList<string>> ListProtectionKeysAsync(CancellationToken ct)
    {
        using var connection = Open();
        using var cmd = Command(connection, "SELECT xml FROM protection_keys ORDER BY name");
        using var r = cmd.ExecuteReader();
        var list = new List<string>();
        while (r.Read())
            list.Add(r.GetString(0));
        return Task.FromResult<IReadOnlyList<string>>(list);
    }

    /// <summary>
    /// The first key saved under a name wins; saving the same name again is ignored without an
    /// error and keeps the stored xml.
    /// </summary>
    public async Task SaveProtectionKeyAsync(string name, string xml, CancellationToken ct)
    {
        using var turn = await WriteTurnAsync(ct);
        using var connection = Open();
        using var cmd = Command(connection, "INSERT OR IGNORE INTO protection_keys (name, xml) VALUES ($n, $x)", ("$n", name), ("$x", xml));
        cmd.ExecuteNonQuery();
    }
}
