using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

/// <summary>Holds every run until the test answers: straight runs give top speed 1 m/s in 2 s; turns 5 m.</summary>
internal sealed class HeldHandlingMeter : IHandlingMeter
{
    private readonly Queue<Action> waiting = new();

    public float TopSpeed { get; init; } = 1f;

    public List<UpgradeLevels> Straight { get; } = [];

    public List<(UpgradeLevels Levels, float TopSpeed)> Turns { get; } = [];

    public int Pending => waiting.Count;

    public void MeasureAcceleration(UpgradeLevels levels, Action<float, float> done)
    {
        Straight.Add(levels);
        waiting.Enqueue(() => done(TopSpeed, 2f));
    }

    public void MeasureTurningCircle(UpgradeLevels levels, float topSpeed, Action<float> done)
    {
        Turns.Add((levels, topSpeed));
        waiting.Enqueue(() => done(5f));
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
