using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>Adding to and subtracting from an entity's virtual currencies.</summary>
internal static class CurrencyEndpoints
{
    public static void MapCurrency(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapPost(BackendRoutes.Prefix + "/entities/{entityId}/currency/add", (HttpRequest request, string entityId) => Change(store, request, entityId, add: true));
        routes.MapPost(BackendRoutes.Prefix + "/entities/{entityId}/currency/subtract", (HttpRequest request, string entityId) => Change(store, request, entityId, add: false));
    }

    private static async Task<IResult> Change(BackendStore store, HttpRequest request, string entityId, bool add)
    {
        var caller = await request.CallerAsync(store);
        BackendStore.RequireOwn(caller, entityId);
        return HttpPipeline.Json(await store.ChangeCurrencyAsync(caller, entityId, await request.ReadBody<CurrencyRequest>(), add));
    }
}
