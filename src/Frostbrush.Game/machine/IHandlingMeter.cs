namespace Frostbrush.Game.Machine;

/// <summary>
/// Drives the machine with a set of upgrade levels and reports how it handled. A meter may measure on another
/// thread, but it always calls back on the main thread. A run that failed reports NaN.
/// </summary>
public interface IHandlingMeter
{
    /// <summary>Full throttle from rest: <paramref name="done"/> gets the top speed (m/s) and the seconds to 95 % of it.</summary>
    void MeasureAcceleration(UpgradeLevels levels, Action<float, float> done);

    /// <summary>Full lock at the turning speed for a machine of <paramref name="topSpeed"/>: <paramref name="done"/> gets the circle's diameter (m).</summary>
    void MeasureTurningCircle(UpgradeLevels levels, float topSpeed, Action<float> done);
}
