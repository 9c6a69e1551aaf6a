using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>What the shop sells has to be felt on the ice: every level bought makes the machine quicker.</summary>
public class UpgradeHandlingTests
{
    [Fact]
    public void Each_acceleration_level_with_the_grip_to_match_gets_to_top_speed_sooner_and_more_engine_never_costs_time()
    {
        float TimeToTop(int acceleration, int grip) => MachineHandling.MeasureAcceleration(MachineValues.AtLevels(acceleration, 5, grip, 0)).Seconds;

        var matched = Enumerable.Range(0, 10).Select(level => TimeToTop(level, level)).ToArray();
        for (var level = 1; level < matched.Length; level++)
        {
            Assert.True(matched[level] < matched[level - 1], $"level {level}: {string.Join(", ", matched)}");
        }

        // On the tyres a new machine has, the engine's extra levels are held back by the grip, never wasted in wheelspin.
        var unmatched = new[] { 0, 1, 3, 9 }.Select(level => TimeToTop(level, 0)).ToArray();
        for (var i = 1; i < unmatched.Length; i++)
        {
            Assert.True(unmatched[i] <= unmatched[i - 1] + 0.05f, string.Join(", ", unmatched));
        }
    }
}
