using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>An entity's stored objects.</summary>
internal static class ObjectEndpoints
{
    public static void MapObjects(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapGet(BackendRoutes.Prefix + "/entities/{entityId}/objects", async (HttpRequest request, string entityId) =>
            HttpPipeline.Json(await store.GetObjectsAsync(await request.CallerAsync(store), entityId)));

        routes.MapPut(BackendRoutes.Prefix + "/entities/{entityId}/objects", async (HttpRequest request, string entityId) =>
        {
            var caller = await request.CallerAsync(store);
            BackendStore.RequireOwn(caller, entityId);
            await store.SetObjectsAsync(caller, entityId, await request.ReadBody<SetObjectsRequest>());
            return Results.NoContent();
        });
    }
}
