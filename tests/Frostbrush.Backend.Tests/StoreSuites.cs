namespace Frostbrush.Backend.Tests;

/// <summary>The backend's behaviour on SQLite, each test on a new file.</summary>
public sealed class SqliteBackendTests : BackendBehaviour
{
    protected override string? NewDatabase() => null;
}

/// <summary>The same behaviour on PostgreSQL, each test on a new database; skipped, with the reason, where no server can be had.</summary>
public sealed class PostgresBackendTests : BackendBehaviour
{
    protected override string? NewDatabase()
    {
        if (PostgresServer.ConnectionString is null && Environment.GetEnvironmentVariable("CI") == "true")
        {
            // CI installs and starts PostgreSQL: there, a missing server is a failure, not a reason to skip.
            throw new InvalidOperationException("CI has no PostgreSQL server: " + PostgresServer.Unavailable);
        }

        Skip.If(PostgresServer.ConnectionString is null, PostgresServer.Unavailable);
        return PostgresServer.NewDatabase();
    }
}
