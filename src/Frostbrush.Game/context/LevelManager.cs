using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>The level table. It registers itself when no live level manager is registered.</summary>
public sealed class LevelManager : Behaviour
{
    public static LevelManager? instance;

    /// <summary>Total stars that open the second arena.</summary>
    public static int starsRequiredA2 = 30;

    /// <summary>Kept for the designers; the "unlockAllLevels" preference decides instead.</summary>
    public bool unlockAllLevels;

    public Level[] levels = [];

    /// <summary>
    /// The level at the game manager's current level index, or null (with an error in the log) when there is no
    /// game manager, no level manager, or the index lies outside the table.
    /// </summary>
    public static Level? GetCurrentLevel()
    {
        var gm = GameManager.instance;
        var lm = instance;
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

    protected override void Awake()
    {
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
