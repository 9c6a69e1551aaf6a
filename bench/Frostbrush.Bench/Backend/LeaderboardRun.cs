using System.Diagnostics;
using System.Net.Http.Headers;
using System.Net.Http.Json;
using Frostbrush.Backend;
using Frostbrush.Backend.Domain;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Bench.Backend;

/// <summary>
/// Leaderboard reads over HTTP on a board of a given size: the top 50 with names and profiles, and the own entry
/// of the lowest-ranked player (who must count everyone ahead). The board is filled in one transaction with the
/// server's own tables and rank buckets.
/// </summary>
internal static class LeaderboardRun
{
    private const string Statistic = "PucksCollected";

    public static async Task<(double Top50, double Rank)> Measure(int players, int reads)
    {
        var folder = Directory.CreateTempSubdirectory("frostbrush-bench-board-").FullName;
        try
        {
            await using var server = await BackendServer.StartAsync(new BackendOptions { DataDirectory = folder, MaxDeviceAccountsPerAddress = int.MaxValue });
            using var http = new HttpClient { BaseAddress = server.BaseAddress };
            var last = await (await http.PostAsJsonAsync(BackendRoutes.SignInWithDevice, new DeviceSignInRequest(Convert.ToHexString(Guid.NewGuid().ToByteArray()), null, null, true), BackendJson.Options))
                .Content.ReadFromJsonAsync<SignInResponse>(BackendJson.Options);
            http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", last!.SessionToken);
            (await http.PostAsJsonAsync(BackendRoutes.Statistics(last.EntityId), new StatisticsRequest([new StatisticValue(Statistic, 1)]), BackendJson.Options)).EnsureSuccessStatusCode();
            await Fill(server, players - 1);

            var top = await Median(http, BackendRoutes.Leaderboard(Statistic) + "?start=0&max=50&profiles=true", reads, page => page.Entries.Count == 50);
            var rank = await Median(http, BackendRoutes.LeaderboardAroundMe(Statistic) + "?max=1&profiles=true", reads, page => page.Entries.Single().Position == players - 1);
            return (top, rank);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    private static async Task<double> Median(HttpClient http, string path, int reads, Func<LeaderboardResponse, bool> check)
    {
        var times = new double[reads];
        for (var i = -20; i < reads; i++)
        {
            var started = Stopwatch.GetTimestamp();
            var page = await http.GetFromJsonAsync<LeaderboardResponse>(path, BackendJson.Options);
            var elapsed = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            if (!check(page!))
            {
                throw new InvalidOperationException($"{path} answered a page that is not the expected one");
            }

            if (i >= 0)
            {
                times[i] = elapsed;
            }
        }

        return BenchReport.Median(times);
    }

    // Players with totals from 2 up (the measured player has 1, so ranks last), reached at random times of the week.
    private static Task Fill(BackendServer server, int players) => server.Store.Database.WriteAsync(async s =>
    {
        var random = new Random(42);
        var buckets = new Dictionary<(int Level, long Bucket), long>();
        var now = server.Store.Now.Ticks;
        for (var i = 0; i < players; i++)
        {
            var id = (await s.ScalarLongAsync("INSERT INTO accounts (entity_id, created_at, display_name, display_name_key) VALUES (@e, @t, @n, @k) RETURNING id",
                ("@e", "bench" + i), ("@t", now), ("@n", "Skater" + i), ("@k", "SKATER" + i)))!.Value;
            await s.ExecuteAsync("INSERT INTO profile_statistics (account_id, name, value) VALUES (@a, 'TotalXP', @v)", ("@a", id), ("@v", (long)random.Next(0, 50_000)));
            var value = (long)random.Next(2, 200_000);
            var key = RankKey.Of(value, random.Next(0, 600_000_000));
            await s.ExecuteAsync("INSERT INTO statistic_values (name, version, account_id, value, sort_key) VALUES (@n, 0, @a, @v, @k)", ("@n", Statistic), ("@a", id), ("@v", value), ("@k", key));
            for (var level = 0; level < RankKey.LevelShifts.Length; level++)
            {
                var bucket = (level, key >> RankKey.LevelShifts[level]);
                buckets[bucket] = buckets.GetValueOrDefault(bucket) + 1;
            }
        }

        foreach (var ((level, bucket), count) in buckets)
        {
            await s.ExecuteAsync("INSERT INTO rank_buckets (name, version, level, bucket, players) VALUES (@n, 0, @l, @b, @c) ON CONFLICT (name, version, level, bucket) DO UPDATE SET players = rank_buckets.players + excluded.players",
                ("@n", Statistic), ("@l", (long)level), ("@b", bucket), ("@c", count));
        }

        await s.ExecuteAsync("ANALYZE");
        return 0;
    });
}
