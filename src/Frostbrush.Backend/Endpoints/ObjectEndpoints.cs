using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>The caller's stored objects.</summary>
internal static class ObjectEndpoints
{
    public static void MapObjects(this RouteGroupBuilder entities, BackendStore store)
    {
        entities.MapGet("/objects", async (string entityId, HttpRequest request) =>
            HttpPipeline.Json(await store.GetObjectsAsync(request.Caller(), entityId)));

        entities.MapPut("/objects", async (string entityId, HttpRequest request) =>
        {
            await store.SetObjectsAsync(request.Caller(), entityId, await request.ReadBody<SetObjectsRequest>());
            return TypedResults.NoContent();
        });
    }
}
