using System.Diagnostics;
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Storage;
using Microsoft.Data.Sqlite;

namespace Frostbrush.Bench.Backend;

/// <summary>
/// The play loop without HTTP: the server's own SQL for each request (the session lookup and the operation's
/// statements), prepared once, one transaction per request, on one connection with the server's pragmas.
/// </summary>
internal static class RawPlayLoop
{
    public static async Task<(double PerSecond, List<double> Milliseconds)> Run(string file, BackendStore store, IReadOnlyList<(long Account, string TokenHash)> players, int warmUp, int requests)
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        connection.Open();
        SqliteDatabase.ApplyPragmas(connection, writer: true);
        using var session = new DbSession(connection, cacheCommands: true);
        var objects = new List<(string, string)> { ("BasicData", PlayLoop.BasicData) };
        var latencies = new List<double>(requests);
        var now = store.Now.Ticks;
        var total = Stopwatch.StartNew();
        for (var i = -warmUp; i < requests; i++)
        {
            if (i == 0)
            {
                total.Restart();
            }

            var (_, tokenHash) = players[((i % players.Count) + players.Count) % players.Count];
            var started = Stopwatch.GetTimestamp();
            await session.ExecuteAsync("BEGIN IMMEDIATE");
            var caller = await BackendStore.ReadSessionAsync(session, tokenHash, now) ?? throw new InvalidOperationException("the benchmark's session is gone");
            switch (((i % PlayLoop.Kinds) + PlayLoop.Kinds) % PlayLoop.Kinds)
            {
                case 0:
                    await store.ApplyCurrencyAsync(session, caller.AccountId, "CO", PlayLoop.CoinsPerRequest, Guid.NewGuid().ToString("N"), long.MaxValue);
                    break;
                case 1:
                    await store.ApplyStatisticsAsync(session, caller.AccountId, PlayLoop.Statistics);
                    break;
                default:
                    await store.WriteObjectsAsync(session, caller.AccountId, objects);
                    break;
            }

            await session.ExecuteAsync("COMMIT");
            if (i >= 0)
            {
                latencies.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
            }

        }

        return (requests / total.Elapsed.TotalSeconds, latencies);
    }
}
