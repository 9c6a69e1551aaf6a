/*
 * Fills the star labels once, on Awake, from the current level's three thresholds, and leaves
 * their text untouched when there is no current level.
 */
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Engine.UI;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Rink;

/// <summary>Lists what each of the three stars of the current level asks for.</summary>
public sealed class ScoreNeededInfo : Behaviour
{
    public const string timePrefix = "time needed: ";
    public const string scorePrefix = "score needed: ";

    /// <summary>One label per star, first star first.</summary>
    public Text?[] starTexts = new Text?[3];

    protected override void Awake()
    {
        var level = LevelManager.GetCurrentLevel(World);
        if (level is null)
        {
            return;
        }

        int[] thresholds = [level.oneStarScore, level.twoStarScore, level.threeStarScore];
        // Both lengths bound the loop because the public label array can be replaced by a shorter
        // or longer one.
        for (var i = 0; i < starTexts.Length && i < thresholds.Length; i++)
        {
            if (starTexts[i] is { } label)
            {
                // Line-drawing levels read the same threshold as seconds; otherwise 1500 gives
                // "score needed: 1500" in any culture.
                label.Value = level.drawingLine
                    ? timePrefix + GameManager.SecondsToMins(thresholds[i])
                    : scorePrefix + thresholds[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
