using Frostbrush.Engine;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

// The record's names and pure helpers: readers, name checks and level formulas. None needs a world; a reader
// logs why it refused its input to the log it is given.
public sealed partial class PlayFabData
{
    /// <summary>Preference key of the local snapshot.</summary>
    public const string SAVE_NAME = RecordStorage.SAVE_NAME;

    /// <summary>Preference key where a snapshot that could not be read is kept, so that saving never destroys it.</summary>
    public const string UNREADABLE_SAVE_NAME = RecordStorage.UNREADABLE_SAVE_NAME;

    public const string FMT = RecordTimestamp.FMT;

    public const string BASIC_DATA = RecordSync.BASIC_DATA;
    public const string OWNED_SKINS = RecordSync.OWNED_SKINS;
    public const string OWNED_STICKERS = RecordSync.OWNED_STICKERS;
    public const string TOTAL_XP_STATISTIC = RecordSync.TOTAL_XP_STATISTIC;
    public const string GENERATED_NAME_PREFIX = PlayerNames.GENERATED_NAME_PREFIX;

    /// <summary>Decodes a snapshot, repairing out-of-range values; null (with the reason logged) when it cannot be read.</summary>
    public static AllData? StringToGameData(string localData, DebugLog log) => RecordStorage.Decode(localData, log);

    /// <summary>Decodes a "BasicData" object; null (logged) when it is not one.</summary>
    public static SaveFile? JsonToBasicSave(string jsonString, DebugLog log) => RecordJson.ReadBasicData(jsonString, log);

    /// <summary>Decodes an "OwnedSkins" object; null (logged) when it is not one.</summary>
    public static OwnedSkinsData? JsonToSkins(string jsonString, DebugLog log) => RecordJson.ReadSkins(jsonString, log);

    /// <summary>Decodes an "OwnedStickers" object; null (logged) when it is not one.</summary>
    public static OwnedStickersData? JsonToStickers(string jsonString, DebugLog log) => RecordJson.ReadStickers(jsonString, log);

    /// <summary>How the sign-in recognises a generated name: 13 characters that contain "Player".</summary>
    public static bool IsGeneratedName(string? name) => PlayerNames.IsGenerated(name);

    /// <summary>The player level of an experience total (1 from 0 points on); −1 for a negative total. Level L begins at 50 × L × (L − 1) points.</summary>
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
