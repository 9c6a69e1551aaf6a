namespace Frostbrush.Services.Analytics;

/// <summary>Keeps every event in memory, in the order sent: the default where the host registers no analytics file (headless runs, tests).</summary>
public sealed class InMemoryAnalytics : IAnalyticsService
{
    /// <summary>Name of the standard level-complete event as it is kept here.</summary>
    public const string LevelCompleteEventName = "level_complete";

    private readonly List<AnalyticsEvent> events = [];

    public IReadOnlyList<AnalyticsEvent> Events => events;

    public void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        events.Add(new AnalyticsEvent(name, new Dictionary<string, object>(parameters)));
    }

    public void LevelComplete(int levelNumber) =>
        events.Add(new AnalyticsEvent(LevelCompleteEventName, new Dictionary<string, object> { ["levelNumber"] = levelNumber }));
}
