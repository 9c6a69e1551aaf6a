/*
 * Maps three GET routes: the store's clock, a fixed health answer, and a readiness check that asks
 * the database.
 */
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>The server's clock, and whether the server is up and its database ready.</summary>
internal static class TimeEndpoints
{
    public static void MapTime(this IEndpointRouteBuilder routes, BackendStore store)
    {
        routes.MapGet(BackendRoutes.Time, () => HttpPipeline.Json(new TimeResponse(store.Now)));

        // Touches no store, so it still answers ok while the database is down.
        routes.MapGet(BackendRoutes.Health, () => HttpPipeline.Json(new { status = "ok" }));

        routes.MapGet(BackendRoutes.Ready, async () =>
        {
            bool ready;
            try
            {
                ready = await store.IsReadyAsync();
            }
#pragma warning disable CA1031 // Not ready is the answer to any failure of the database.
            catch (Exception)
#pragma warning restore CA1031
            {
                // Left uncaught, the exception would reach the pipeline and become a 500 instead
                // of the 503 below.
                ready = false;
            }

            // A probe can go by the status alone: 200 when ready, 503 when not.
            return HttpPipeline.Json(new { status = ready ? "ready" : "not ready", database = store.Database.Kind },
                ready ? StatusCodes.Status200OK : StatusCodes.Status503ServiceUnavailable);
        });
    }
}
