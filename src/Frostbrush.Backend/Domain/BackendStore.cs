using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

/// <summary>The signed-in caller of a request: the account and its public entity id.</summary>
internal sealed record Caller(long AccountId, string EntityId);

/// <summary>
/// The backend's operations over its database, one partial file per concern. Each operation validates its
/// input first, then runs as one read or one all-or-nothing write; a refusal is an <see cref="ApiRefusal"/>.
/// </summary>
internal sealed partial class BackendStore(BackendDatabase database, BackendOptions options)
{
    public const string EntityType = "title_player_account";

    private readonly WeeklySchedule schedule = new(options.ResetDay, options.ResetHour);

    public BackendDatabase Database => database;

    public BackendOptions Options => options;

    public DateTime Now => options.Clock.GetUtcNow().UtcDateTime;

    /// <summary>Throws unless the route's entity is the caller's own.</summary>
    public static void RequireOwn(Caller caller, string entityId)
    {
        if (!string.Equals(caller.EntityId, entityId, StringComparison.Ordinal))
        {
            throw new ApiRefusal(StatusCodes.Status403Forbidden, BackendErrorCodes.NotYourEntity, "A session may only read and change its own entity.");
        }
    }

    public Task<bool> IsReadyAsync() => database.ReadAsync(async s => await s.ScalarLongAsync("SELECT MAX(version) FROM schema_version") == Schema.LatestVersion);
}
