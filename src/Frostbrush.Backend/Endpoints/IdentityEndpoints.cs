/*
 * Maps the routes for identity accounts, their sessions and codes, none of them behind a session
 * filter. Registering and signing in take credentials from the body, while the other two hand the
 * request's bearer token to the store instead of a Caller.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>The identity provider: register, sign in, who am I, and one-time server authorisation codes for a title.</summary>
internal static class IdentityEndpoints
{
    public static void MapIdentity(this IEndpointRouteBuilder routes, BackendStore store)
    {
        // The aborted token is bound to the request's own cancellation, so a client that hangs up
        // signals the store call. Success answers 201.
        routes.MapPost(BackendRoutes.IdentityAccounts, async (HttpRequest request, CancellationToken aborted) =>
            HttpPipeline.Json(await store.RegisterIdentityAsync(await request.ReadBody<IdentityCredentials>(), ClientAddress.Of(request.HttpContext), aborted), StatusCodes.Status201Created));

        routes.MapPost(BackendRoutes.IdentitySessions, async (HttpRequest request, CancellationToken aborted) =>
            HttpPipeline.Json(await store.SignInIdentityAsync(await request.ReadBody<IdentityCredentials>(), ClientAddress.Of(request.HttpContext), aborted)));

        routes.MapGet(BackendRoutes.IdentityMe, async (HttpRequest request) =>
            HttpPipeline.Json(await store.IdentityMeAsync(request.BearerToken())));

        routes.MapPost(BackendRoutes.IdentityCodes, async (HttpRequest request) =>
            HttpPipeline.Json(await store.IssueAuthCodeAsync(request.BearerToken(), await request.ReadBody<AuthCodeRequest>())));
    }
}
