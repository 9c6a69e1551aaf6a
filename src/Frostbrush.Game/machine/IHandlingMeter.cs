namespace Frostbrush.Game.Machine;

/// <summary>
/// Drives the machine with a set of upgrade levels and reports how it handled. A meter may measure on another
/// thread, but it always calls back on the main thread. A run that failed reports NaN.
/// </summary>
public interface IHandlingMeter
{
    /// <summary>Measures the figure upgrade <paramref name="upgradeID"/> is shown by (see <see cref="UpgradeFigures.Measure"/>) at exactly these levels.</summary>
    void Measure(int upgradeID, UpgradeLevels levels, Action<float> done);
}
