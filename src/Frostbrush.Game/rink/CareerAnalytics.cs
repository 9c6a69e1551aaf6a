using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Services.Analytics;

namespace Frostbrush.Game.Rink;

/// <summary>The analytics reports of a career level; each writes its "Analytics: " line beside the event.</summary>
public static class CareerAnalytics
{
    public static void ReportLevelStart(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        Analytics(world).CustomEvent("LevelStart", new Dictionary<string, object> { ["levelIndex"] = levelNumber });
        world.Log.Log("Analytics: Level start | Index: " + levelNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The world's analytics service; events are kept in memory when none is registered.</summary>
    public static IAnalyticsService Analytics(World world) => world.Services.GetOrAdd<IAnalyticsService>(() => new InMemoryAnalytics());
}
