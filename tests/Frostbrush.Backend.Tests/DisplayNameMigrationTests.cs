/*
 * Checks, on SQLite and PostgreSQL, that upgrading a database with existing accounts fills in the
 * folded display names. It migrates to version 1, inserts accounts as that version held them, runs
 * the remaining migrations in the same write and compares the rows. The PostgreSQL case is skipped
 * when no server is available.
 */
using Frostbrush.Backend.Storage;

namespace Frostbrush.Backend.Tests;

public sealed class DisplayNameMigrationTests
{
    [SkippableTheory]
    [InlineData("sqlite")]
    [InlineData("postgresql")]
    public async Task Names_held_before_the_fold_are_folded_and_the_ones_now_refused_are_taken_away(string store)
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-migration-").FullName;
        try
        {
            string database;
            if (store == "sqlite")
            {
                database = Path.Combine(folder, BackendOptions.SqliteFileName);
            }
            else
            {
                Skip.If(PostgresServer.ConnectionString is null, PostgresServer.Unavailable);
                database = PostgresServer.NewDatabase();
            }

            BackendDatabase db = store == "sqlite" ? SqliteDatabase.Open(database) : new PostgresDatabase(database);
            await using (db)
            {
                await db.WriteAsync(async s =>
                {
                    // Stopping at version 1 allows rows to be inserted before the later steps run
                    // over them.
                    await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock, upTo: 1);
                    // The second name differs from the first only by a Cyrillic letter, U+0430;
                    // the third carries 500 combining marks.
                    var names = new[] { "Cool Skater", "Cool Sk\u0430ter", "abc" + new string('\u0301', 500), "Other One" };
                    for (var i = 0; i < names.Length; i++)
                    {
                        await s.ExecuteAsync("INSERT INTO accounts (entity_id, created_at, display_name, display_name_key) VALUES (@e, 0, @n, @k)",
                            ("@e", $"entity{i}"), ("@n", names[i]), ("@k", names[i].ToUpperInvariant()));
                    }

                    await Schema.MigrateAsync(s, db.IdentityColumn, db.MigrationLock);
                    return 0;
                });

                var rows = await db.ReadAsync(s => s.QueryAsync("SELECT entity_id, display_name, display_name_fold FROM accounts ORDER BY entity_id",
                    r => (r.GetString(0), r.NullableString(1), r.NullableString(2))));
                // The lookalike keeps its name but gets no fold, while the overlong one loses its
                // name too.
                Assert.Equal(
                    [("entity0", "Cool Skater", "cool skater"), ("entity1", "Cool Sk\u0430ter", null), ("entity2", null, null), ("entity3", "Other One", "other one")],
                    rows);
            }
        }
        finally
        {
            // Pooled connections can keep the SQLite file open, which would make deleting the
            // folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
