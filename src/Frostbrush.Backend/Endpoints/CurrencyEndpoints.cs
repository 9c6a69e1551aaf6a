using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>Adding to and subtracting from the caller's virtual currencies.</summary>
internal static class CurrencyEndpoints
{
    public static void MapCurrency(this RouteGroupBuilder entities, BackendStore store)
    {
        entities.MapPost("/currency/add", (string entityId, HttpRequest request) => Change(store, request, entityId, add: true));
        entities.MapPost("/currency/subtract", (string entityId, HttpRequest request) => Change(store, request, entityId, add: false));
    }

    private static async Task<SerializedJson<CurrencyResponse>> Change(BackendStore store, HttpRequest request, string entityId, bool add) =>
        HttpPipeline.Json(await store.ChangeCurrencyAsync(request.Caller(), entityId, await request.ReadBody<CurrencyRequest>(), add));
}
