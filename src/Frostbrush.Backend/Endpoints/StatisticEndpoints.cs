/*
 * Maps a POST route that passes the caller and the parsed body to the store, then answers 204.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>Updating the caller's statistics.</summary>
internal static class StatisticEndpoints
{
    public static void MapStatistics(this RouteGroupBuilder entities, BackendStore store) =>
        entities.MapPost("/statistics", async (HttpRequest request) =>
        {
            // Arguments run left to right, so the caller is resolved before the body is read.
            await store.UpdateStatisticsAsync(request.Caller(), await request.ReadBody<StatisticsRequest>());
            return TypedResults.NoContent();
        });
}
