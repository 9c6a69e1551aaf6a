using System.Globalization;
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>
/// Weekly leaderboards: <c>?start=0&amp;max=50&amp;profiles=true&amp;version=N</c> for the top list, and the same
/// without start for the entries around the caller. Reading needs a session like everything else.
/// </summary>
internal static class LeaderboardEndpoints
{
    public static void MapLeaderboards(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapGet(BackendRoutes.Prefix + "/leaderboards/{statistic}", async (HttpRequest request, string statistic) =>
        {
            _ = await request.CallerAsync(store);
            var query = request.Query;
            return HttpPipeline.Json(await store.GetLeaderboardAsync(statistic, Int(query["start"], 0), Int(query["max"], BackendStore.MaxLeaderboardEntries), Bool(query["profiles"]), Version(query["version"])));
        });

        routes.MapGet(BackendRoutes.Prefix + "/leaderboards/{statistic}/around-me", async (HttpRequest request, string statistic) =>
        {
            var caller = await request.CallerAsync(store);
            var query = request.Query;
            return HttpPipeline.Json(await store.GetAroundPlayerAsync(caller, statistic, Int(query["max"], 1), Bool(query["profiles"]), Version(query["version"])));
        });
    }

    private static int Int(string? text, int fallback) =>
        string.IsNullOrEmpty(text) ? fallback
        : int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value
        : throw ApiRefusal.Invalid($"'{text}' is not a whole number.");

    private static long? Version(string? text) =>
        string.IsNullOrEmpty(text) ? null
        : long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value
        : throw ApiRefusal.Invalid($"'{text}' is not a version number.");

    private static bool Bool(string? text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) || text == "1";
}
