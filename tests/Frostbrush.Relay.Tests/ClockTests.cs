/*
 * Checks the clock that players share, at three levels: two connected clients against each other
 * and the relay, the estimator fed with hand-made samples, and the relay clock's epoch. The
 * estimator keeps the sample with the shortest round trip, and a reading never falls below one
 * already given out.
 */
using Frostbrush.Relay.Clock;
using Frostbrush.Relay.Tests.Support;
using Frostbrush.Services.Relay;

namespace Frostbrush.Relay.Tests;

public class ClockTests
{
    [Fact]
    public void Two_players_read_the_same_shared_clock_far_from_zero_and_it_never_goes_backwards()
    {
        using var relay = new RelayFixture();
        var first = relay.Connect("first");
        var second = relay.Connect("second");
        using (var unconnected = new RelayClient(new RelayClientOptions { Endpoint = relay.Endpoint }, new Engine.MainThreadDispatcher()))
        {
            Assert.Equal(0, unconnected.ServerTime);
        }

        // Ten answers each, so both have had the chance to find a short round trip.
        relay.WaitFor(() => first.Client.Clock.IsSynchronised && second.Client.Clock.IsSynchronised, "both clocks");
        relay.WaitFor(() => first.Client.Clock.BestRoundTrip < 0.005 && second.Client.Clock.BestRoundTrip < 0.005, "short round trips");

        var before = first.Client.ServerTime;
        var other = second.Client.ServerTime;
        // The second client is read between two readings of the first, so time that passes between
        // the calls widens the allowed range instead of failing the test.
        var after = first.Client.ServerTime;
        // Loopback agrees to well under a millisecond; the margin is for a busy machine, not for the clock.
        Assert.InRange(other, before - 0.05, after + 0.05);
        Assert.InRange(relay.Server.Clock.Now - other, -0.05, 0.05);
        Assert.True(before > 10 * 365 * 86400, "the clock counts from an epoch far in the past");

        var last = 0.0;
        for (var i = 0; i < 2000; i++)
        {
            // Pumping on every hundredth pass lets new answers adjust the estimate while readings
            // are being compared, 20 times in 2000 readings.
            if (i % 100 == 0)
            {
                first.Pump();
            }

            var now = first.Client.ServerTime;
            Assert.True(now >= last, $"the clock went back from {last} to {now}");
            last = now;
        }
    }

    [Fact]
    public void An_estimate_behind_the_last_reading_holds_the_reading_instead_of_going_back()
    {
        var clock = new SharedClock();
        var local = SharedClock.LocalSeconds;
        // The arguments are the local send time, the relay's time and the local receive time, so
        // this sample has a 2 ms round trip.
        clock.Record(local - 0.002, 1000.0 + local, local);
        // This reading matters: it sets the floor that the next estimate may not undercut.
        var first = clock.Now;

        // A better (shorter) round trip that puts the relay 50 ms earlier.
        clock.Record(local - 0.0001, 1000.0 + local - 0.05, local);
        Assert.True(clock.Now >= first);
        Assert.Equal(0.0001, clock.BestRoundTrip, 6);
    }

    [Fact]
    public void The_relay_clock_counts_from_the_year_2000()
    {
        var wall = new FixedTime(new DateTimeOffset(2026, 1, 1, 0, 0, 0, TimeSpan.Zero));
        var seconds = new RelayClock(wall).Now;
        // 26 years of which 7 are leap years.
        Assert.InRange(seconds, 820_540_800.0, 820_540_801.0);
    }

    private sealed class FixedTime(DateTimeOffset now) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => now;
    }
}
