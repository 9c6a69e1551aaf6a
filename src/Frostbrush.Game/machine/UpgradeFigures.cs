namespace Frostbrush.Game.Machine;

/// <summary>
/// The one handling figure each upgrade is shown by in the shop, measured on the real machine: acceleration by the
/// time from rest to <see cref="MarkKilometresPerHour"/>, top speed by the top speed, grip by the distance it takes
/// to stop from that same speed, steering by the turning circle at walking pace. Each figure gets better with its
/// own upgrade and no other upgrade makes it worse: the mark is below the stock machine's top speed, so a higher top
/// speed cannot lengthen the time to it.
/// </summary>
/// <remarks>
/// Grip is the tyres' forward grip, so it shows in pulling away and braking, not in how the machine corners. A
/// figure is measured with the upgrades it does not depend on at stock (see <see cref="Key"/>): what those change is
/// within a few hundredths of the figure and goes either way, and leaving them out keeps each figure from moving
/// when another upgrade is bought.
/// </remarks>
public static class UpgradeFigures
{
    /// <summary>The speed the acceleration is timed to and the brakes stop from: below every machine's top speed.</summary>
    public const float MarkKilometresPerHour = 15f;

    /// <summary>Speed over the ice of the turning run, m/s: one even the stock engine holds at the widest lock.</summary>
    public const float TurnSpeed = 0.5f;

    public const float KilometresPerHourPerMetrePerSecond = 3.6f;

    private const float Mark = MarkKilometresPerHour / KilometresPerHourPerMetrePerSecond;

    /// <summary>
    /// The levels the figure of upgrade <paramref name="upgradeID"/> is measured at: the ones it depends on, the rest
    /// at stock. The time to the mark takes the engine and the tyres that carry it; the top speed the engine's pull
    /// at the cap and the cap; the stop the tyres alone (the brakes are not upgraded); the turning circle the steering.
    /// </summary>
    public static UpgradeLevels Key(int upgradeID, UpgradeLevels levels) => upgradeID switch
    {
        Glacero.AccelerationUpgrade => new(levels.Acceleration, 0, levels.Grip, 0),
        Glacero.SpeedUpgrade => new(levels.Acceleration, levels.Speed, 0, 0),
        Glacero.GripUpgrade => new(0, 0, levels.Grip, 0),
        Glacero.SteeringUpgrade => new(0, 0, 0, levels.Steering),
        _ => throw new ArgumentOutOfRangeException(nameof(upgradeID), upgradeID, "There are four upgrades, 0 to 3."),
    };

    /// <summary>
    /// Drives the machine for the figure of upgrade <paramref name="upgradeID"/> at these levels (as given; see
    /// <see cref="Key"/>): seconds to the mark, top speed in km/h, metres to stop, turning circle in metres. NaN if the
    /// run did not get there.
    /// </summary>
    public static float Measure(int upgradeID, UpgradeLevels levels)
    {
        var values = levels.Values;
        return upgradeID switch
        {
            Glacero.AccelerationUpgrade => MachineHandling.MeasureAcceleration(values, Mark).Seconds,
            Glacero.SpeedUpgrade => MachineHandling.MeasureAcceleration(values).TopSpeed * KilometresPerHourPerMetrePerSecond,
            Glacero.GripUpgrade => MachineHandling.MeasureStoppingDistance(values, Mark),
            Glacero.SteeringUpgrade => MachineHandling.MeasureTurningCircle(values, TurnSpeed),
            _ => throw new ArgumentOutOfRangeException(nameof(upgradeID), upgradeID, "There are four upgrades, 0 to 3."),
        };
    }
}
