/*
 * Maps two routes on the group from MapEntities, whose filter supplies the Caller both handlers
 * need. Each answers with the store's result as JSON, the display-name change included, instead of
 * an empty 204.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>The caller's combined player information and display name.</summary>
internal static class PlayerEndpoints
{
    public static void MapPlayers(this RouteGroupBuilder entities, BackendStore store)
    {
        entities.MapGet("/combined", async (HttpRequest request) =>
            HttpPipeline.Json(await store.GetCombinedAsync(request.Caller())));

        entities.MapPut("/display-name", async (HttpRequest request) =>
            HttpPipeline.Json(await store.SetDisplayNameAsync(request.Caller(), await request.ReadBody<DisplayNameRequest>())));
    }
}
