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

    /// <summary>Every career result: the standard level-complete event and "LevelCompleted_" + number with the score to the nearest ten.</summary>
    public static void ReportLevelCompleted(World world, int levelIndex, int score)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        var analytics = Analytics(world);
        analytics.LevelComplete(levelNumber);
        analytics.CustomEvent("LevelCompleted_" + levelNumber.ToString(CultureInfo.InvariantCulture), new Dictionary<string, object> { ["score"] = LevelComplete.RoundOff(score) });
        world.Log.Log("Analytics: Completed level | Index: " + levelNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A result with a star: the standard level-complete event once more, and "LevelPassed".</summary>
    public static void ReportLevelPassed(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        var analytics = Analytics(world);
        analytics.LevelComplete(levelNumber);
        analytics.CustomEvent("LevelPassed", new Dictionary<string, object> { ["levelIndex"] = levelNumber });
        world.Log.Log("Analytics: Passed level | Index: " + levelNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A result without a star: "LevelFailed".</summary>
    public static void ReportLevelFailed(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        Analytics(world).CustomEvent("LevelFailed", new Dictionary<string, object> { ["levelIndex"] = levelNumber });
        world.Log.Log("Analytics: Failed level | Index: " + levelNumber.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A career level restarted from the pause menu or the results: "LevelRestart" with the level number.</summary>
    public static void ReportLevelRestart(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        Analytics(world).CustomEvent("LevelRestart", new Dictionary<string, object> { ["levelIndex"] = levelIndex + 1 });
    }

    /// <summary>The world's analytics service; events are kept in memory when none is registered.</summary>
    public static IAnalyticsService Analytics(World world) => world.Services.GetOrAdd<IAnalyticsService>(() => new InMemoryAnalytics());
}
