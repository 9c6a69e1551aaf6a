namespace Frostbrush.Backend.Storage;

/// <summary>
/// Where the backend keeps its data. Work runs as asynchronous ADO.NET against a <see cref="DbSession"/>;
/// a write runs in one transaction and either commits whole or leaves nothing behind (a thrown exception rolls
/// it back). The SQL is shared by both stores; only the schema's column types differ.
/// </summary>
internal abstract class BackendDatabase : IAsyncDisposable
{
    /// <summary>"sqlite" or "postgresql", for the log and the readiness answer.</summary>
    public abstract string Kind { get; }

    /// <summary>The column type of an auto-numbered primary key.</summary>
    public abstract string IdentityColumn { get; }

    /// <summary>What keeps two servers starting at once from migrating together; null when the write lock does.</summary>
    public virtual string? MigrationLock => null;

    /// <summary>
    /// Moves every recorded rank bucket change into the bucket counts, in one transaction: summed per bucket,
    /// added to the counts, and taken away, so that each change is counted once whoever folds at the same time.
    /// A bucket left with no players is deleted, looked up among the buckets the changes touched only.
    /// </summary>
    public abstract string[] FoldRankChanges { get; }

    /// <summary>Reclaims the space of the folded changes where deleted rows stay behind until vacuumed.</summary>
    public virtual Task VacuumRankChangesAsync() => Task.CompletedTask;

    public abstract Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation = default);

    public abstract Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation = default);

    public abstract ValueTask DisposeAsync();

    /// <summary>Opens the store named by <paramref name="options"/> and applies the migrations.</summary>
    public static async Task<BackendDatabase> OpenAsync(BackendOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        BackendDatabase database = PostgresDatabase.IsPostgres(options.Database)
            ? new PostgresDatabase(options.Database!)
            : SqliteDatabase.Open(options.ResolveSqlitePath());
        try
        {
            await database.WriteAsync(async session =>
            {
                await Schema.MigrateAsync(session, database.IdentityColumn, database.MigrationLock).ConfigureAwait(false);
                return 0;
            }).ConfigureAwait(false);
            return database;
        }
        catch
        {
            await database.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }
}
