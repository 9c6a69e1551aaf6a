using System.Collections.Immutable;

namespace Frostbrush.Backend.Storage;

/// <summary>
/// The backend's tables, as numbered migrations applied in order at start. A migration, once shipped, is never
/// edited: a change is a new one. Times are UTC ticks; every integer is 64 bits on both stores.
/// </summary>
internal static class Schema
{
    private const string IdentityToken = "{ID}";

    private sealed record Migration(string[] Statements, Func<DbSession, Task>? Then = null, string[]? Finally = null);

    private static readonly ImmutableArray<Migration> Migrations =
    [
        new([
            "CREATE TABLE identity_accounts (id {ID}, name TEXT NOT NULL, name_key TEXT NOT NULL UNIQUE, password_hash TEXT NOT NULL, salt TEXT NOT NULL, iterations BIGINT NOT NULL, created_at BIGINT NOT NULL)",
            "CREATE TABLE identity_sessions (token_hash TEXT PRIMARY KEY, identity_id BIGINT NOT NULL REFERENCES identity_accounts(id), expires_at BIGINT NOT NULL)",
            "CREATE INDEX identity_sessions_by_account ON identity_sessions (identity_id, expires_at)",
            "CREATE TABLE auth_codes (code_hash TEXT PRIMARY KEY, identity_id BIGINT NOT NULL REFERENCES identity_accounts(id), title_id TEXT NOT NULL, expires_at BIGINT NOT NULL, spent BIGINT NOT NULL)",
            "CREATE INDEX auth_codes_by_account ON auth_codes (identity_id, expires_at)",
            "CREATE TABLE accounts (id {ID}, entity_id TEXT NOT NULL UNIQUE, created_at BIGINT NOT NULL, display_name TEXT NULL, display_name_key TEXT NULL UNIQUE, platform_account_id BIGINT NULL UNIQUE REFERENCES identity_accounts(id))",
            "CREATE TABLE devices (device_hash TEXT PRIMARY KEY, account_id BIGINT NOT NULL REFERENCES accounts(id), operating_system TEXT NULL, model TEXT NULL, linked_at BIGINT NOT NULL)",
            "CREATE INDEX devices_by_account ON devices (account_id)",
            "CREATE TABLE sessions (token_hash TEXT PRIMARY KEY, account_id BIGINT NOT NULL REFERENCES accounts(id), expires_at BIGINT NOT NULL)",
            "CREATE INDEX sessions_by_account ON sessions (account_id, expires_at)",
            "CREATE TABLE balances (account_id BIGINT NOT NULL REFERENCES accounts(id), currency TEXT NOT NULL, amount BIGINT NOT NULL, PRIMARY KEY (account_id, currency))",
            // Every currency change, kept: the idempotency record and the audit trail in one.
            "CREATE TABLE currency_changes (account_id BIGINT NOT NULL REFERENCES accounts(id), request_id TEXT NOT NULL, currency TEXT NOT NULL, amount BIGINT NOT NULL, balance_after BIGINT NOT NULL, at BIGINT NOT NULL, PRIMARY KEY (account_id, request_id))",
            "CREATE TABLE daily_totals (account_id BIGINT NOT NULL REFERENCES accounts(id), kind TEXT NOT NULL, day BIGINT NOT NULL, amount BIGINT NOT NULL, PRIMARY KEY (account_id, kind, day))",
            "CREATE TABLE objects (account_id BIGINT NOT NULL REFERENCES accounts(id), name TEXT NOT NULL, data TEXT NOT NULL, updated_at BIGINT NOT NULL, PRIMARY KEY (account_id, name))",
            "CREATE TABLE profile_statistics (account_id BIGINT NOT NULL REFERENCES accounts(id), name TEXT NOT NULL, value BIGINT NOT NULL, PRIMARY KEY (account_id, name))",
            "CREATE TABLE statistic_state (name TEXT PRIMARY KEY, version BIGINT NOT NULL, started_at BIGINT NOT NULL, next_reset BIGINT NOT NULL)",
            "CREATE TABLE statistic_values (name TEXT NOT NULL, version BIGINT NOT NULL, account_id BIGINT NOT NULL REFERENCES accounts(id), value BIGINT NOT NULL, sort_key BIGINT NOT NULL, PRIMARY KEY (name, version, account_id))",
            "CREATE INDEX statistic_values_in_order ON statistic_values (name, version, sort_key, account_id)",
            // Player counts per prefix of the sort key, so a rank is a handful of short index ranges, not a count of everyone ahead.
            "CREATE TABLE rank_buckets (name TEXT NOT NULL, version BIGINT NOT NULL, level BIGINT NOT NULL, bucket BIGINT NOT NULL, players BIGINT NOT NULL, PRIMARY KEY (name, version, level, bucket))",
        ]),
        // Display names compared by their look-alike fold; the names already held are folded here.
        new(
            ["ALTER TABLE accounts ADD COLUMN display_name_fold TEXT NULL"],
            FoldHeldDisplayNames,
            ["CREATE UNIQUE INDEX accounts_by_display_name_fold ON accounts (display_name_fold)"]),
        // Moves between rank buckets, one row each, folded into the counts in batches: posts never queue on a shared count.
        new([
            "CREATE TABLE rank_bucket_changes (name TEXT NOT NULL, version BIGINT NOT NULL, level BIGINT NOT NULL, bucket BIGINT NOT NULL, players BIGINT NOT NULL)",
            "CREATE INDEX rank_bucket_changes_by_bucket ON rank_bucket_changes (name, version, level, bucket)",
        ]),
        new([], VacuumChangesAsAQueue),
    ];

    public static int LatestVersion => Migrations.Length;

    /// <summary>
    /// Folds every held display name, oldest account first. A name the rules now refuse (too long, invisible
    /// characters) is taken away, so it reaches no board again; of names that fold alike, the oldest holder
    /// keeps the fold and the others keep their name unfolded, until they change it.
    /// </summary>
    private static async Task FoldHeldDisplayNames(DbSession session)
    {
        var held = await session.QueryAsync("SELECT id, display_name FROM accounts WHERE display_name IS NOT NULL ORDER BY id", r => (Id: r.Long(0), Name: r.GetString(1)));
        var folds = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (id, name) in held)
        {
            string? fold;
            try
            {
                fold = Domain.DisplayNameRules.Check(name).Fold;
            }
            catch (Http.ApiRefusal)
            {
                await session.ExecuteAsync("UPDATE accounts SET display_name = NULL, display_name_key = NULL WHERE id = @a", ("@a", id));
                continue;
            }

            if (folds.Add(fold))
            {
                await session.ExecuteAsync("UPDATE accounts SET display_name_fold = @f WHERE id = @a", ("@f", fold), ("@a", id));
            }
        }
    }

    /// <summary>
    /// The rank bucket changes are a queue: the fold deletes all its rows several times a second. PostgreSQL's
    /// default waits for dead rows to reach a fifth of the table and pauses as it goes, so the table and its
    /// index bloat faster than it vacuums; here any thousand dead or new rows call a vacuum, run without pauses.
    /// SQLite deletes in place and has no such setting.
    /// </summary>
    private static async Task VacuumChangesAsAQueue(DbSession session)
    {
        if (session.Connection is Npgsql.NpgsqlConnection)
        {
            await session.ExecuteAsync(
                "ALTER TABLE rank_bucket_changes SET (autovacuum_vacuum_scale_factor = 0, autovacuum_vacuum_threshold = 1000, " +
                "autovacuum_vacuum_insert_scale_factor = 0, autovacuum_vacuum_insert_threshold = 1000, autovacuum_vacuum_cost_delay = 0)");
        }
    }

    /// <param name="exclusive">A statement that keeps other servers out of the migration until this transaction ends; null where the store's write lock already does.</param>
    /// <param name="upTo">The version to stop at; the latest unless a test looks at an older schema.</param>
    public static async Task MigrateAsync(DbSession session, string identityColumn, string? exclusive, int? upTo = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        if (exclusive is not null)
        {
            await session.ScalarAsync(exclusive);
        }

        await session.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)");
        var current = await session.ScalarLongAsync("SELECT MAX(version) FROM schema_version") ?? 0;
        for (var version = (int)current + 1; version <= (upTo ?? Migrations.Length); version++)
        {
            var migration = Migrations[version - 1];
            foreach (var statement in migration.Statements)
            {
                await session.ExecuteAsync(statement.Replace(IdentityToken, identityColumn, StringComparison.Ordinal));
            }

            if (migration.Then is { } then)
            {
                await then(session).ConfigureAwait(false);
            }

            foreach (var statement in migration.Finally ?? [])
            {
                await session.ExecuteAsync(statement);
            }

            await session.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@v)", ("@v", (long)version));
        }
    }
}
