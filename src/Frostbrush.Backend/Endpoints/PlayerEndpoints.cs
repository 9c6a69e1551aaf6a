using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>The combined player information and the display name of an entity (only the caller's own).</summary>
internal static class PlayerEndpoints
{
    public static void MapPlayers(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapGet(BackendRoutes.Prefix + "/entities/{entityId}/combined", async (HttpRequest request, string entityId) =>
            HttpPipeline.Json(await store.GetCombinedAsync(await request.CallerAsync(store), entityId)));

        routes.MapPut(BackendRoutes.Prefix + "/entities/{entityId}/display-name", async (HttpRequest request, string entityId) =>
        {
            var caller = await request.CallerAsync(store);
            return HttpPipeline.Json(await store.SetDisplayNameAsync(caller, entityId, await request.ReadBody<DisplayNameRequest>()));
        });
    }
}
