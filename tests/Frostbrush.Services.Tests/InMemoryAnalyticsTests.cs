/*
 * Checks that the in-memory analytics records events in call order, detached from the caller's
 * dictionary, and refuses an empty event name.
 */
using Frostbrush.Services.Analytics;

namespace Frostbrush.Services.Tests;

public class InMemoryAnalyticsTests
{
    [Fact]
    public void Keeps_events_in_order_with_a_copy_of_their_parameters()
    {
        var analytics = new InMemoryAnalytics();
        var parameters = new Dictionary<string, object> { ["levelIndex"] = 3 };
        analytics.CustomEvent("LevelStart", parameters);
        // Changed after the call on purpose: the recorded event must still hold 3, not 99.
        parameters["levelIndex"] = 99;
        analytics.LevelComplete(3);

        Assert.Equal(["LevelStart", InMemoryAnalytics.LevelCompleteEventName], analytics.Events.Select(e => e.Name));
        Assert.Equal(3, analytics.Events[0].Parameters["levelIndex"]);
    }

    [Fact]
    public void Rejects_an_event_without_a_name() =>
        Assert.Throws<ArgumentException>(() => new InMemoryAnalytics().CustomEvent("", new Dictionary<string, object>()));
}
