/*
 * Follows a free ride while it runs: the percentage and its end, the stopwatch, and the lane
 * painted behind the machine. Most tests step the fixture's world and move the checker or the
 * machine by hand, while the percentage theory drives a CoverageTracker on its own. A point
 * reached in one frame shows in the percentage only in the next, so the tests step an extra frame
 * before they read it.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Presentation;
using Frostbrush.Game.Rink.Coverage;

namespace Frostbrush.Game.Tests.FreeRide;

public class FreeRideRunTests
{
    [Fact]
    public void A_rink_of_200_points_shows_99_at_197_and_ends_at_100_in_the_frame_after_the_198th()
    {
        // Each of the 200 points is worth half a percent. 197 points are 98.5, cut to 98 and shown
        // as 99; 198 are 99 whole percent, shown as 100, which ends the run.
        var f = new FreeRideFixture(10, 20);
        f.Frame();
        Assert.Equal(200, f.Mode.points.Length);
        Assert.Equal("1%", f.Percent.Value);
        Assert.True(f.GiveUpButton.ActiveSelf);

        for (var i = 0; i < 197; i++)
        {
            f.ReachPoint(i);
        }

        // Moving the checker off first lets the extra frame count what was reached without
        // touching a new point.
        f.CheckerAway();
        f.Frame();
        Assert.Equal("99%", f.Percent.Value);

        // Point numbers start at 0, so this is the 198th point.
        f.ReachPoint(197);
        Assert.Equal((99, false), (f.Mode.CurrentPercentage, f.Mode.HasEnded)); // shown as of the frame before

        f.CheckerAway();
        f.Frame();
        Assert.Equal("100%", f.Percent.Value);
        Assert.True(f.Mode.HasEnded);
        Assert.True(f.Manager.gameOver);
        Assert.Equal("rink clean!", f.Results.nadpisText!.Value);
        Assert.False(f.Rewards.ActiveSelf);
    }

    [Fact]
    public void A_rink_under_a_hundred_points_still_ends_when_its_last_points_are_reached_together()
    {
        // 4 points: three of them show 76, all four would make 101 without the cap, and the run would never end.
        var f = new FreeRideFixture(2, 2);
        f.Frame();
        for (var i = 0; i < 3; i++)
        {
            f.ReachPoint(i);
        }

        f.Frame();
        Assert.Equal(76, f.Mode.CurrentPercentage);

        f.ReachPoint(3);
        f.Frame();
        Assert.Equal((100, true), (f.Mode.CurrentPercentage, f.Mode.HasEnded));
    }

    /// <summary>
    /// One is added after the fraction is dropped, and the sum is capped: 3 of 3 would give 101 but
    /// shows 100.
    /// </summary>
    [Theory]
    [InlineData(200, 0, 1)]
    [InlineData(200, 197, 99)]
    [InlineData(200, 198, 100)]
    [InlineData(200, 200, 100)]
    [InlineData(3, 3, 100)]
    [InlineData(0, 0, 1)] // nothing to clean: never a clean rink, so never a stored time
    public void The_free_ride_percentage_is_the_whole_percentage_plus_one_up_to_100(int points, int reached, int shown)
    {
        var tracker = new CoverageTracker();
        // Points 10 m apart with a reach of 1 m make each call below acquire exactly one point.
        var grid = Enumerable.Range(0, points).Select(i => new Vector3(i * 10f, 0f, 0f)).ToArray();
        tracker.Reset(grid, ordered: false);
        for (var i = 0; i < reached; i++)
        {
            tracker.AcquireArea(i * 10f, 0f, 1f);
        }

        Assert.Equal(shown, tracker.FreeRidePercentage);
    }

    [Fact]
    public void The_stopwatch_waits_for_the_first_throttle_then_counts_play_time_and_stands_still_while_paused()
    {
        var f = new FreeRideFixture(10, 10);
        f.Frame(0.25f);
        f.Frame(0.25f);
        Assert.Equal((0f, "00:00"), (f.Mode.CurrentTime, f.Clock.Value));

        f.Mode.stopwatchStarted = true; // what the driving controls do at the first throttle
        // 21 frames of 0.25 s come to 5.25 s, and the clock drops the fraction.
        for (var i = 0; i < 21; i++)
        {
            f.Frame(0.25f);
        }

        Assert.Equal("00:05", f.Clock.Value);
        var before = f.Mode.CurrentTime;

        // Ten unpaused frames would add 2.5 s, so an equal time proves that the stopwatch follows
        // scaled time.
        f.World.Time.TimeScale = 0f;
        for (var i = 0; i < 10; i++)
        {
            f.Frame(0.25f);
        }

        Assert.Equal(before, f.Mode.CurrentTime);
        f.World.Time.TimeScale = 1f;
        f.Frame(0.25f);
        Assert.Equal(before + 0.25f, f.Mode.CurrentTime, 3);
    }

    [Fact]
    public void Driving_lays_the_lane_behind_the_machine_a_jump_lays_none_and_the_end_of_the_run_stops_it()
    {
        var f = new FreeRideFixture(10, 10);
        var mask = f.World.CreateObject("Ice").AddComponent<SurfaceMask>();
        mask.Configure(0f, 0f, 20f, 20f, 0.1f);
        var machine = f.World.CreateObject("Machine").Transform;
        f.World.CreateObject("Cleaned Ice").AddComponent<CleanedIcePainter>(p =>
        {
            p.freeRide = f.Mode;
            p.machine = machine;
            p.masks = [mask];
        });

        // Facing +z, the towel's back edge 2.675 m behind the middle: from z = 5 to 8 it sweeps z 2.3 to 5.3.
        void DriveTo(float x, float z)
        {
            machine.Position = new Vector3(x, 0f, z);
            f.Frame();
        }

        // The first position only gives the painter a starting place; the lane is swept by the
        // move that follows.
        DriveTo(5f, 5f);
        DriveTo(5f, 8f);
        // The lane reaches at least 1 m to the side but not 1.4 m. The cell at z = 6 stays
        // uncleaned although the machine's middle has passed it, because the back edge has only
        // come to 5.3.
        Assert.Equal((255, 255, 0, 0), (Cell(mask, 5f, 2.5f), Cell(mask, 6f, 5f), Cell(mask, 6.4f, 4f), Cell(mask, 5f, 6f)));

        // Put 10 m away: nothing between, and the lane goes on from there.
        DriveTo(15f, 12f);
        // The back edge moves from about z 9.3 to 11.3, over the cell at z = 10. The cell at (10,
        // 7) lies on the straight way of the jump, so a lane drawn across it would show there.
        DriveTo(15f, 14f);
        Assert.Equal((0, 255), (Cell(mask, 10f, 7f), Cell(mask, 15f, 10f)));

        f.Mode.GameOver();
        // This move takes the back edge over z = 13, so the cell stays empty only because the run
        // has ended.
        DriveTo(15f, 18f);
        Assert.Equal(0, Cell(mask, 15f, 13f));
    }

    [Fact]
    public void Outside_free_ride_the_mode_builds_nothing_and_counts_nothing()
    {
        var f = new FreeRideFixture(10, 10, freeRide: false);
        // The checker stands on what would be the first point, yet no points may be built.
        f.ReachPoint(0);
        f.Frame();

        Assert.Empty(f.Mode.points);
        Assert.Equal(0f, f.Mode.CurrentTime);
        Assert.False(f.GiveUpButton.ActiveSelf);
    }

    /// <summary>
    /// Cells are stored row by row along z: with 0.1 m cells from (0, 0), the position (5, 2.5) is
    /// column 50 of row 25. The position must lie inside the mask, as nothing here checks the
    /// range.
    /// </summary>
    private static byte Cell(SurfaceMask mask, float x, float z) =>
        mask.Cells[((int)((z - mask.MinZ) / mask.CellSize) * mask.Width) + (int)((x - mask.MinX) / mask.CellSize)];
}
