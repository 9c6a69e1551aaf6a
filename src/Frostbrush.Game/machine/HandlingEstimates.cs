using Frostbrush.Engine;

namespace Frostbrush.Game.Machine;

/// <summary>
/// The handling figures of the machine at sets of upgrade levels, as the handling benchmark measures them: asked for
/// run by run, measured once by the meter and kept for as long as the world lives, so a set seen before is
/// answered at once. Main thread only; <see cref="Measured"/> says when a new figure has come in.
/// </summary>
/// <remarks>
/// The straight run never steers, so it does not depend on the steering level: it is kept once for all steering
/// levels. The turning run is held at a speed that follows the top speed, so it waits for the straight run first.
/// </remarks>
public sealed class HandlingEstimates
{
    private readonly IHandlingMeter meter;
    private readonly Dictionary<UpgradeLevels, (float TopSpeed, float Seconds)> straight = [];
    private readonly Dictionary<UpgradeLevels, float> turns = [];
    private readonly HashSet<UpgradeLevels> straightPending = [];
    private readonly HashSet<UpgradeLevels> turnsPending = [];

    // Turning runs asked for before the straight run of their levels came in.
    private readonly List<UpgradeLevels> turnsWaiting = [];

    public HandlingEstimates(IHandlingMeter meter)
    {
        ArgumentNullException.ThrowIfNull(meter);
        this.meter = meter;
    }

    /// <summary>Raised on the main thread each time a run's figures arrive.</summary>
    public event Action? Measured;

    /// <summary>The world's estimates, made on first use with a meter that measures in the background.</summary>
    public static HandlingEstimates Of(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        return world.Services.GetOrAdd(() => new HandlingEstimates(new BackgroundHandlingMeter(world)));
    }

    /// <summary>Top speed (m/s) and seconds to 95 % of it, if measured; NaN if the run failed.</summary>
    public bool TryGetAcceleration(UpgradeLevels levels, out float topSpeed, out float seconds)
    {
        var found = straight.TryGetValue(StraightKey(levels), out var run);
        (topSpeed, seconds) = run;
        return found;
    }

    /// <summary>The turning circle (m), if measured; NaN if the run failed.</summary>
    public bool TryGetTurningCircle(UpgradeLevels levels, out float metres) => turns.TryGetValue(levels, out metres);

    /// <summary>Starts the straight run for these levels unless it is known or under way.</summary>
    public void RequestAcceleration(UpgradeLevels levels)
    {
        var key = StraightKey(levels);
        if (straight.ContainsKey(key) || !straightPending.Add(key))
        {
            return;
        }

        meter.MeasureAcceleration(key, (top, seconds) =>
        {
            straightPending.Remove(key);
            straight[key] = (top, seconds);
            StartWaitingTurns(key, top);
            Measured?.Invoke();
        });
    }

    /// <summary>Starts the turning run for these levels (after their straight run) unless it is known or under way.</summary>
    public void RequestTurningCircle(UpgradeLevels levels)
    {
        if (turns.ContainsKey(levels) || turnsPending.Contains(levels))
        {
            return;
        }

        if (straight.TryGetValue(StraightKey(levels), out var run))
        {
            StartTurn(levels, run.TopSpeed);
            return;
        }

        turnsPending.Add(levels);
        turnsWaiting.Add(levels);
        RequestAcceleration(levels);
    }

    private void StartWaitingTurns(UpgradeLevels key, float topSpeed)
    {
        for (var i = turnsWaiting.Count - 1; i >= 0; i--)
        {
            var levels = turnsWaiting[i];
            if (StraightKey(levels) == key)
            {
                turnsWaiting.RemoveAt(i);
                turnsPending.Remove(levels);
                StartTurn(levels, topSpeed);
            }
        }
    }

    private void StartTurn(UpgradeLevels levels, float topSpeed)
    {
        if (float.IsNaN(topSpeed))
        {
            turns[levels] = float.NaN;
            return;
        }

        turnsPending.Add(levels);
        meter.MeasureTurningCircle(levels, topSpeed, metres =>
        {
            turnsPending.Remove(levels);
            turns[levels] = metres;
            Measured?.Invoke();
        });
    }

    private static UpgradeLevels StraightKey(UpgradeLevels levels) => levels with { Steering = 0 };
}
