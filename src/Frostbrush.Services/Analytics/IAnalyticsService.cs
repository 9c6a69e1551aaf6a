namespace Frostbrush.Services.Analytics;

/// <summary>One analytics event: a name and its parameters (integers, floats or texts).</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, object> Parameters);

/// <summary>
/// Named custom events with parameters, and the standard level-complete event. Calls come from the main thread
/// and never fail towards the game: a service that cannot deliver keeps or drops the event itself.
/// </summary>
public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);

    void LevelComplete(int levelNumber);
}
