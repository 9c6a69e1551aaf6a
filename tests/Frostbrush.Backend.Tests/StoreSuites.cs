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
        Skip.If(PostgresServer.ConnectionString is null, PostgresServer.Unavailable);
        return PostgresServer.NewDatabase();
    }
}
