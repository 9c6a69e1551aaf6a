/*
 * Gives the path of each backend route: fixed paths are constants built on Prefix, and paths that
 * contain an entity id or a statistic name come from methods that escape the value first. The
 * results start with a slash and hold no host, so they still have to be joined to a base address.
 */
namespace Frostbrush.Services.Backend.Wire;

/// <summary>The game backend's routes. Every route is under a version prefix so a later protocol can live beside this one.</summary>
public static class BackendRoutes
{
    public const string Prefix = "/v1";

    public const string SignInWithDevice = Prefix + "/auth/device";
    public const string SignInWithPlatform = Prefix + "/auth/platform";
    public const string LinkPlatform = Prefix + "/auth/link/platform";
    public const string LinkDevice = Prefix + "/auth/link/device";
    public const string Time = Prefix + "/time";

    /// <summary>
    /// Escaping keeps the id within one path segment: "a/b" gives /v1/entities/a%2Fb/combined,
    /// where a raw slash would add a segment and a raw "?" would start the query. A null id throws.
    /// </summary>
    public static string Combined(string entityId) => $"{Prefix}/entities/{Uri.EscapeDataString(entityId)}/combined";

    public static string Objects(string entityId) => $"{Prefix}/entities/{Uri.EscapeDataString(entityId)}/objects";

    public static string CurrencyAdd(string entityId) => $"{Prefix}/entities/{Uri.EscapeDataString(entityId)}/currency/add";

    public static string CurrencySubtract(string entityId) => $"{Prefix}/entities/{Uri.EscapeDataString(entityId)}/currency/subtract";

    public static string DisplayName(string entityId) => $"{Prefix}/entities/{Uri.EscapeDataString(entityId)}/display-name";

    public static string Statistics(string entityId) => $"{Prefix}/entities/{Uri.EscapeDataString(entityId)}/statistics";

    public static string Leaderboard(string statistic) => $"{Prefix}/leaderboards/{Uri.EscapeDataString(statistic)}";

    /// <summary>
    /// The path names no entity, so the request must show by other means which player is meant.
    /// </summary>
    public static string LeaderboardAroundMe(string statistic) => $"{Prefix}/leaderboards/{Uri.EscapeDataString(statistic)}/around-me";

    public const string IdentityAccounts = Prefix + "/identity/accounts";
    public const string IdentitySessions = Prefix + "/identity/sessions";
    public const string IdentityMe = Prefix + "/identity/me";
    public const string IdentityCodes = Prefix + "/identity/codes";

    /// <summary>
    /// Health and Ready do not use Prefix, so a new version prefix leaves them where they are.
    /// </summary>
    public const string Health = "/health";
    public const string Ready = "/ready";

    /// <summary>Environment variable naming a backend for the game; unset, the desktop game runs its own.</summary>
    public const string UrlEnvironmentVariable = "FROSTBRUSH_BACKEND_URL";
}
