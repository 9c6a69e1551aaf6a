/*
 * Checks the cache of handling figures that stands in front of a meter. Request starts a run only
 * if the levels that matter to the figure have not been asked for yet, and TryGet succeeds once
 * that run has answered. Most tests use a meter that holds its answers until told, which makes the
 * waiting state visible; the last one uses the background meter and the world's queue.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>The shop's handling figures: measured run by run, once per set of the levels each depends on.</summary>
public class HandlingEstimatesTests
{
    private static readonly UpgradeLevels Stock = new(0, 0, 0, 0);

    [Fact]
    public void Each_figure_is_measured_once_for_the_levels_it_depends_on()
    {
        var meter = new HeldHandlingMeter();
        var estimates = new HandlingEstimates(meter);
        var measured = 0;
        estimates.Measured += () => measured++;

        estimates.Request(Glacero.GripUpgrade, Stock with { Grip = 3 });
        // Differs from the first request in all levels but Grip, and comes while that run is still
        // waiting, so it must join it instead of starting another.
        estimates.Request(Glacero.GripUpgrade, new UpgradeLevels(5, 6, 3, 7));
        Assert.False(estimates.TryGet(Glacero.GripUpgrade, Stock with { Grip = 3 }, out _));

        meter.Answer();
        Assert.True(estimates.TryGet(Glacero.GripUpgrade, new UpgradeLevels(9, 9, 3, 9), out var metres));
        Assert.Equal(1.5f, metres);
        Assert.False(estimates.TryGet(Glacero.GripUpgrade, Stock with { Grip = 4 }, out _));
        Assert.False(estimates.TryGet(Glacero.SteeringUpgrade, Stock, out _));
        // Asks again after the answer, with another Steering level, to show that a finished figure
        // is reused as well.
        estimates.Request(Glacero.GripUpgrade, Stock with { Grip = 3, Steering = 2 });

        Assert.Equal([(Glacero.GripUpgrade, Stock with { Grip = 3 })], meter.Runs);
        Assert.Equal((1, 0), (measured, meter.Pending));
    }

    /// <summary>
    /// Each row is what should remain of the request (4, 5, 6, 7). The four values differ, so a
    /// level kept in the wrong place would show; speed, for instance, keeps 4 and 5 and zeroes the
    /// rest.
    /// </summary>
    public static TheoryData<int, UpgradeLevels> Dependencies => new()
    {
        { Glacero.AccelerationUpgrade, new UpgradeLevels(4, 0, 6, 0) },
        { Glacero.SpeedUpgrade, new UpgradeLevels(4, 5, 0, 0) },
        { Glacero.GripUpgrade, new UpgradeLevels(0, 0, 6, 0) },
        { Glacero.SteeringUpgrade, new UpgradeLevels(0, 0, 0, 7) },
    };

    [Theory]
    [MemberData(nameof(Dependencies))]
    public void A_figure_is_run_with_only_the_levels_it_depends_on(int upgradeID, UpgradeLevels run)
    {
        var meter = new HeldHandlingMeter();
        new HandlingEstimates(meter).Request(upgradeID, new UpgradeLevels(4, 5, 6, 7));

        Assert.Equal([(upgradeID, run)], meter.Runs);
    }

    [Fact]
    public void A_failed_run_is_kept_as_unknown_rather_than_left_waiting()
    {
        var meter = new HeldHandlingMeter { Figures = [float.NaN, float.NaN, float.NaN, float.NaN] };
        var estimates = new HandlingEstimates(meter);

        estimates.Request(Glacero.SteeringUpgrade, Stock);
        meter.Answer();
        // If NaN were treated as no answer, this would queue a second run and Pending would be 1.
        estimates.Request(Glacero.SteeringUpgrade, Stock);

        Assert.True(estimates.TryGet(Glacero.SteeringUpgrade, Stock, out var metres));
        Assert.True(float.IsNaN(metres));
        Assert.Equal(0, meter.Pending);
    }

    [Fact]
    public void The_background_meter_answers_on_the_main_thread_through_the_worlds_queue()
    {
        var world = new World();
        var meter = new BackgroundHandlingMeter(world);
        var mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        var top = 0f;

        meter.Measure(Glacero.SpeedUpgrade, Stock, t => (answeredOn, top) = (Environment.CurrentManagedThreadId, t));

        Assert.True(SpinWait.SpinUntil(() => world.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(30)));
        // The worker has finished, but its answer only sits in the queue; the callback runs when
        // the world steps on this thread.
        Assert.Null(answeredOn);
        world.Step(1f / 60f);
        Assert.Equal(mainThread, answeredOn);
        // Exact equality holds only if measuring the same levels twice gives the same float,
        // whichever thread does it.
        Assert.Equal(UpgradeFigures.Measure(Glacero.SpeedUpgrade, Stock), top);
    }
}
