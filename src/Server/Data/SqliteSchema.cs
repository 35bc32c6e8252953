using Microsoft.Data.Sqlite;

namespace PemiLumo.Server.Data;

/// <summary>The SQLite schema, applied step by step; <c>PRAGMA user_version</c> records the last step done.</summary>
static class SqliteSchema
{
    static readonly string[] Steps =
    [
        """
        CREATE TABLE accounts (
            sno INTEGER PRIMARY KEY AUTOINCREMENT,
            login_id TEXT NOT NULL UNIQUE COLLATE NOCASE,
            name TEXT NOT NULL,
            email TEXT NOT NULL COLLATE NOCASE,
            birthday TEXT NOT NULL,
            gender TEXT NOT NULL,
            account_type TEXT NOT NULL,
            integrated INTEGER NOT NULL,
            contract INTEGER NOT NULL,
            password_hash BLOB NOT NULL,
            password_salt BLOB NOT NULL,
            password_iterations INTEGER NOT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX accounts_contact ON accounts(name, email);
        CREATE TABLE sessions (
            id INTEGER PRIMARY KEY AUTOINCREMENT,
            account_sno INTEGER NOT NULL REFERENCES accounts(sno),
            device_sn TEXT NOT NULL,
            access_hash BLOB NOT NULL UNIQUE,
            access_expires INTEGER NOT NULL,
            refresh_hash BLOB NOT NULL UNIQUE,
            refresh_expires INTEGER NOT NULL,
            revoked TEXT NULL,
            created_at INTEGER NOT NULL
        );
        CREATE INDEX sessions_account ON sessions(account_sno);
        CREATE TABLE spent_refresh_tokens (
            hash BLOB PRIMARY KEY,
            session_id INTEGER NOT NULL
        );
        CREATE TABLE readings (
            account_sno INTEGER NOT NULL REFERENCES accounts(sno),
            book_sno TEXT NOT NULL,
            kind TEXT NOT NULL,
            first_at INTEGER NOT NULL,
            last_at INTEGER NOT NULL,
            times INTEGER NOT NULL,
            PRIMARY KEY (account_sno, book_sno, kind)
        );
        """,
        // Hashes stored before this step were all PBKDF2-SHA256.
        """
        ALTER TABLE accounts ADD COLUMN password_scheme TEXT NOT NULL DEFAULT 'pbkdf2-sha256';
        """,
        // Login limits live here so that every instance on one database counts together; keys are hashes.
        """
        CREATE TABLE login_limits (
            key BLOB PRIMARY KEY,
            count INTEGER NOT NULL,
            since INTEGER NOT NULL,
            last INTEGER NOT NULL
        );
        CREATE INDEX login_limits_last ON login_limits(last);
        """,
        // One live password reset code per account, stored as a hash.
        """
        CREATE TABLE password_resets (
            account_sno INTEGER PRIMARY KEY REFERENCES accounts(sno),
            code_hash BLOB NOT NULL,
            expires INTEGER NOT NULL,
            tries INTEGER NOT NULL
        );
        """,
        // The data-protection key ring, so antiforgery tokens verify on every instance of one store.
        """
        CREATE TABLE protection_keys (
            name TEXT PRIMARY KEY,
            xml TEXT NOT NULL
        );
        """,
    ];

    /// <summary>The <c>user_version</c> of a database with every step done.</summary>
    public static int Version => Steps.Length;

    public static void Apply(SqliteConnection connection)
    {
        using (var wal = connection.CreateCommand())
        {
            wal.CommandText = "PRAGMA journal_mode=WAL;";
            wal.ExecuteNonQuery();
        }
        long version;
        using (var get = connection.CreateCommand())
        {
            get.CommandText = "PRAGMA user_version;";
            version = (long)get.ExecuteScalar()!;
        }
        for (var step = (int)version; step < Steps.Length; step++)
        {
            using var tx = connection.BeginTransaction();
            using (var cmd = connection.CreateCommand())
            {
                cmd.Transaction = tx;
                cmd.CommandText = Steps[step];
                cmd.ExecuteNonQuery();
            }
            using (var set = connection.CreateCommand())
            {
                // PRAGMA takes no parameters; the value is our own loop counter.
                set.Transaction = tx;
                set.CommandText = $"PRAGMA user_version = {step + 1};";
                set.ExecuteNonQuery();
            }
            tx.Commit();
        }
    }
}
