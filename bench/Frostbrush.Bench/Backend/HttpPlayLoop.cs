using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Bench.Backend;

/// <summary>
/// The play loop over HTTP: concurrent clients, each its own signed-in player, sending requests back to back;
/// or only the statistics request of the loop, for the statistics route's own load.
/// </summary>
internal static class HttpPlayLoop
{
    /// <summary>Measured requests that fail count as answered instead of stopping the run (for a "before" figure of a store that fails under load).</summary>
    public static readonly bool TolerateFailures = Environment.GetEnvironmentVariable("FROSTBRUSH_BENCH_TOLERATE_FAILURES") == "1";

    public static async Task<(double PerSecond, List<double> Milliseconds)> Run(Uri server, IReadOnlyList<(string Entity, string Token)> players, int warmUpPerClient, int requestsPerClient, bool statisticsOnly = false)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players.Count * 2 }) { BaseAddress = server };
        await Task.WhenAll(players.Select((p, c) => Client(http, p, c, warmUpPerClient, null, statisticsOnly)));
        var latencies = new List<double>[players.Count];
        var total = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((p, c) => Client(http, p, c, requestsPerClient, latencies[c] = new List<double>(requestsPerClient), statisticsOnly)));
        var elapsed = total.Elapsed;
        return (players.Count * requestsPerClient / elapsed.TotalSeconds, latencies.SelectMany(l => l).ToList());
    }

    private static async Task Client(HttpClient http, (string Entity, string Token) player, int client, int requests, List<double>? latencies, bool statisticsOnly)
    {
        var statistics = $$"""{"statistics":[{"name":"PucksCollected","value":1},{"name":"TotalXP","value":0}]}""";
        var objects = $$"""{"objects":[{"name":"BasicData","data":{{PlayLoop.BasicData}}}]}""";
        for (var i = 0; i < requests; i++)
        {
            using var request = (statisticsOnly ? 1 : (i + client) % PlayLoop.Kinds) switch
            {
                0 => Post(HttpMethod.Post, BackendRoutes.CurrencyAdd(player.Entity), $$"""{"currency":"CO","amount":{{PlayLoop.CoinsPerRequest}},"requestId":"{{Guid.NewGuid():N}}"}"""),
                1 => Post(HttpMethod.Post, BackendRoutes.Statistics(player.Entity), statistics),
                _ => Post(HttpMethod.Put, BackendRoutes.Objects(player.Entity), objects),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            var started = Stopwatch.GetTimestamp();
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            await response.Content.LoadIntoBufferAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode && (latencies is null || !TolerateFailures))
            {
                throw new InvalidOperationException($"{request.RequestUri} answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync().ConfigureAwait(false)}");
            }

            latencies?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private static HttpRequestMessage Post(HttpMethod method, string path, string body) =>
        new(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
}
