using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>Holds every run until the test answers; each answers <see cref="Figures"/> of its upgrade.</summary>
internal sealed class HeldHandlingMeter : IHandlingMeter
{
    private readonly Queue<Action> waiting = new();

    /// <summary>By upgrade id: 2 s to the mark, 36 km/h, 1.5 m to stop, a 5 m circle.</summary>
    public float[] Figures { get; init; } = [2f, 36f, 1.5f, 5f];

    public List<(int Upgrade, UpgradeLevels Levels)> Runs { get; } = [];

    public int Pending => waiting.Count;

    public void Measure(int upgradeID, UpgradeLevels levels, Action<float> done)
    {
        Runs.Add((upgradeID, levels));
        waiting.Enqueue(() => done(Figures[upgradeID]));
    }

    /// <summary>Answers the runs asked for so far, in order.</summary>
    public void Answer()
    {
        for (var n = waiting.Count; n > 0; n--)
        {
            waiting.Dequeue()();
        }
    }
}
