using Frostbrush.Engine;
using Frostbrush.Services.Ads;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Desktop.Hosting;

/// <summary>The outside services the desktop keeps on this machine: rewarded videos played in the game and the analytics file.</summary>
internal static class LocalServices
{
    /// <summary>
    /// Registers the video service (mode and game identifier from the environment) and the analytics file of the
    /// profile's data folder with the world. The caller disposes the analytics when the game ends, which writes
    /// the events still queued.
    /// </summary>
    public static JsonLinesAnalytics Register(World world, UserDataDirectory userData, Func<string, string?> getEnvironmentVariable)
    {
        var videoSettings = VideoAdsSettings.FromEnvironment(getEnvironmentVariable, world.Log);
        world.Services.Set(videoSettings);
        world.Services.Set<IVideoAds>(new LocalVideoAds(world.Dispatcher, world.Log, videoSettings.Mode));

        var analytics = new JsonLinesAnalytics(userData.GetFilePath(JsonLinesAnalytics.DefaultFileName), world.Dispatcher, world.Log);
        world.Services.Set<IAnalyticsService>(analytics);
        return analytics;
    }
}
