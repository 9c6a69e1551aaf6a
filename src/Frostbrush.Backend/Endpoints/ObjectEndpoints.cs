/*
 * Maps reading and writing of stored objects on the group from MapEntities. Its filter must run
 * first, because both handlers take the account from request.Caller() and not from the route's
 * entityId.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>The caller's stored objects.</summary>
internal static class ObjectEndpoints
{
    public static void MapObjects(this RouteGroupBuilder entities, BackendStore store)
    {
        entities.MapGet("/objects", async (HttpRequest request) =>
            HttpPipeline.Json(await store.GetObjectsAsync(request.Caller())));

        entities.MapPut("/objects", async (HttpRequest request) =>
        {
            await store.SetObjectsAsync(request.Caller(), await request.ReadBody<SetObjectsRequest>());
            return TypedResults.NoContent();
        });
    }
}
