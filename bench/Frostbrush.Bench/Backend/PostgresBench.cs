using Npgsql;

namespace Frostbrush.Bench.Backend;

/// <summary>A fresh database for one run on the PostgreSQL server the benchmark is given, dropped afterwards.</summary>
internal static class PostgresBench
{
    public static async Task<string> NewDatabase(string connectionString)
    {
        var name = "frostbrush_bench_" + Guid.NewGuid().ToString("N");
        await Run(connectionString, $"CREATE DATABASE {name}");
        return new NpgsqlConnectionStringBuilder(connectionString) { Database = name, MaxPoolSize = 100 }.ConnectionString;
    }

    public static async Task DropDatabase(string connectionString, string database)
    {
        NpgsqlConnection.ClearAllPools();
        await Run(connectionString, $"DROP DATABASE IF EXISTS {new NpgsqlConnectionStringBuilder(database).Database} WITH (FORCE)");
    }

    private static async Task Run(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
#pragma warning disable CA2100 // The database name is made here from a GUID.
        await using var command = new NpgsqlCommand(sql, connection);
#pragma warning restore CA2100
        await command.ExecuteNonQueryAsync();
    }
}
