using Frostbrush.Engine;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>The shop's handling figures: measured run by run, once per set of levels, and the same as the benchmark's.</summary>
public class HandlingEstimatesTests
{
    private static readonly UpgradeLevels Stock = new(0, 0, 0, 0);

    [Fact]
    public void Each_run_is_measured_once_and_the_straight_run_is_shared_by_every_steering_level()
    {
        var meter = new HeldHandlingMeter();
        var estimates = new HandlingEstimates(meter);
        var measured = 0;
        estimates.Measured += () => measured++;

        estimates.RequestAcceleration(Stock);
        estimates.RequestAcceleration(Stock);
        estimates.RequestAcceleration(Stock with { Steering = 4 });
        Assert.False(estimates.TryGetAcceleration(Stock, out _, out _));

        meter.Answer();
        Assert.True(estimates.TryGetAcceleration(Stock with { Steering = 9 }, out var top, out var seconds));
        Assert.Equal((1f, 2f), (top, seconds));
        estimates.RequestAcceleration(Stock with { Steering = 2 });
        Assert.Equal((1, 1, 0), (meter.Straight.Count, measured, meter.Pending));
    }

    [Fact]
    public void A_turning_run_waits_for_the_top_speed_of_its_levels_and_is_held_at_it()
    {
        var meter = new HeldHandlingMeter();
        var estimates = new HandlingEstimates(meter);
        var sharper = Stock with { Steering = 1 };

        estimates.RequestTurningCircle(Stock);
        estimates.RequestTurningCircle(sharper);
        Assert.Empty(meter.Turns);

        meter.Answer();
        Assert.Equal([(Stock, 1f), (sharper, 1f)], meter.Turns.OrderBy(t => t.Levels.Steering));
        meter.Answer();
        Assert.True(estimates.TryGetTurningCircle(sharper, out var metres));
        Assert.Equal(5f, metres);

        estimates.RequestTurningCircle(sharper);
        Assert.Equal(0, meter.Pending);
    }

    [Fact]
    public void A_failed_run_is_kept_as_unknown_rather_than_left_waiting()
    {
        var meter = new HeldHandlingMeter { TopSpeed = float.NaN };
        var estimates = new HandlingEstimates(meter);

        estimates.RequestTurningCircle(Stock);
        meter.Answer();

        Assert.True(estimates.TryGetTurningCircle(Stock, out var metres));
        Assert.True(float.IsNaN(metres));
        Assert.Empty(meter.Turns);
    }

    public static TheoryData<int, int, int, int> LevelSets => new()
    {
        { 0, 0, 0, 0 },
        { 9, 3, 9, 6 },
    };

    [Theory]
    [MemberData(nameof(LevelSets))]
    public void Run_by_run_the_figures_are_the_benchmarks_and_steering_does_not_change_the_straight_run(int acceleration, int speed, int grip, int steering)
    {
        var levels = new UpgradeLevels(acceleration, speed, grip, steering);
        var whole = MachineHandling.Measure(levels.Values);

        var (top, seconds) = MachineHandling.MeasureAcceleration((levels with { Steering = 0 }).Values);
        var circle = MachineHandling.MeasureTurningCircle(levels.Values, top);

        Assert.Equal((whole.TopSpeed, whole.TimeToTopSpeed, whole.TurningCircle), (top, seconds, circle));
    }

    [Fact]
    public void The_background_meter_answers_on_the_main_thread_through_the_worlds_queue()
    {
        var world = new World();
        var meter = new BackgroundHandlingMeter(world);
        var mainThread = Environment.CurrentManagedThreadId;
        int? answeredOn = null;
        var top = 0f;

        meter.MeasureAcceleration(Stock, (t, _) => (answeredOn, top) = (Environment.CurrentManagedThreadId, t));

        Assert.True(SpinWait.SpinUntil(() => world.Dispatcher.PendingCount > 0, TimeSpan.FromSeconds(30)));
        Assert.Null(answeredOn);
        world.Step(1f / 60f);
        Assert.Equal(mainThread, answeredOn);
        Assert.Equal(MachineHandling.MeasureAcceleration(Stock.Values).TopSpeed, top);
    }
}
