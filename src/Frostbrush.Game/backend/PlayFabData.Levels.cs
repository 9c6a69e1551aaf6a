namespace Frostbrush.Game.Backend;

// Player levels from experience: level L begins at 50 × L × (L − 1) points.
public sealed partial class PlayFabData
{
    public static int GetXPLevel() => GetXPLevelByXP(GetXP());

    /// <summary>The player level of an experience total (1 from 0 points on); −1 for a negative total.</summary>
    public static int GetXPLevelByXP(int xp)
    {
        var level = -1;
        long remainder = xp;
        while (remainder >= 0)
        {
            remainder -= 100L * (level + 1);
            level++;
        }

        return level;
    }

    /// <summary>Experience at which <paramref name="level"/> begins.</summary>
    public static int GetRequiredXPForLevel(int level) => (100 * level - 100) * level / 2;

    /// <summary>Experience from the start of <paramref name="level"/> to the start of the next.</summary>
    public static int GetXPToAdvanceFrom(int level) => 100 * level;
}
