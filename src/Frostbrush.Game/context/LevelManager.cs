using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>The level table. It registers itself in its world when no live level manager is registered there.</summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>Total stars that open the second arena.</summary>
    public const int starsRequiredA2 = 30;

    /// <summary>Kept for the designers; the "unlockAllLevels" preference decides instead.</summary>
    public bool unlockAllLevels;

    public Level[] levels = [];

    /// <summary>
    /// The level at <paramref name="world"/>'s game manager's current level index, or null (with an error in the
    /// log) when there is no game manager, no level manager, or the index lies outside the table.
    /// </summary>
    public static Level? GetCurrentLevel(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var gm = world.GameManager;
        var lm = world.LevelManager;
        if (gm is null || lm is null)
        {
            (gm ?? (Behaviour?)lm)?.World.Log.LogError("No current level: the game manager or the level table is missing.");
            return null;
        }

        var index = gm.currentLevelIndex;
        if (index < 0 || index >= lm.levels.Length)
        {
            lm.World.Log.LogError($"Level index {index} is outside the level table ({lm.levels.Length} levels).");
            return null;
        }

        return lm.levels[index];
    }

    /// <summary>Stars earned on level <paramref name="levelIndex"/> from the player's stored best result, 0 to 3.</summary>
    /// <remarks>A stored 0 is "no result" for either kind of level. Each star needs the ones below it.</remarks>
    public int GetNumberOfStars(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= levels.Length)
        {
            return 0;
        }

        var best = World.PlayFabData.GetLevelScore(levelIndex);
        return best == 0f ? 0 : StarsFor(levels[levelIndex], best);
    }

    /// <summary>Stars a result earns on <paramref name="level"/>: a time below the thresholds on a drawn-line level, a score above them otherwise.</summary>
    public static int StarsFor(Level level, float result)
    {
        ArgumentNullException.ThrowIfNull(level);
        float[] thresholds = [level.oneStarScore, level.twoStarScore, level.threeStarScore];
        var stars = 0;
        foreach (var threshold in thresholds)
        {
            var earned = level.drawingLine ? result < threshold : result > threshold;
            if (!earned)
            {
                break;
            }

            stars++;
        }

        return stars;
    }

    /// <summary>Level buttons on one page of the level selection: one arena's levels.</summary>
    public const int LevelsPerArenaPage = 15;

    /// <summary>
    /// Whether career level <paramref name="levelIndex"/> can be started from the level pages: every level when the
    /// "unlockAllLevels" preference is set; otherwise the first level, or one whose previous level has a star, and
    /// past the first arena's page only with <see cref="starsRequiredA2"/> stars in all.
    /// </summary>
    public bool IsLevelOpen(int levelIndex)
    {
        if (levelIndex < 0 || levelIndex >= levels.Length)
        {
            return false;
        }

        if (World.Prefs.GetInt(UnlockAllLevelsKey) != 0)
        {
            return true;
        }

        if (levelIndex >= LevelsPerArenaPage && TotalNumberOfStars() < starsRequiredA2)
        {
            return false;
        }

        return levelIndex == 0 || (World.PlayFabData.GetLevelScore(levelIndex - 1) != 0f && GetNumberOfStars(levelIndex - 1) != 0);
    }

    /// <summary>Preference: 1 opens every career level whatever the stars.</summary>
    public const string UnlockAllLevelsKey = "unlockAllLevels";

    /// <summary>Stars over every career level.</summary>
    public int TotalNumberOfStars()
    {
        var total = 0;
        for (var i = 0; i < levels.Length; i++)
        {
            total += GetNumberOfStars(i);
        }

        return total;
    }

    /// <summary>The number (from 1) of the first level without a star; the level count plus 1 when all have one.</summary>
    public int LastStage()
    {
        var i = 0;
        while (i < levels.Length && GetNumberOfStars(i) > 0)
        {
            i++;
        }

        return i + 1;
    }

    protected override void Awake() => WorldRegistration.ClaimForScene(this);

    protected override void OnDestroy() => WorldRegistration.Release(this);
}
