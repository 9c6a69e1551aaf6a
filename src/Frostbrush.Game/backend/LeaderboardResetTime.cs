using Frostbrush.Engine;

namespace Frostbrush.Game.Backend;

/// <summary>
/// When the weekly boards reset next, as far as this run knows: fetched once and shared by every countdown of
/// one world, so a screen shown later neither asks again nor starts from nothing.
/// </summary>
public sealed class LeaderboardResetTime
{
    /// <summary>A reset time has been received.</summary>
    public bool LoadedReset;

    /// <summary>A request for the reset time is out; stays set after a failure, so none is made again.</summary>
    public bool LoadingReset;

    /// <summary>When the weekly boards reset next; the zero time after a failed request.</summary>
    public DateTime nextReset;

    /// <summary>The reset time of <paramref name="world"/>, made (unknown) the first time it is asked for.</summary>
    public static LeaderboardResetTime Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new LeaderboardResetTime());
    }
}
