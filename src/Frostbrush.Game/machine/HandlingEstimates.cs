using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The upgrades' handling figures at sets of upgrade levels: asked for figure by figure, measured once by the meter
/// and kept for as long as the world lives, so a set seen before is answered at once. A figure is kept under the
/// levels it depends on (<see cref="UpgradeFigures.Key"/>), so buying an upgrade it does not depend on measures
/// nothing new. Main thread only; <see cref="Measured"/> says when a new figure has come in.
/// </summary>
public sealed class HandlingEstimates
{
    private readonly IHandlingMeter meter;
    private readonly Dictionary<(int Upgrade, UpgradeLevels Levels), float> figures = [];
    private readonly HashSet<(int Upgrade, UpgradeLevels Levels)> pending = [];

    public HandlingEstimates(IHandlingMeter meter)
    {
        ArgumentNullException.ThrowIfNull(meter);
        this.meter = meter;
    }

    /// <summary>Raised on the main thread each time a figure arrives.</summary>
    public event Action? Measured;

    /// <summary>The world's estimates, made on first use with a meter that measures in the background.</summary>
    public static HandlingEstimates Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new HandlingEstimates(new BackgroundHandlingMeter(world)));
    }

    /// <summary>The figure of upgrade <paramref name="upgradeID"/> at these levels, if measured; NaN if its run failed.</summary>
    public bool TryGet(int upgradeID, UpgradeLevels levels, out float figure) => figures.TryGetValue(Key(upgradeID, levels), out figure);

    /// <summary>Starts the run for the figure of upgrade <paramref name="upgradeID"/> at these levels unless it is known or under way.</summary>
    public void Request(int upgradeID, UpgradeLevels levels)
    {
        var key = Key(upgradeID, levels);
        if (figures.ContainsKey(key) || !pending.Add(key))
        {
            return;
        }

        meter.Measure(upgradeID, key.Levels, figure =>
        {
            pending.Remove(key);
            figures[key] = figure;
            Measured?.Invoke();
        });
    }

    private static (int Upgrade, UpgradeLevels Levels) Key(int upgradeID, UpgradeLevels levels) => (upgradeID, UpgradeFigures.Key(upgradeID, levels));
}
