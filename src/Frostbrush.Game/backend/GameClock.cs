using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

/// <summary>
/// The game clock: the backend's time at its last answer, advanced by the real seconds since, paused or not.
/// Its owner advances it (the player data, once a frame); the record reads it for energy and time stamps.
/// </summary>
public sealed class GameClock
{
    /// <summary>The backend's clock at its last answer; the zero time while unknown.</summary>
    public DateTime serverTime;

    /// <summary>
    /// Real seconds since <see cref="serverTime"/> arrived. Double precision: a single-precision sum of frame
    /// steps drifts within hours and stops advancing within days.
    /// </summary>
    public double elapsedSeconds;

    /// <summary>The current game time; the zero time while the backend's time is unknown.</summary>
    public DateTime Now => serverTime == RecordTimestamp.Zero
        ? RecordTimestamp.Zero
        : serverTime.AddTicks((long)(elapsedSeconds * TimeSpan.TicksPerSecond));

    /// <summary>A time answer from the backend arrived: the clock restarts from it.</summary>
    public void Set(DateTime time)
    {
        serverTime = time;
        elapsedSeconds = 0;
    }

    /// <summary>The time is unknown until the next answer.</summary>
    public void Forget() => Set(RecordTimestamp.Zero);

    /// <summary>Real time passed (a frame's, unpaused or not).</summary>
    public void Advance(double realSeconds) => elapsedSeconds += realSeconds;
}
