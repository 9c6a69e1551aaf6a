using Frostbrush.Engine;
using Frostbrush.Services.Ads;

namespace Frostbrush.Game.Rewards;

/// <summary>The rewarded-video placements the game shows, and the world's video service.</summary>
public static class AdPlacements
{
    /// <summary>One energy unit, from the not-enough-energy panel.</summary>
    public const string FuelRefill = "fuelRefill";

    /// <summary>The level's coins a second time, on the results screen.</summary>
    public const string DoubleReward = "doubleReward";

    /// <summary>The world's video service; one that never has a video when none is registered.</summary>
    public static IVideoAds Videos(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd<IVideoAds>(() => new NoVideoAds());
    }
}
