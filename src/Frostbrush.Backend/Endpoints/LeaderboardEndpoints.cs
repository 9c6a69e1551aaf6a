/*
 * Maps two GET routes in a group behind RequireSession, so the session is checked before a handler
 * parses anything. Query values arrive as plain strings and go through Int, Version and Bool, so a
 * malformed number is refused with an ApiRefusal rather than by the framework's parameter binding.
 */
using System.Globalization;
using Frostbrush.Backend.Domain;
using Frostbrush.Backend.Http;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Endpoints;

/// <summary>
/// Weekly leaderboards: <c>?start=0&amp;max=50&amp;profiles=true&amp;version=N</c> for the top list, and the same
/// without start for the entries around the caller. Reading needs a session like everything else.
/// </summary>
internal static class LeaderboardEndpoints
{
    public static void MapLeaderboards(this IEndpointRouteBuilder routes, BackendStore store)
    {
        var board = routes.MapGroup(BackendRoutes.Prefix + "/leaderboards/{statistic}").RequireSession(store);

        // With no query at all this asks for start 0, MaxLeaderboardEntries entries, no profiles
        // and a null version.
        board.MapGet(string.Empty, async (string statistic, string? start, string? max, string? profiles, string? version) =>
            HttpPipeline.Json(await store.GetLeaderboardAsync(statistic, Int(start, 0), Int(max, BackendStore.MaxLeaderboardEntries), Bool(profiles), Version(version))));

        board.MapGet("/around-me", async (string statistic, string? max, string? profiles, string? version, HttpRequest request) =>
            HttpPipeline.Json(await store.GetAroundPlayerAsync(request.Caller(), statistic, Int(max, 1), Bool(profiles), Version(version))));
    }

    /// <summary>
    /// Checks form, not range: "-5" passes through as -5, while "1.5", " 5" and "3000000000"
    /// (beyond int) are refused.
    /// </summary>
    private static int Int(string? text, int fallback) =>
        string.IsNullOrEmpty(text) ? fallback
        : int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value
        : throw ApiRefusal.Invalid($"'{text}' is not a whole number.");

    private static long? Version(string? text) =>
        string.IsNullOrEmpty(text) ? null
        : long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) ? value
        : throw ApiRefusal.Invalid($"'{text}' is not a version number.");

    /// <summary>
    /// Never refuses: "TRUE" and "1" give true, a missing value or "yes" gives false.
    /// </summary>
    private static bool Bool(string? text) => string.Equals(text, "true", StringComparison.OrdinalIgnoreCase) || text == "1";
}
