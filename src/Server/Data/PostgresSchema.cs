/*
 * Brings a PostgreSQL database up to the table layout the store's queries rely on. The layout is
 * an ordered list of SQL scripts, and the number of scripts already run is kept in a one-row
 * table. ApplyAsync takes a lock, reads that number, runs the scripts after it and records the new
 * number, all in one transaction. PostgreSQL rolls back table changes like any other write, so a
 * failing script leaves the database as it was before the call.
 */
using Npgsql;

namespace PemiLumo.Server.Data;

/// <summary>
/// The PostgreSQL schema, the same steps as SQLite's in PostgreSQL's words; <c>schema_version</c> records the last step
/// done. Instances starting together take turns through an advisory lock.
/// </summary>
static class PostgresSchema
{
    /// <summary>
    /// The number is the whole identity of the lock: instances holding different values would not
    /// wait for each other and could run the same step at once.
    /// </summary>
    const long MigrationLock = 0x50454D494C554D4F; // any fixed number shared by every instance

    /// <summary>
    /// A step's position is its version, so new steps go at the end; reordering, removing or
    /// editing one that has run leaves existing databases with a different layout from new ones.
    /// Text after the last step must also work on tables that already hold rows, as the default on
    /// password_scheme does.
    /// </summary>
    static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            sno BIGSERIAL PRIMARY KEY,
            login_id TEXT NOT NULL,
            name TEXT NOT NULL,
            email TEXT NOT NULL,
            birthday TEXT NOT NULL,
            gender TEXT NOT NULL,
            account_type TEXT NOT NULL,
            integrated BOOLEAN NOT NULL,
            contract BOOLEAN NOT NULL,
            password_hash BYTEA NOT NULL,
            password_salt BYTEA NOT NULL,
            password_iterations INTEGER NOT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE UNIQUE INDEX accounts_login_id ON accounts (lower(login_id));
        CREATE INDEX accounts_contact ON accounts (name, lower(email));
        CREATE TABLE sessions (
            id BIGSERIAL PRIMARY KEY,
            account_sno BIGINT NOT NULL REFERENCES accounts(sno),
            device_sn TEXT NOT NULL,
            access_hash BYTEA NOT NULL UNIQUE,
            access_expires BIGINT NOT NULL,
            refresh_hash BYTEA NOT NULL UNIQUE,
            refresh_expires BIGINT NOT NULL,
            revoked TEXT NULL,
            created_at BIGINT NOT NULL
        );
        CREATE INDEX sessions_account ON sessions (account_sno);
        CREATE TABLE spent_refresh_tokens (
            hash BYTEA PRIMARY KEY,
            session_id BIGINT NOT NULL
        );
        CREATE TABLE readings (
            account_sno BIGINT NOT NULL REFERENCES accounts(sno),
            book_sno TEXT NOT NULL,
            kind TEXT NOT NULL,
            first_at BIGINT NOT NULL,
            last_at BIGINT NOT NULL,
            times INTEGER NOT NULL,
            seq BIGSERIAL,
            PRIMARY KEY (account_sno, book_sno, kind)
        );
        """,
        """
        ALTER TABLE accounts ADD COLUMN password_scheme TEXT NOT NULL DEFAULT 'pbkdf2-sha256';
        """,
        """
        CREATE TABLE login_limits (
            key BYTEA PRIMARY KEY,
            count INTEGER NOT NULL,
            since BIGINT NOT NULL,
            last BIGINT NOT NULL
        );
        CREATE INDEX login_limits_last ON login_limits (last);
        """,
        """
        CREATE TABLE password_resets (
            account_sno BIGINT PRIMARY KEY REFERENCES accounts(sno),
            code_hash BYTEA NOT NULL,
            expires BIGINT NOT NULL,
            tries INTEGER NOT NULL
        );
        """,
        """
        CREATE TABLE protection_keys (
            name TEXT PRIMARY KEY,
            xml TEXT NOT NULL
        );
        """,
    ];

    public static int Version => Steps.Length;

    public static async Task ApplyAsync(NpgsqlConnection connection, CancellationToken ct)
    {
        await using var tx = await connection.BeginTransactionAsync(ct);
        // The lock comes before the version table is created or read, so an instance that waited
        // sees the version its predecessor committed. It belongs to the transaction and is
        // released by commit or rollback.
        await using (var setup = new NpgsqlCommand(
                         "SELECT pg_advisory_xact_lock(@lock); CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL);",
                         connection, tx))
        {
            setup.Parameters.AddWithValue("lock", MigrationLock);
            await setup.ExecuteNonQueryAsync(ct);
        }
        await using var get = new NpgsqlCommand("SELECT version FROM schema_version", connection, tx);
        // A new database has an empty version table, so the scalar is null and counting starts at
        // 0.
        var version = await get.ExecuteScalarAsync(ct) is int v ? v : 0;
        // The stored version is also the index of the first step still to run: with version 2 and
        // five steps, indexes 2, 3 and 4 run and 5 is stored.
        for (var step = version; step < Steps.Length; step++)
        {
            await using var cmd = new NpgsqlCommand(Steps[step], connection, tx);
            await cmd.ExecuteNonQueryAsync(ct);
        }
        if (version < Steps.Length)
        {
            // Deleting before inserting keeps the table at one row, whether or not it held one.
            await using var set = new NpgsqlCommand("DELETE FROM schema_version; INSERT INTO schema_version VALUES (@v);", connection, tx);
            set.Parameters.AddWithValue("v", Steps.Length);
            await set.ExecuteNonQueryAsync(ct);
        }
        await tx.CommitAsync(ct);
    }
}
