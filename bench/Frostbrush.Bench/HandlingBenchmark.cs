using System.Collections.Immutable;
using Frostbrush.Game.Machine;

namespace Frostbrush.Bench;

/// <summary>
/// The machine's top speed, time to top speed and turning circle at upgrade levels 0, 5 and 9; then the figures the
/// shop shows the upgrades by at the same levels.
/// </summary>
internal static class HandlingBenchmark
{
    private static readonly ImmutableArray<int> Levels = [0, 5, 9];

    public static int Run()
    {
        foreach (var level in Levels)
        {
            var figures = MachineHandling.Measure(level);
            if (!float.IsFinite(figures.TurningCircle))
            {
                return BenchReport.Fail("handling", $"level {level}: the machine did not come round at full lock");
            }

            BenchReport.Say($"handling {level}: top {figures.TopSpeed:0.0} m/s, to top {figures.TimeToTopSpeed:0.0} s, turn circle {figures.TurningCircle:0.0} m");
        }

        var mark = UpgradeFigures.MarkKilometresPerHour;
        foreach (var level in Levels)
        {
            var levels = new UpgradeLevels(level, level, level, level);
            float Shown(int upgradeID) => UpgradeFigures.Measure(upgradeID, UpgradeFigures.Key(upgradeID, levels));
            var (time, top, stop, circle) = (Shown(Glacero.AccelerationUpgrade), Shown(Glacero.SpeedUpgrade), Shown(Glacero.GripUpgrade), Shown(Glacero.SteeringUpgrade));
            BenchReport.Say($"shop figures {level}: 0-{mark:0} km/h {time:0.00} s, top {top:0} km/h, stop from {mark:0} km/h {stop:0.00} m, turn circle at {UpgradeFigures.TurnSpeed:0.0} m/s {circle:0.0} m");
        }

        return 0;
    }
}
