using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

// Progress, statistics and owned items. Indexes are the callers' to keep in range, as with the economy tables.
public sealed partial class PlayFabData
{
    public static void AddUpgradeLevel(int upgradeID)
    {
        var save = RaiseRevision();
        save.upgrades[upgradeID] += 1;
        SaveBasicData();
    }

    public static void SetLevelScore(int levelIndex, int score)
    {
        var save = RaiseRevision();
        save.levelScores[levelIndex] = score;
        Live.Log.Log("SCORE SAVED: " + score);
        SaveBasicData();
    }

    public static void SetFreeRideTime(float time)
    {
        RaiseRevision().frTime = time;
        SaveBasicData();
    }

    public static void SetLinesScore(int score)
    {
        RaiseRevision().clScore = score;
        SaveBasicData();
    }

    /// <summary>Raises the revision; sent with the next upload of "BasicData".</summary>
    public static void SetTutorialStage(int stage) => RaiseRevision().tutStage = stage;

    public static void AddFreeCase(int caseID)
    {
        Live.Data.SaveData.freeCases[caseID] += 1;
        SaveBasicData();
    }

    /// <summary>Takes one free case; the caller checks that one is held.</summary>
    public static void SubtractFreeCase(int caseID)
    {
        Live.Data.SaveData.freeCases[caseID] -= 1;
        SaveBasicData();
    }

    /// <summary>Stamps the prize-wheel spin with the game clock.</summary>
    public static void SetLastSpin()
    {
        var now = GetCurrentTime();
        RaiseRevision().lastSpun = RecordTimestamp.Format(now);
        SaveBasicData();
    }

    /// <summary>Stamps the timed coin gift with the game clock.</summary>
    public static void SetLastDaily()
    {
        var now = GetCurrentTime();
        RaiseRevision().lastDaily = RecordTimestamp.Format(now);
        SaveBasicData();
    }

    public static void AddMpWin()
    {
        Live.Data.SaveData.mpStats[0] += 1;
        SaveBasicData();
    }

    public static void AddMpLoss()
    {
        Live.Data.SaveData.mpStats[1] += 1;
        SaveBasicData();
    }

    /// <summary>Counted locally; reaches the backend with the next "BasicData" upload.</summary>
    public static void AddPuckCollected() => Live.Data.SaveData.otherStats[0] += 1;

    /// <summary>Counted locally; reaches the backend with the next "BasicData" upload.</summary>
    public static void AddStarCollected() => Live.Data.SaveData.otherStats[1] += 1;

    /// <summary>Counted locally; reaches the backend with the next "BasicData" upload.</summary>
    public static void AddLineDone(int amount) => Live.Data.SaveData.otherStats[2] += amount;

    /// <summary>Appends a skin (also one already owned) and uploads "OwnedSkins".</summary>
    public static void AddNewSkin(int skinID)
    {
        var skins = Live.Data.SkinsData;
        skins.revision += 1;
        skins.ownedIds.Add(skinID);
        SaveOwnedSkins();
    }

    /// <summary>Appends a sticker (also one already owned) and uploads "OwnedStickers".</summary>
    public static void AddNewStickers(int stickerID)
    {
        var stickers = Live.Data.StickersData;
        stickers.revision += 1;
        stickers.ownedIds.Add(stickerID);
        SaveOwnedSticker();
    }

    public static int GetUpgradeLevel(int upgradeID) => Live.Data.SaveData.upgrades[upgradeID];

    /// <summary>The upgrade level divided by 5: 0 to 1.8, the machine's blend factor.</summary>
    public static float GetUpgradeDivided(int upgradeID) => Live.Data.SaveData.upgrades[upgradeID] / 5f;

    public static float GetLevelScore(int levelIndex) => Live.Data.SaveData.levelScores[levelIndex];

    public static float GetFreeRideTime() => Live.Data.SaveData.frTime;

    public static float GetLinesScore() => Live.Data.SaveData.clScore;

    public static int GetTutorialStage() => Live.Data.SaveData.tutStage;

    public static int GetFreeCasesCount(int caseID) => Live.Data.SaveData.freeCases[caseID];

    /// <summary>The last prize-wheel spin; the zero time when never (or when the stored text is not a time).</summary>
    public static DateTime GetLastSpin() => RecordTimestamp.Read(Live.Data.SaveData.lastSpun, Live.Log);

    /// <summary>The last timed coin gift; the zero time when never (or when the stored text is not a time).</summary>
    public static DateTime GetLastDaily() => RecordTimestamp.Read(Live.Data.SaveData.lastDaily, Live.Log);

    public static int GetMpWins() => Live.Data.SaveData.mpStats[0];

    public static int GetMpLosses() => Live.Data.SaveData.mpStats[1];

    public static int GetOtherStat(int ID) => Live.Data.SaveData.otherStats[ID];

    private static SaveFile RaiseRevision()
    {
        var save = Live.Data.SaveData;
        save.rev += 1;
        return save;
    }
}
