/*
 * Drives a file-backed SQLite database with steady writes while a reader loops, and samples the
 * size of the write-ahead log after each round. The highest sample must stay within one and a half
 * times the truncation limit.
 */
using Frostbrush.Backend.Storage;

namespace Frostbrush.Backend.Tests;

public sealed class SqliteWalTests
{
    [Fact]
    public async Task The_write_ahead_log_stays_bounded_under_a_sustained_write_loop_with_readers_about()
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-wal-").FullName;
        var file = Path.Combine(folder, "backend.db");
        try
        {
            await using (var database = SqliteDatabase.Open(file))
            {
                await database.WriteAsync(s => s.ExecuteAsync("CREATE TABLE blobs (id INTEGER PRIMARY KEY, data BLOB NOT NULL)"));
                var payload = new byte[48 * 1024];
                // The fixed seed gives the same bytes on each run.
                new Random(3).NextBytes(payload);
                using var stop = new CancellationTokenSource();
                var reading = Task.Run(async () =>
                {
                    while (!stop.IsCancellationRequested)
                    {
                        await database.ReadAsync(s => s.ScalarLongAsync("SELECT COUNT(*) FROM blobs"));
                    }
                });

                // Three limits' worth of pages, in many commits of several writes each; the log must be cut back
                // as it goes, not only grow.
                const int together = 8;
                // One round writes 8 × 49,152 = 393,216 bytes of payload, and the rounds together
                // come to about three times the limit.
                var rounds = (int)(3 * SqliteDatabase.WalTruncateBytes / (payload.Length * together));
                long peak = 0;
                for (var round = 0; round < rounds; round++)
                {
                    // Ids wrap at 200, so from the 26th round on rows are replaced and the table
                    // stops growing while the log still takes each write.
                    await Task.WhenAll(Enumerable.Range(0, together).Select(i => database.WriteAsync(async s =>
                        await s.ExecuteAsync("INSERT OR REPLACE INTO blobs (id, data) VALUES (@i, @d)", ("@i", (long)(((round * together) + i) % 200)), ("@d", payload)))));
                    peak = Math.Max(peak, WalBytes(file));
                }

                // The reader has to finish before the database it uses is disposed.
                await stop.CancelAsync();
                await reading;
                // The limit, and a few retries' growth where a reader or the background checkpoint held the truncation off.
                Assert.InRange(peak, 1, SqliteDatabase.WalTruncateBytes * 3 / 2);
            }
        }
        finally
        {
            // Pooled connections can keep the file open after the database is disposed, so they
            // are closed before the folder is deleted.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static long WalBytes(string file)
    {
        var wal = new FileInfo(file + "-wal");
        // A missing log counts as zero; if it were missing at each sample, the lower bound of 1
        // would fail the test.
        return wal.Exists ? wal.Length : 0;
    }
}
