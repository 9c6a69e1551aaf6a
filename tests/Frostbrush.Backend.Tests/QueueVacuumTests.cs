/*
 * Checks on a real PostgreSQL server that the table of pending rank changes is treated as a queue:
 * the migration sets its autovacuum options, and an explicit vacuum runs after the changes are
 * folded into `rank_buckets`. Both tests skip when no server can be had.
 */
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
            // Stops one version short to get an older database, then upgrades it, then migrates
            // again to show that a repeat does no harm.
            await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock, upTo: Schema.LatestVersion - 1);
            await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock);
            await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock);
            return await s.ScalarAsync("SELECT array_to_string(reloptions, ',') FROM pg_class WHERE relname = 'rank_bucket_changes'") as string;
        });

        // Splitting first makes the whole entry match; a plain substring search would also accept
        // a value such as 0.1.
        Assert.Contains("autovacuum_vacuum_scale_factor=0", options?.Split(',') ?? [], StringComparer.Ordinal);
        Assert.Contains("autovacuum_vacuum_cost_delay=0", options?.Split(',') ?? [], StringComparer.Ordinal);
    }

    [SkippableFact]
    public async Task The_folded_changes_are_vacuumed_away_outside_any_transaction()
    {
        Skip.If(PostgresServer.ConnectionString is null, PostgresServer.Unavailable);
        await using var db = await BackendDatabase.OpenAsync(new BackendOptions { Database = PostgresServer.NewDatabase() });
        // A thousand different buckets with one player each, so the folded sum must be 1000.
        await db.WriteAsync(s => s.ExecuteAsync(
            "INSERT INTO rank_bucket_changes (name, version, level, bucket, players) SELECT 'PucksCollected', 0, 5, n, 1 FROM generate_series(1, 1000) AS n"));
        await db.WriteAsync(async s =>
        {
            foreach (var statement in db.FoldRankChanges)
            {
                await s.ScalarAsync(statement);
            }

            return 0;
        });

        await db.VacuumRankChangesAsync();

        // `vacuum_count` leaves out autovacuum runs, so 1 can only come from the explicit call.
        // PostgreSQL refuses VACUUM inside a transaction block.
        Assert.Equal(1, await db.ReadAsync(s => s.ScalarLongAsync("SELECT vacuum_count FROM pg_stat_user_tables WHERE relname = 'rank_bucket_changes'")));
        Assert.Equal(1000, await db.ReadAsync(s => s.ScalarLongAsync("SELECT SUM(players) FROM rank_buckets")));
    }
}
