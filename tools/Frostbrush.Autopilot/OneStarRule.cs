using Frostbrush.Game.Context;

namespace Frostbrush.Autopilot;

/// <summary>
/// The first levels are set for people: their one-star threshold is what the casual pilot makes of them at its
/// worst, rounded to a round figure in its favour, and always short of the two-star threshold. The rule only ever
/// makes a star easier: a level the casual pilot already stars keeps its threshold.
/// </summary>
public static class OneStarRule
{
    /// <summary>The levels whose one star the casual pilot must earn on a stock machine; later ones are set by the autopilot.</summary>
    public const int CasualLevels = 3;

    /// <summary>Scores are rounded down to this.</summary>
    public const int ScoreStep = 50;

    /// <summary>
    /// The one-star threshold for the casual pilot's worst result: the round <see cref="ScoreStep"/> below its
    /// score, or on a drawn-line level the whole second above its time (a star needs more than the threshold's
    /// score, or less than its time). Null when there is no fair figure: a line not followed to its end, or not
    /// within the level's clock.
    /// </summary>
    public static int? Threshold(Level level, AutopilotResult worst)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (level.drawingLine)
        {
            if (worst.Percent < 100 || worst.TimeDone >= level.timeLimit)
            {
                return null;
            }

            // Times: the one-star time is the longest, so it stays above the two-star one and inside the clock.
            var seconds = Math.Max((int)MathF.Floor(worst.TimeDone) + 1, level.oneStarScore);
            return Math.Clamp(seconds, level.twoStarScore + 1, Math.Max(level.timeLimit - 1, level.twoStarScore + 1));
        }

        var score = Math.Min((worst.Score - 1) / ScoreStep * ScoreStep, level.oneStarScore);
        return Math.Clamp(score, ScoreStep, Math.Max(level.twoStarScore - ScoreStep, ScoreStep));
    }
}
