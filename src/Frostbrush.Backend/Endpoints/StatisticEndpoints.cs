using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>Updating an entity's statistics.</summary>
internal static class StatisticEndpoints
{
    public static void MapStatistics(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapPost(BackendRoutes.Prefix + "/entities/{entityId}/statistics", async (HttpRequest request, string entityId) =>
        {
            var caller = await request.CallerAsync(store);
            BackendStore.RequireOwn(caller, entityId);
            await store.UpdateStatisticsAsync(caller, entityId, await request.ReadBody<StatisticsRequest>());
            return Results.NoContent();
        });
    }
}
