using Npgsql;

namespace PemiLumo.Server.Tests.Support;

/// <summary>
/// A fresh PostgreSQL database per fixture on the cluster that scripts/test starts (PEMILUMO_TEST_POSTGRES holds its
/// connection string); without that variable the tests run on SQLite.
/// </summary>
public static class TestDatabase
{
    public const string Variable = "PEMILUMO_TEST_POSTGRES";

    public static string? Cluster => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } s ? s : null;

    /// <summary>The connection string of a new, empty database.</summary>
    public static async Task<string> CreateAsync()
    {
        var name = "t_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(Cluster))
        {
            await admin.OpenAsync();
            // The name is made here from a GUID, never input; CREATE DATABASE takes no parameters.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(Cluster) { Database = name }.ConnectionString;
    }

    public static async Task DropAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(Cluster);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
