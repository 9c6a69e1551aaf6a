using System.Collections.Concurrent;
using System.Threading.Channels;
using Microsoft.Data.Sqlite;

namespace Frostbrush.Backend.Storage;

/// <summary>
/// SQLite in WAL mode, living with its single writer: every write goes through one queue to one connection on
/// one thread. The writer takes whatever is queued (up to a batch) into one transaction, each request in its own
/// savepoint, so a failing request rolls back alone and the rest commit together: many requests share one
/// commit instead of waiting in line for the file lock. Readers use their own connections, which WAL lets run
/// beside the writer. Statements are prepared once per connection and reused. The write-ahead log is kept
/// small: a background checkpoint copies it into the database as it goes, and once it passes
/// <see cref="WalTruncateBytes"/> the writer itself, between batches, finishes the copy and cuts the file back.
/// </summary>
internal sealed class SqliteDatabase : BackendDatabase
{
    public const int MaxBatch = 64;
    public const int BusyTimeoutMilliseconds = 5000;

    /// <summary>The write-ahead log's size past which the writer stops to checkpoint it and cut it back.</summary>
    public const long WalTruncateBytes = 64L * 1024 * 1024;

    // The busy wait of a truncating checkpoint for readers (and the background checkpoint) to move on; one that
    // holds on past it makes the writer go on and try again once the log has grown a little more.
    private const int TruncateBusyMilliseconds = 50;
    private const long TruncateRetryBytes = WalTruncateBytes / 8;

    private readonly string connectionString;
    private readonly string walPath;
    private long truncateAt = WalTruncateBytes;
    private readonly Channel<WriteItem> writes = Channel.CreateUnbounded<WriteItem>(new UnboundedChannelOptions { SingleReader = true });
    private readonly ConcurrentBag<DbSession> readers = [];
    private readonly Thread writerThread;
    private readonly DbSession writer;
    private readonly Timer checkpoints;
    private readonly Lock checkpointGate = new();
    private DbSession? checkpointer;

    private SqliteDatabase(string path)
    {
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = BusyTimeoutMilliseconds / 1000,
        }.ToString();
        walPath = path + "-wal";
        writer = OpenSession(writable: true);
        writerThread = new Thread(WriteLoop) { IsBackground = true, Name = "backend sqlite writer" };
        writerThread.Start();
        checkpoints = new Timer(_ => Checkpoint(), null, CheckpointInterval, CheckpointInterval);
    }

    public static readonly TimeSpan CheckpointInterval = TimeSpan.FromMilliseconds(100);

    // A passive checkpoint copies what it can without waiting for the writer or the readers.
    private void Checkpoint()
    {
        lock (checkpointGate)
        {
            try
            {
                checkpointer ??= OpenSession(writable: true);
                checkpointer.RunNow("PRAGMA wal_checkpoint(PASSIVE)");
            }
            catch (SqliteException)
            {
                // Busy or closing: the next round tries again.
            }
            catch (ObjectDisposedException)
            {
            }
        }
    }

    public override string Kind => "sqlite";

    public override string IdentityColumn => "INTEGER PRIMARY KEY";

    // The writer is alone, so what the sum read is what the delete takes. Of the buckets the changes touched
    // (looked up by key, one per change), those left with no players are deleted.
    public override string[] FoldRankChanges =>
    [
        "INSERT INTO rank_buckets (name, version, level, bucket, players) SELECT name, version, level, bucket, SUM(players) FROM rank_bucket_changes WHERE true " +
        "GROUP BY name, version, level, bucket HAVING SUM(players) <> 0 ON CONFLICT (name, version, level, bucket) DO UPDATE SET players = rank_buckets.players + excluded.players",
        "DELETE FROM rank_buckets WHERE players = 0 AND (name, version, level, bucket) IN (SELECT name, version, level, bucket FROM rank_bucket_changes)",
        "DELETE FROM rank_bucket_changes",
    ];

    public static SqliteDatabase Open(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        return new SqliteDatabase(path);
    }

    /// <summary>
    /// The pragmas every connection runs with; the raw benchmark uses the writer's. The writer does not
    /// checkpoint at commit (that would stall whichever commit crosses the threshold, and never shrink the log):
    /// a background checkpoint copies the log as it grows, and past a limit the writer truncates it between
    /// batches. A log that was reset is cut back to the journal size limit.
    /// </summary>
    public static void ApplyPragmas(SqliteConnection connection, bool writer)
    {
        ArgumentNullException.ThrowIfNull(connection);
        using var command = connection.CreateCommand();
        command.CommandText = $"PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout={BusyTimeoutMilliseconds}; PRAGMA foreign_keys=ON;"
            + (writer ? $" PRAGMA wal_autocheckpoint=0; PRAGMA journal_size_limit={WalTruncateBytes / 4};" : "");
        command.ExecuteNonQuery();
    }

    public override Task<T> WriteAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation = default)
    {
        var item = new WriteItem<T>(work);
        if (!writes.Writer.TryWrite(item))
        {
            throw new ObjectDisposedException(nameof(SqliteDatabase));
        }

        return item.Task;
    }

    public override async Task<T> ReadAsync<T>(Func<DbSession, Task<T>> work, CancellationToken cancellation = default)
    {
        if (!readers.TryTake(out var session))
        {
            session = OpenSession(writable: false);
        }

        try
        {
            return await work(session).ConfigureAwait(false);
        }
        finally
        {
            readers.Add(session);
        }
    }

    public override async ValueTask DisposeAsync()
    {
        await checkpoints.DisposeAsync().ConfigureAwait(false);
        lock (checkpointGate)
        {
            checkpointer?.Dispose();
            checkpointer = null;
        }

        writes.Writer.TryComplete();
        await Task.Run(writerThread.Join).ConfigureAwait(false);
        writer.Dispose();
        while (readers.TryTake(out var session))
        {
            session.Dispose();
        }
    }

    private DbSession OpenSession(bool writable)
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        ApplyPragmas(connection, writable);
        if (!writable)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA query_only=ON;";
            command.ExecuteNonQuery();
        }

        return new DbSession(connection, cacheCommands: true);
    }

    /// <summary>
    /// The writer's own thread, so that a burst of requests on the thread pool never delays the commit they wait
    /// for. Microsoft.Data.Sqlite runs its asynchronous calls to their end before returning, so waiting on a
    /// batch here never blocks on anything but the database file itself.
    /// </summary>
    private void WriteLoop()
    {
#pragma warning disable RS0030 // This thread exists to block on the writes: awaiting would move the commit onto the thread pool.
        var batch = new List<WriteItem>(MaxBatch);
        var reader = writes.Reader;
        while (true)
        {
            if (!reader.TryRead(out var first))
            {
                // Block this dedicated thread until work arrives or the database closes.
                var wait = reader.WaitToReadAsync().AsTask();
                if (!wait.GetAwaiter().GetResult())
                {
                    return;
                }

                continue;
            }

            batch.Add(first);
            while (batch.Count < MaxBatch && reader.TryRead(out var next))
            {
                batch.Add(next);
            }

            RunBatchAsync(batch).GetAwaiter().GetResult();
            batch.Clear();
            KeepWalBounded();
        }
#pragma warning restore RS0030
    }

    /// <summary>
    /// Past the limit, copies the rest of the log into the database and truncates it, with no write open. The
    /// background checkpoint has usually copied most of it already, so the pause is short.
    /// </summary>
    private void KeepWalBounded()
    {
        var size = WalBytes();
        if (size < truncateAt)
        {
            return;
        }

        // A background checkpoint under way would make the truncation give up at once; it waits for this one instead.
        lock (checkpointGate)
        {
            try
            {
                writer.RunNow($"PRAGMA busy_timeout={TruncateBusyMilliseconds}");
                var busy = writer.RunNow("PRAGMA wal_checkpoint(TRUNCATE)");
                truncateAt = busy == 0 ? WalTruncateBytes : size + TruncateRetryBytes;
            }
            catch (SqliteException)
            {
                truncateAt = size + TruncateRetryBytes;
            }
            finally
            {
                writer.RunNow($"PRAGMA busy_timeout={BusyTimeoutMilliseconds}");
            }
        }
    }

    private long WalBytes()
    {
        var wal = new FileInfo(walPath);
        return wal.Exists ? wal.Length : 0;
    }

    private async Task RunBatchAsync(List<WriteItem> batch)
    {
        try
        {
            await writer.ExecuteAsync("BEGIN IMMEDIATE");
            foreach (var item in batch)
            {
                await writer.ExecuteAsync("SAVEPOINT request");
                try
                {
                    await item.RunAsync(writer).ConfigureAwait(false);
                }
#pragma warning disable CA1031 // The request's own failure is its answer; the others in the batch commit.
                catch (Exception e)
#pragma warning restore CA1031
                {
                    await writer.ExecuteAsync("ROLLBACK TO request");
                    item.Fail(e);
                }

                await writer.ExecuteAsync("RELEASE request");
            }

            await writer.ExecuteAsync("COMMIT");
        }
#pragma warning disable CA1031 // The database itself failed (disk full, I/O): the whole batch fails and the writer goes on.
        catch (Exception e)
#pragma warning restore CA1031
        {
            try
            {
                await writer.ExecuteAsync("ROLLBACK");
            }
            catch (SqliteException)
            {
                // Nothing open any more.
            }

            foreach (var item in batch)
            {
                item.Fail(e);
            }

            return;
        }

        foreach (var item in batch)
        {
            item.Complete();
        }
    }

    private abstract class WriteItem
    {
        public abstract Task RunAsync(DbSession session);

        public abstract void Fail(Exception error);

        public abstract void Complete();
    }

    private sealed class WriteItem<T>(Func<DbSession, Task<T>> work) : WriteItem
    {
        private readonly TaskCompletionSource<T> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? result;
        private bool failed;

        public Task<T> Task => completion.Task;

        public override async Task RunAsync(DbSession session) => result = await work(session).ConfigureAwait(false);

        public override void Fail(Exception error)
        {
            failed = true;
            completion.TrySetException(error);
        }

        // Answers go out only after the commit, so a caller never sees a change that could still be lost.
        public override void Complete()
        {
            if (!failed)
            {
                completion.TrySetResult(result!);
            }
        }
    }
}
