/*
 * Spoils a data folder or database in one of several ways, then runs the server over it as a
 * separate process, so that its real exit code and output streams can be checked. A case passes
 * when the process ends with code 1 and writes a single error line that starts with the right path
 * and contains the reason. The switch prepares the damage, the try block runs the server, and the
 * finally block lifts any read-only lock before Dispose deletes the folder.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using PemiLumo.Server.Data;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>Start-ups over a data folder or database the server cannot use: one line naming the file and the reason.</summary>
public sealed class StartupCheckTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "pemilumo-startup-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Nothing exists here until a case creates it, which lets one case put a plain file at this
    /// path.
    /// </summary>
    string Data => Path.Combine(_root, "data");
    string Db => Path.Combine(Data, SqliteServerStore.FileName);

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A database with the schema and a few accounts, as a running server leaves it.</summary>
    async Task MakeDatabaseAsync()
    {
        var store = new SqliteServerStore(Data);
        await store.InitializeAsync(CancellationToken.None);
        // The accounts are filler that makes the file grow, so that there are pages behind the
        // first ones to damage; nobody logs in with them.
        for (var i = 0; i < 200; i++)
            await store.CreateAccountAsync(new Account(0, $"user{i:D4}", "이름", $"u{i}@x.kr", "", "", AccountType.Parent, true, true,
                new PasswordHash(new byte[32], new byte[16], 1, Auth.PasswordScheme.Pbkdf2)), CancellationToken.None);
        // Closing the pooled connections lets SQLite move the WAL into the main file, so the
        // damage hits pages that are in use.
        SqliteConnection.ClearAllPools();
    }

    public static TheoryData<string, string, string> Damages => new()
    {
        // damage, which path the line names, part of the reason
        { "garbage file", "db", "not a database" },
        { "damaged pages", "db", "damaged" },
        { "read-only database", "db", "read-only" },
        { "read-only folder", "folder", "cannot be written" },
        { "folder is a file", "folder", "not a folder" },
        { "folder cannot be made", "folder", "cannot be written" },
    };

    [Theory, MemberData(nameof(Damages))]
    public async Task A_start_over_an_unusable_store_stops_with_one_line_naming_the_file(string damage, string names, string reason)
    {
        // Linux lets nobody create folders under /proc, not even root, so this case needs no
        // preparation in the switch.
        var data = damage == "folder cannot be made" ? "/proc/pemilumo-none/data" : Data;
        ReadOnly? locked = null;
        switch (damage)
        {
            case "garbage file":
                Directory.CreateDirectory(Data);
                await File.WriteAllBytesAsync(Db, Enumerable.Repeat((byte)'x', 8192).ToArray());
                break;
            case "damaged pages":
                await MakeDatabaseAsync();
                await using (var file = new FileStream(Db, FileMode.Open, FileAccess.Write))
                {
                    // Overwrites bytes 8192 to 20479 and leaves the header at the start alone, so
                    // the file still looks like a database, unlike the garbage file.
                    file.Position = 4096 * 2;
                    await file.WriteAsync(Enumerable.Repeat((byte)0x5a, 4096 * 3).ToArray());
                }
                break;
            case "read-only database":
                await MakeDatabaseAsync();
                locked = ReadOnly.Make(Db);
                break;
            case "read-only folder":
                await MakeDatabaseAsync();
                locked = ReadOnly.Make(Data);
                break;
            case "folder is a file":
                Directory.CreateDirectory(_root);
                await File.WriteAllTextAsync(Data, "not a folder");
                break;
        }
        try
        {
            // The content path is _root, which holds no catalog, yet the error expected below is
            // about the store.
            var server = Process.Start(new ProcessStartInfo("dotnet",
                [Path.Combine(AppContext.BaseDirectory, "PemiLumo.Server.dll"), "--urls", "http://127.0.0.1:0", "--data", data, "--content", _root])
            {
                RedirectStandardError = true, RedirectStandardOutput = true,
            })!;
            // Both streams are read while the process runs; a full pipe would block the server,
            // and the wait would never end.
            var errors = server.StandardError.ReadToEndAsync();
            var output = server.StandardOutput.ReadToEndAsync();
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            try { await server.WaitForExitAsync(deadline.Token); }
            catch (OperationCanceledException) { server.Kill(); throw; }

            Assert.Equal(1, server.ExitCode);
            var lines = (await errors).Split('\n', StringSplitOptions.RemoveEmptyEntries);
            var line = Assert.Single(lines);
            // For the garbage file the line begins with "server: cannot use", the path of the
            // database file and a colon; the folder cases name the data folder instead.
            Assert.StartsWith($"server: cannot use {(names == "db" ? Path.Combine(data, SqliteServerStore.FileName) : data)}: ", line);
            Assert.True(line.Contains(reason, StringComparison.OrdinalIgnoreCase), line);
            // This text marks stack trace frames, which must not show up on standard output
            // either.
            Assert.DoesNotContain(" at ", await output);
        }
        finally
        {
            locked?.Dispose();
        }
    }
}
