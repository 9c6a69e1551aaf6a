/*
 * Maps four POST routes that read a JSON body and pass it to the store. The two sign-in routes
 * carry no session filter, as their callers have no session yet, and answer with the store's
 * result as JSON. The two link routes sit behind RequireSession and answer 204 with no body.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>Signing in (device identifier, platform account) and linking either to the signed-in account.</summary>
internal static class AuthEndpoints
{
    public static void MapAuth(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapPost(BackendRoutes.SignInWithDevice, async (HttpRequest request) =>
            HttpPipeline.Json(await store.SignInWithDeviceAsync(await request.ReadBody<DeviceSignInRequest>(), ClientAddress.Of(request.HttpContext))));

        routes.MapPost(BackendRoutes.SignInWithPlatform, async (HttpRequest request) =>
            HttpPipeline.Json(await store.SignInWithPlatformAsync(await request.ReadBody<PlatformSignInRequest>())));

        // The Caller read here is put in the request's features by the RequireSession filter at
        // the end of the mapping; without it, request.Caller() throws InvalidOperationException.
        routes.MapPost(BackendRoutes.LinkPlatform, async (HttpRequest request) =>
        {
            await store.LinkPlatformAsync(request.Caller(), await request.ReadBody<LinkPlatformRequest>());
            return TypedResults.NoContent();
        }).RequireSession(store);

        routes.MapPost(BackendRoutes.LinkDevice, async (HttpRequest request) =>
        {
            await store.LinkDeviceAsync(request.Caller(), await request.ReadBody<LinkDeviceRequest>());
            return TypedResults.NoContent();
        }).RequireSession(store);
    }
}
