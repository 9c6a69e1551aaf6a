using System.Collections.Immutable;

namespace Frostbrush.Backend.Domain;

/// <summary>The weekly reset: a weekday and an hour, UTC.</summary>
internal sealed class WeeklySchedule(DayOfWeek day, int hour)
{
    public static readonly TimeSpan Week = TimeSpan.FromDays(7);

    /// <summary>The first reset strictly after <paramref name="time"/>.</summary>
    public DateTime NextResetAfter(DateTime time)
    {
        var candidate = time.Date.AddHours(hour);
        candidate = candidate.AddDays(((int)day - (int)candidate.DayOfWeek + 7) % 7);
        return candidate <= time ? candidate.Add(Week) : candidate;
    }
}

/// <summary>
/// The order of a weekly leaderboard as one number: a higher total first, then whoever reached the total
/// earlier in the week. The total takes the high bits and the milliseconds since the week began the low ones,
/// so ascending keys are the board's order (ties on the same key go by the older account).
/// </summary>
internal static class RankKey
{
    public const int ValueBits = 24;
    public const int TimeBits = 30;
    public const long MaxValue = (1L << ValueBits) - 1;
    public const int LevelBits = 9;

    /// <summary>Shifts of the prefix levels, coarse to exact; each level splits its parent's range in 512.</summary>
    public static readonly ImmutableArray<int> LevelShifts = [45, 36, 27, 18, 9, 0];

    public static long Of(long value, long millisecondsIntoWeek) =>
        ((MaxValue - Math.Clamp(value, 0, MaxValue)) << TimeBits) | Math.Clamp(millisecondsIntoWeek, 0, (1L << TimeBits) - 1);
}
