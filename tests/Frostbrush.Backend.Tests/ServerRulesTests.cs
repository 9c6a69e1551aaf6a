/*
 * Checks two rules of the server: when the weekly reset falls next, and that listening beyond
 * loopback without HTTPS is refused at start-up.
 */
using System.Net;
using Frostbrush.Backend.Domain;

namespace Frostbrush.Backend.Tests;

public sealed class ServerRulesTests
{
    /// <summary>
    /// 9 March 2026 is a Monday, so asking at its midnight, the reset itself, must give 16 March.
    /// One second before Sunday 18:00 still gives that same evening, and one second after gives the
    /// next Sunday.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 0, "2026-03-04T12:00:00", "2026-03-09T00:00:00")]
    [InlineData(DayOfWeek.Monday, 0, "2026-03-09T00:00:00", "2026-03-16T00:00:00")]
    [InlineData(DayOfWeek.Sunday, 18, "2026-03-08T17:59:59", "2026-03-08T18:00:00")]
    [InlineData(DayOfWeek.Sunday, 18, "2026-03-08T18:00:01", "2026-03-15T18:00:00")]
    [InlineData(DayOfWeek.Wednesday, 6, "2026-03-04T05:00:00", "2026-03-04T06:00:00")]
    public void The_next_reset_is_the_first_scheduled_hour_strictly_after_now(DayOfWeek day, int hour, string now, string expected)
    {
        var schedule = new WeeklySchedule(day, hour);

        Assert.Equal(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), schedule.NextResetAfter(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public async Task Off_loopback_the_server_starts_only_with_https()
    {
        // `IPAddress.Any` reaches past loopback, and nothing here sets up HTTPS.
        var options = new BackendOptions { BindAddress = IPAddress.Any, DataDirectory = Path.GetTempPath() };

        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => BackendServer.StartAsync(options));
        Assert.Contains("HTTPS", refused.Message, StringComparison.Ordinal);
    }
}
