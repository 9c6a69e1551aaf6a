using Frostbrush.Backend.Storage;

namespace Frostbrush.Backend.Tests;

public sealed class QueueVacuumTests
{
    [SkippableFact]
    public async Task A_database_from_before_gets_the_changes_table_vacuumed_as_a_queue_once()
    {
        Skip.If(PostgresServer.ConnectionString is null, PostgresServer.Unavailable);
        await using var db = new PostgresDatabase(PostgresServer.NewDatabase());
        var options = await db.WriteAsync(async s =>
        {
            await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock, upTo: Schema.LatestVersion - 1);
            await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock);
            await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock);
            return await s.ScalarAsync("SELECT array_to_string(reloptions, ',') FROM pg_class WHERE relname = 'rank_bucket_changes'") as string;
        });

        Assert.Contains("autovacuum_vacuum_scale_factor=0", options?.Split(',') ?? [], StringComparer.Ordinal);
        Assert.Contains("autovacuum_vacuum_cost_delay=0", options?.Split(',') ?? [], StringComparer.Ordinal);
    }
}
