namespace Frostbrush.Game.Machine;

/// <summary>Measures on the calling thread and answers before returning: for tests, where frames must repeat exactly.</summary>
public sealed class ImmediateHandlingMeter : IHandlingMeter
{
    public void MeasureAcceleration(UpgradeLevels levels, Action<float, float> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        var (top, seconds) = MachineHandling.MeasureAcceleration(levels.Values);
        done(top, seconds);
    }

    public void MeasureTurningCircle(UpgradeLevels levels, float topSpeed, Action<float> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        done(MachineHandling.MeasureTurningCircle(levels.Values, topSpeed));
    }
}
