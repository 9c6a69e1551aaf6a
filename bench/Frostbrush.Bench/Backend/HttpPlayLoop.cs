using System.Diagnostics;
using System.Net.Http.Headers;
using System.Text;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Bench.Backend;

/// <summary>The play loop over HTTP: concurrent clients, each its own signed-in player, sending requests back to back.</summary>
internal static class HttpPlayLoop
{
    public static async Task<(double PerSecond, List<double> Milliseconds)> Run(Uri server, IReadOnlyList<(string Entity, string Token)> players, int warmUpPerClient, int requestsPerClient)
    {
        using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = players.Count * 2 }) { BaseAddress = server };
        await Task.WhenAll(players.Select((p, c) => Client(http, p, c, warmUpPerClient, null)));
        var latencies = new List<double>[players.Count];
        var total = Stopwatch.StartNew();
        await Task.WhenAll(players.Select((p, c) => Client(http, p, c, requestsPerClient, latencies[c] = new List<double>(requestsPerClient))));
        var elapsed = total.Elapsed;
        return (players.Count * requestsPerClient / elapsed.TotalSeconds, latencies.SelectMany(l => l).ToList());
    }

    private static async Task Client(HttpClient http, (string Entity, string Token) player, int client, int requests, List<double>? latencies)
    {
        var statistics = $$"""{"statistics":[{"name":"PucksCollected","value":1},{"name":"TotalXP","value":0}]}""";
        var objects = $$"""{"objects":[{"name":"BasicData","data":{{PlayLoop.BasicData}}}]}""";
        for (var i = 0; i < requests; i++)
        {
            using var request = ((i + client) % PlayLoop.Kinds) switch
            {
                0 => Post(HttpMethod.Post, BackendRoutes.CurrencyAdd(player.Entity), $$"""{"currency":"CO","amount":{{PlayLoop.CoinsPerRequest}},"requestId":"{{Guid.NewGuid():N}}"}"""),
                1 => Post(HttpMethod.Post, BackendRoutes.Statistics(player.Entity), statistics),
                _ => Post(HttpMethod.Put, BackendRoutes.Objects(player.Entity), objects),
            };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", player.Token);
            var started = Stopwatch.GetTimestamp();
            using var response = await http.SendAsync(request).ConfigureAwait(false);
            await response.Content.LoadIntoBufferAsync().ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new InvalidOperationException($"{request.RequestUri} answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync().ConfigureAwait(false)}");
            }

            latencies?.Add(Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        }
    }

    private static HttpRequestMessage Post(HttpMethod method, string path, string body) =>
        new(method, path) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
}
