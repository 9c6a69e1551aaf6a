using Frostbrush.Desktop.Hosting;

namespace Frostbrush.Desktop.Tests;

public class FrameStatsTests
{
    [Fact]
    public void Reports_the_run_average_and_a_rolling_average_of_the_last_frames()
    {
        var stats = new FrameStats(window: 2);
        stats.Add(Ms(1), Ms(4), Ms(10));
        stats.Add(Ms(2), Ms(5), Ms(12));
        stats.Add(Ms(6), Ms(9), Ms(20));

        Assert.Equal("frame: update 3.00 ms, draw 6.00 ms, total 14.00 ms (3 frames)", stats.RunSummary());
        Assert.Equal("frame: update 4.00 ms, draw 7.00 ms, total 16.00 ms (2 frames)", stats.RecentSummary());
    }

    [Fact]
    public void A_run_without_frames_reports_zeros() =>
        Assert.Equal("frame: update 0.00 ms, draw 0.00 ms, total 0.00 ms (0 frames)", new FrameStats().RunSummary());

    private static TimeSpan Ms(double milliseconds) => TimeSpan.FromMilliseconds(milliseconds);
}
