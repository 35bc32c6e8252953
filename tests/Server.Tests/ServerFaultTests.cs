/*
 * Overwrites the database of a running server with junk, then checks that a login gets a plain 500
 * envelope while the exception shows up in the captured log only.
 */
using Microsoft.Data.Sqlite;
using PemiLumo.Server.Tests.Support;

namespace PemiLumo.Server.Tests;

/// <summary>A fixture of its own: the test breaks its database.</summary>
public sealed class BrokenDatabaseFixture : ServerFixture
{
    protected override bool RunsOnPostgres => false;
}

public sealed class ServerFaultTests(BrokenDatabaseFixture fx) : IClassFixture<BrokenDatabaseFixture>
{
    [Fact]
    public async Task A_failing_database_answers_a_9999_envelope_without_details()
    {
        // Closes idle pooled connections, so the login has to open the overwritten file anew.
        SqliteConnection.ClearAllPools();
        var db = Path.Combine(fx.DataFolder, "pemilumo.db");
        // Leftover WAL content must not stand in for the ruined pages. File.Delete accepts a file
        // that is not there.
        foreach (var file in new[] { db + "-wal", db + "-shm" })
            File.Delete(file);
        await File.WriteAllBytesAsync(db, Enumerable.Repeat((byte)'x', 8192).ToArray());

        var answer = await fx.NewClient().LoginAsync("pemilumo", "pemi1234!");

        Assert.Equal((500, "9999"), (answer.Status, answer.Code));
        Assert.DoesNotContain("Sqlite", answer.Body, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(" at ", answer.Body);
        Assert.Contains(fx.Log.Lines, l => l.Contains("SqliteException"));
    }
}
