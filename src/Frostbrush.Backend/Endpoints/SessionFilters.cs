using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>
/// Signs the caller in from the request's session token before a handler runs, so no handler does it itself; the
/// entities group also checks once that the route's entity is the caller's own. Either runs before the body is
/// read, so a request without a valid session is refused as such whatever its body holds.
/// </summary>
internal static class SessionFilters
{
    /// <summary>The routes that act on the signed-in player's own entity, under <c>/entities/{entityId}</c>.</summary>
    public static RouteGroupBuilder MapEntities(this IEndpointRouteBuilder routes, BackendStore store) =>
        routes.MapGroup(BackendRoutes.Prefix + "/entities/{entityId}").AddEndpointFilter(async (context, next) =>
        {
            var caller = await SignIn(context.HttpContext, store);
            BackendStore.RequireOwn(caller, context.HttpContext.GetRouteValue("entityId") as string ?? string.Empty);
            return await next(context);
        });

    /// <summary>Routes that need a session but act on no entity of the route.</summary>
    public static TBuilder RequireSession<TBuilder>(this TBuilder builder, BackendStore store)
        where TBuilder : IEndpointConventionBuilder =>
        builder.AddEndpointFilter(async (context, next) =>
        {
            await SignIn(context.HttpContext, store);
            return await next(context);
        });

    /// <summary>The caller a session filter signed in.</summary>
    public static Caller Caller(this HttpRequest request) =>
        request.HttpContext.Features.Get<Caller>() ?? throw new InvalidOperationException($"{request.Path} has no session filter.");

    private static async Task<Caller> SignIn(HttpContext context, BackendStore store)
    {
        var caller = await store.AuthenticateAsync(context.Request.BearerToken())
            ?? throw new ApiRefusal(StatusCodes.Status401Unauthorized, BackendErrorCodes.SessionInvalid, "The session is unknown or expired; sign in again.");
        context.Features.Set(caller);
        return caller;
    }
}
