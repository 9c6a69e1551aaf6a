/*
 * Picks the wording by level kind: a score normally, a time on drawn-line levels, or the
 * percentage followed when the line was not completed, formatted culture-invariantly throughout.
 */
using System.Globalization;
using Frostbrush.Game.Context;

namespace Frostbrush.Autopilot;

/// <summary>The casual pilot's worst result on a level against the level's one-star threshold, in one line.</summary>
internal static class CasualSummary
{
    public static string Line(int index, Level level, AutopilotResult worst)
    {
        ArgumentNullException.ThrowIfNull(level);
        var result = !level.drawingLine
            ? string.Create(CultureInfo.InvariantCulture, $"worst score {worst.Score}")
            : worst.Percent >= 100
                ? string.Create(CultureInfo.InvariantCulture, $"worst time {worst.TimeDone:0.0} s")
                : string.Create(CultureInfo.InvariantCulture, $"worst time none (line {worst.Percent} % followed)");
        // On drawn-line levels oneStarScore is compared with a time, so it is printed in seconds.
        var unit = level.drawingLine ? " s" : "";
        // The index is zero-based, so 0 prints as level 1.
        return string.Create(CultureInfo.InvariantCulture, $"casual level {index + 1}: {result}, one star at {level.oneStarScore}{unit}");
    }
}
