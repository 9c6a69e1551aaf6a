/*
 * Checks the frame timing summaries: averages over the run and over the last few frames, and
 * frames per second without the warm-up. Times are fed in as update, draw and total, so the
 * expected figures can be worked out by hand.
 */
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

        // Update is (1 + 2 + 6) / 3 = 3 over the run, but (2 + 6) / 2 = 4 over the window, which
        // has dropped the first frame.
        Assert.Equal("frame: update 3.00 ms, draw 6.00 ms, total 14.00 ms (3 frames)", stats.RunSummary());
        Assert.Equal("frame: update 4.00 ms, draw 7.00 ms, total 16.00 ms (2 frames)", stats.RecentSummary());
    }

    [Fact]
    public void A_run_without_frames_reports_zeros() =>
        Assert.Equal("frame: update 0.00 ms, draw 0.00 ms, total 0.00 ms (0 frames)", new FrameStats().RunSummary());

    [Fact]
    public void Frames_per_second_leave_out_the_warm_up_and_count_whole_frames()
    {
        var stats = new FrameStats(warmUpFrames: 2);

        // Slow first frames (shaders compiling) must not drag the figure down.
        stats.Add(Ms(50), Ms(400), Ms(900));
        stats.Add(Ms(20), Ms(100), Ms(300));
        stats.Add(Ms(1), Ms(4), Ms(10));
        stats.Add(Ms(3), Ms(6), Ms(30));

        // 2 frames in 40 ms of whole frames (presenting included), not in the 14 ms of update and draw.
        Assert.Equal("fps: 50.0 (update 2.00 ms, draw 5.00 ms)", stats.FpsSummary());
        // With no frame counted the summary must show zeros rather than divide by zero.
        Assert.Equal("fps: 0.0 (update 0.00 ms, draw 0.00 ms)", new FrameStats(warmUpFrames: 5).FpsSummary());
    }

    /// <summary>
    /// A quarter, rounded down and capped at 30: 1000 frames would give 250 but get 30, 40 give 10,
    /// and 1 gives 0. A run of unknown length gets the full 30.
    /// </summary>
    [Theory]
    [InlineData(null, 30)]
    [InlineData(1000, 30)]
    [InlineData(40, 10)]
    [InlineData(1, 0)]
    public void Short_runs_warm_up_for_a_quarter_of_their_frames(int? frames, int warmUp) =>
        Assert.Equal(warmUp, FrameStats.WarmUpFor(frames));

    private static TimeSpan Ms(double milliseconds) => TimeSpan.FromMilliseconds(milliseconds);
}
