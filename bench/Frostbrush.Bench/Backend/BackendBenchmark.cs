using System.Net.Http.Json;
using Frostbrush.Backend;
using Frostbrush.Backend.Security;
using Frostbrush.Bench.Relay;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Bench.Backend;

/// <summary>
/// The backend under the play loop: the server on loopback with SQLite in a temporary folder, 64 clients over
/// HTTP, side by side with the same SQL run directly; then leaderboard reads at 1,000 and 100,000 players; then
/// the statistics route alone at 64 clients, and, when a PostgreSQL server is named, the play loop and the
/// statistics route on it. The SQLite write-ahead log's largest size over the SQLite loads is reported.
/// </summary>
internal static class BackendBenchmark
{
    private const string Name = "backend";
    private const string PostgresVariable = "FROSTBRUSH_TEST_POSTGRES";
    private const int Clients = 64;
    private const int WarmUpPerClient = 60;
    private const int RequestsPerClient = 600;
    private const int BoardReads = 200;

#pragma warning disable RS0030 // The benchmark table runs each entry to its end on the main thread; this one drives its clients asynchronously.
    public static int Run() => RunAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030

    private static async Task<int> RunAsync()
    {
        var (rawRate, rawTimes) = await Raw();
        var ((httpRate, httpTimes), playWal) = await OnSqlite((server, players) => HttpPlayLoop.Run(server, players, WarmUpPerClient, RequestsPerClient));
        var ratio = httpRate / rawRate;
        var p50 = Percentiles.Of(httpTimes, 50);
        var p99 = Percentiles.Of(httpTimes, 99);
        BenchReport.Say($"raw sqlite: {rawRate:F0} req/s, p50 {Percentiles.Of(rawTimes, 50):F3} ms, p99 {Percentiles.Of(rawTimes, 99):F3} ms ({rawTimes.Count} requests, one transaction each)");
        BenchReport.Say($"http: {Clients} clients, {httpTimes.Count} requests");

        var (small, smallRank) = await LeaderboardRun.Measure(1_000, BoardReads);
        var (large, largeRank) = await LeaderboardRun.Measure(100_000, BoardReads);

        BenchReport.Say($"backend: {httpRate:F0} req/s, p50 {p50:F2} ms, p99 {p99:F2} ms, {ratio:F2} of raw sqlite (raw p99 {Percentiles.Of(rawTimes, 99):F3} ms)");
        BenchReport.Say($"leaderboard: top50 {large:F2} ms, rank {largeRank:F2} ms at 100000 players; top50 {small:F2} ms, rank {smallRank:F2} ms at 1000");

        var ((sqliteStats, _), statsWal) = await OnSqlite((server, players) => HttpPlayLoop.Run(server, players, WarmUpPerClient, RequestsPerClient, statisticsOnly: true));
        var walPeak = Math.Max(playWal, statsWal) / (1024.0 * 1024.0);
        var failure = Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 } postgres
            ? await OnPostgres(postgres, sqliteStats, walPeak)
            : Skipped(sqliteStats, walPeak);
        if (failure != 0)
        {
            return failure;
        }

        if (ratio < 0.25)
        {
            return BenchReport.Fail(Name, $"throughput {ratio:F2} of raw sqlite, below 0.25");
        }

        if (p99 >= 20)
        {
            return BenchReport.Fail(Name, $"p99 {p99:F2} ms, not under 20 ms");
        }

        if (large > 3 * small || largeRank > 10 * smallRank)
        {
            return BenchReport.Fail(Name, $"leaderboard reads grow too fast with the number of players");
        }

        return 0;
    }

    private static async Task<(double, List<double>)> Raw()
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-bench-raw-").FullName;
        try
        {
            var options = new BackendOptions { DataDirectory = folder, MaxDeviceAccountsPerAddress = int.MaxValue };
            var server = await BackendServer.StartAsync(options);
            List<(long, string)> players;
            try
            {
                var signedIn = await SignIn(server.BaseAddress);
                players = signedIn.Select(p => (0L, Secrets.Hash(p.Token))).ToList();
            }
            finally
            {
                await server.DisposeAsync();
            }

            return await RawPlayLoop.Run(Path.Combine(folder, BackendOptions.SqliteFileName), server.Store, players, Clients * WarmUpPerClient, Clients * RequestsPerClient);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A load on a server with SQLite in a fresh folder; what it measured and the write-ahead log's peak in bytes.</summary>
    private static async Task<(T Result, long WalPeak)> OnSqlite<T>(Func<Uri, List<(string Entity, string Token)>, Task<T>> load)
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-bench-http-").FullName;
        try
        {
            await using var server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = folder, MaxDeviceAccountsPerAddress = int.MaxValue });
            using var wal = new WalWatch(Path.Combine(folder, BackendOptions.SqliteFileName));
            var result = await load(server.BaseAddress, await SignIn(server.BaseAddress));
            return (result, wal.PeakBytes);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static int Skipped(double sqliteStats, double walPeak)
    {
        BenchReport.Say($"backend pg: skipped ({PostgresVariable} is not set); sqlite stats {sqliteStats:F0} req/s, wal peak {walPeak:F1} MB");
        return 0;
    }

    /// <summary>The play loop and the statistics route on a fresh database of the named PostgreSQL server; 0, or the failure's exit code.</summary>
    private static async Task<int> OnPostgres(string connectionString, double sqliteStats, double walPeak)
    {
        var database = await PostgresBench.NewDatabase(connectionString);
        try
        {
            await using var server = await BackendServer.StartAsync(new BackendOptions { Database = database, MaxDeviceAccountsPerAddress = int.MaxValue });
            var players = await SignIn(server.BaseAddress);
            var (rate, times) = await HttpPlayLoop.Run(server.BaseAddress, players, WarmUpPerClient, RequestsPerClient);
            var (stats, statsTimes) = await HttpPlayLoop.Run(server.BaseAddress, players, WarmUpPerClient, RequestsPerClient, statisticsOnly: true);
            var p99 = Percentiles.Of(times, 99);
            var statsP99 = Percentiles.Of(statsTimes, 99);
            BenchReport.Say($"backend pg: {rate:F0} req/s, p50 {Percentiles.Of(times, 50):F2} ms, p99 {p99:F2} ms, stats {stats:F0} req/s (sqlite stats {sqliteStats:F0} req/s), wal peak {walPeak:F1} MB");
            BenchReport.Say($"backend pg stats: p50 {Percentiles.Of(statsTimes, 50):F2} ms, p99 {statsP99:F2} ms ({statsTimes.Count} requests)");
            if (stats < sqliteStats / 2)
            {
                return BenchReport.Fail(Name, $"statistics on PostgreSQL at {stats:F0} req/s, below half of SQLite's {sqliteStats:F0}");
            }

            if (Math.Max(p99, statsP99) >= 50)
            {
                return BenchReport.Fail(Name, $"p99 on PostgreSQL {p99:F2} ms (statistics {statsP99:F2} ms), not under 50 ms");
            }

            return 0;
        }
        finally
        {
            await PostgresBench.DropDatabase(connectionString, database);
        }
    }

    private static async Task<List<(string Entity, string Token)>> SignIn(Uri server)
    {
        using var http = new HttpClient { BaseAddress = server };
        var players = new List<(string, string)>();
        for (var i = 0; i < Clients; i++)
        {
            var answer = await (await http.PostAsJsonAsync(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(Convert.ToHexString(Guid.NewGuid().ToByteArray()), "bench", "bench", true), BackendJson.Options))
                .Content.ReadFromJsonAsync<SignInResponse>(BackendJson.Options);
            players.Add((answer!.EntityId, answer.SessionToken));
        }

        return players;
    }
}
