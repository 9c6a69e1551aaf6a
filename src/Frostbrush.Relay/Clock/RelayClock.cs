using System.Diagnostics;

namespace Frostbrush.Relay.Clock;

/// <summary>
/// The relay's clock: seconds since the start of the year 2000 (UTC), read once from the system's wall clock and
/// then advanced by the monotonic stopwatch, so it never goes backwards when the wall clock is adjusted. Being far
/// from zero matters: the game takes elapsed time from a start time that is 0 until it is known.
/// </summary>
public sealed class RelayClock
{
    public static readonly DateTimeOffset Epoch = new(2000, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly double startSeconds;
    private readonly long startTimestamp;

    public RelayClock(TimeProvider? wallClock = null)
    {
        startSeconds = ((wallClock ?? TimeProvider.System).GetUtcNow() - Epoch).TotalSeconds;
        startTimestamp = Stopwatch.GetTimestamp();
    }

    /// <summary>Seconds since <see cref="Epoch"/>. Safe from any thread.</summary>
    public double Now => startSeconds + Stopwatch.GetElapsedTime(startTimestamp).TotalSeconds;
}
