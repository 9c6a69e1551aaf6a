using Frostbrush.Game.Machine;

namespace Frostbrush.Bench;

/// <summary>The machine's top speed, time to top speed and turning circle at upgrade levels 0, 5 and 9.</summary>
internal static class HandlingBenchmark
{
    private static readonly int[] Levels = [0, 5, 9];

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

        return 0;
    }
}
