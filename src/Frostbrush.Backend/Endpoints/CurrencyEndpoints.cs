/*
 * Maps two POST routes onto one handler, Change, which the route alone tells whether to add or
 * subtract. The group passed in must come from MapEntities, whose filter sets the Caller and
 * refuses another player's entity id before the body is read.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>Adding to and subtracting from the caller's virtual currencies.</summary>
internal static class CurrencyEndpoints
{
    public static void MapCurrency(this RouteGroupBuilder entities, BackendStore store)
    {
        entities.MapPost("/currency/add", (HttpRequest request) => Change(store, request, add: true));
        entities.MapPost("/currency/subtract", (HttpRequest request) => Change(store, request, add: false));
    }

    private static async Task<SerializedJson<CurrencyResponse>> Change(BackendStore store, HttpRequest request, bool add) =>
        HttpPipeline.Json(await store.ChangeCurrencyAsync(request.Caller(), await request.ReadBody<CurrencyRequest>(), add));
}
