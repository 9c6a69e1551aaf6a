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
        SendLevelEvent(Analytics(world), "LevelStart", levelNumber);
        LogReport(world, "Level start", levelNumber);
    }

    /// <summary>Every career result: the standard level-complete event and "LevelCompleted_" + number with the score to the nearest ten.</summary>
    public static void ReportLevelCompleted(World world, int levelIndex, int score)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        var analytics = Analytics(world);
        analytics.LevelComplete(levelNumber);
        analytics.CustomEvent("LevelCompleted_" + levelNumber.ToString(CultureInfo.InvariantCulture), new Dictionary<string, object> { ["score"] = LevelComplete.RoundOff(score) });
        LogReport(world, "Completed level", levelNumber);
    }

    /// <summary>A result with a star: the standard level-complete event once more, and "LevelPassed".</summary>
    public static void ReportLevelPassed(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        var analytics = Analytics(world);
        analytics.LevelComplete(levelNumber);
        SendLevelEvent(analytics, "LevelPassed", levelNumber);
        LogReport(world, "Passed level", levelNumber);
    }

    /// <summary>A result without a star: "LevelFailed".</summary>
    public static void ReportLevelFailed(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        var levelNumber = levelIndex + 1;
        SendLevelEvent(Analytics(world), "LevelFailed", levelNumber);
        LogReport(world, "Failed level", levelNumber);
    }

    /// <summary>A career level restarted from the pause menu or the results: "LevelRestart" with the level number.</summary>
    public static void ReportLevelRestart(World world, int levelIndex)
    {
        ArgumentNullException.ThrowIfNull(world);
        SendLevelEvent(Analytics(world), "LevelRestart", levelIndex + 1);
    }

    /// <summary>A career level left through the pause screen: "LevelQuit"; <paramref name="levelNumber"/> counts from 1.</summary>
    public static void ReportLevelQuit(World world, int levelNumber)
    {
        ArgumentNullException.ThrowIfNull(world);
        SendLevelEvent(Analytics(world), "LevelQuit", levelNumber);
        LogReport(world, "Level quit", levelNumber);
    }

    /// <summary>The world's analytics service; events are kept in memory when none is registered.</summary>
    public static IAnalyticsService Analytics(World world) => world.Services.GetOrAdd<IAnalyticsService>(() => new InMemoryAnalytics());

    // The events that carry nothing but the level's number, counted from 1.
    private static void SendLevelEvent(IAnalyticsService analytics, string name, int levelNumber) =>
        analytics.CustomEvent(name, new Dictionary<string, object> { ["levelIndex"] = levelNumber });

    private static void LogReport(World world, string what, int levelNumber) =>
        world.Log.Log("Analytics: " + what + " | Index: " + levelNumber.ToString(CultureInfo.InvariantCulture));
}
