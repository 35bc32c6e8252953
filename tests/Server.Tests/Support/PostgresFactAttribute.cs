namespace PemiLumo.Server.Tests.Support;

/// <summary>A test of what only PostgreSQL has (the change feed); skipped in the SQLite run of the suite.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabase.Cluster is null)
            Skip = "needs the PostgreSQL cluster that scripts/test starts (" + TestDatabase.Variable + ")";
    }
}
