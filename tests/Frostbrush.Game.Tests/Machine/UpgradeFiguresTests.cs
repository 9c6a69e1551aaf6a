/*
 * Measures the shop figures at sampled levels and compares them with each other rather than with
 * fixed numbers. UpgradeFigures.Key reduces a set of levels to the one a figure is measured at,
 * Measure gives the figure, and At swaps a single level in a set. One test checks the direction of
 * change, another that measuring at the key stays close to measuring at the full levels, and the
 * last that the stock machine can reach the timing mark.
 */
using System.Collections.Immutable;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>
/// The shop shows each upgrade by one figure, driven on the real machine: it has to get better with its own upgrade
/// and never worse when another upgrade is bought.
/// </summary>
public class UpgradeFiguresTests
{
    /// <summary>
    /// Has to stay in ascending order, as the tests compare each result with the one before it.
    /// </summary>
    private static readonly ImmutableArray<int> Levels = [0, 4, 9];

    public static TheoryData<int> Upgrades => new() { Glacero.AccelerationUpgrade, Glacero.SpeedUpgrade, Glacero.GripUpgrade, Glacero.SteeringUpgrade };

    [Theory]
    [MemberData(nameof(Upgrades))]
    public void The_figure_gets_better_with_its_own_upgrade_and_never_worse_with_another(int upgradeID)
    {
        // Level sets with the same key share one measurement, which spares driving the machine
        // again for levels that the figure leaves out.
        var shown = new Dictionary<UpgradeLevels, float>();
        float Shown(UpgradeLevels levels)
        {
            var key = UpgradeFigures.Key(upgradeID, levels);
            if (!shown.TryGetValue(key, out var figure))
            {
                shown[key] = figure = UpgradeFigures.Measure(upgradeID, key);
            }

            return figure;
        }

        // Top speed is better higher; the time, the stop and the circle are better shorter.
        float Goodness(UpgradeLevels levels) => upgradeID == Glacero.SpeedUpgrade ? Shown(levels) : -Shown(levels);

        foreach (var others in Levels)
        {
            // Varies the upgrade's own level while the other three stay together at one level,
            // giving nine sets in all.
            var own = Levels.Select(level => Goodness(At(new UpgradeLevels(others, others, others, others), upgradeID, level))).ToArray();
            Assert.True(own.All(float.IsFinite), $"others at {others}: {string.Join(", ", own)}");
            Assert.True(own[1] > own[0], $"others at {others}: {string.Join(", ", own)}");

            // On the tyres a new machine has, the engine's extra levels are held back by the grip: no better, no worse.
            Assert.True(own[2] > own[1] || (upgradeID == Glacero.AccelerationUpgrade && others == 0 && own[2] == own[1]), $"others at {others}: {string.Join(", ", own)}");
        }

        for (var other = 0; other < 4; other++)
        {
            if (other == upgradeID)
            {
                continue;
            }

            foreach (var rest in Levels)
            {
                // Holds the upgrade itself at 4, moves one other through 0, 4 and 9, and leaves
                // the remaining two at rest. Equal neighbours pass, since the key may drop the
                // level being moved.
                var figures = Levels.Select(level => Goodness(At(At(new UpgradeLevels(rest, rest, rest, rest), upgradeID, 4), other, level))).ToArray();
                for (var i = 1; i < figures.Length; i++)
                {
                    Assert.True(figures[i] >= figures[i - 1], $"upgrade {other} with the rest at {rest}: {string.Join(", ", figures)}");
                }
            }
        }
    }

    public static TheoryData<int, int> LevelSets => new()
    {
        { Glacero.AccelerationUpgrade, 4 }, { Glacero.AccelerationUpgrade, 9 },
        { Glacero.SpeedUpgrade, 4 }, { Glacero.SpeedUpgrade, 9 },
        { Glacero.GripUpgrade, 4 }, { Glacero.GripUpgrade, 9 },
        { Glacero.SteeringUpgrade, 4 }, { Glacero.SteeringUpgrade, 9 },
    };

    [Theory]
    [MemberData(nameof(LevelSets))]
    public void The_levels_a_figure_is_measured_without_change_it_by_a_few_hundredths_at_most(int upgradeID, int level)
    {
        var levels = new UpgradeLevels(level, level, level, level);

        var whole = UpgradeFigures.Measure(upgradeID, levels);
        var shown = UpgradeFigures.Measure(upgradeID, UpgradeFigures.Key(upgradeID, levels));

        // The tolerance is relative: a figure of 10 may differ by 0.3.
        Assert.Equal(whole, shown, whole * 0.03f);
    }

    [Fact]
    public void The_stock_machine_reaches_the_mark_the_acceleration_is_timed_to()
    {
        // With every level at 0 this is the slowest case. A mark above its top speed could never
        // be reached, so the acceleration would have no time to show.
        var top = UpgradeFigures.Measure(Glacero.SpeedUpgrade, new UpgradeLevels(0, 0, 0, 0));

        Assert.True(top > UpgradeFigures.MarkKilometresPerHour, $"{top} km/h");
    }

    /// <summary>
    /// Returns a changed copy, so calls can be nested without touching the set passed in. Any id
    /// other than the first three sets the steering.
    /// </summary>
    private static UpgradeLevels At(UpgradeLevels levels, int upgradeID, int level) => upgradeID switch
    {
        Glacero.AccelerationUpgrade => levels with { Acceleration = level },
        Glacero.SpeedUpgrade => levels with { Speed = level },
        Glacero.GripUpgrade => levels with { Grip = level },
        _ => levels with { Steering = level },
    };
}
