using Frostbrush.Game.Context;

namespace Frostbrush.Game.Backend;

// Progress, statistics and owned items. Indexes are the callers' to keep in range, as with the economy tables.
// A change that the backend's copy merges by revision raises the revision.
public sealed partial class PlayerRecord
{
    public void AddUpgradeLevel(int upgradeID) => RaiseRevision().upgrades[upgradeID] += 1;

    public void SetLevelScore(int levelIndex, int score)
    {
        RaiseRevision().levelScores[levelIndex] = score;
        log.Log("SCORE SAVED: " + score);
    }

    public void SetFreeRideTime(float time) => RaiseRevision().frTime = time;

    public void SetLinesScore(int score) => RaiseRevision().clScore = score;

    public void SetTutorialStage(int stage) => RaiseRevision().tutStage = stage;

    public void AddFreeCase(int caseID) => Data.SaveData.freeCases[caseID] += 1;

    /// <summary>Takes one free case; the caller checks that one is held.</summary>
    public void SubtractFreeCase(int caseID) => Data.SaveData.freeCases[caseID] -= 1;

    /// <summary>Stamps the prize-wheel spin with the game clock.</summary>
    public void SetLastSpin() => RaiseRevision().lastSpun = RecordTimestamp.Format(Clock.Now);

    /// <summary>Stamps the timed coin gift with the game clock.</summary>
    public void SetLastDaily() => RaiseRevision().lastDaily = RecordTimestamp.Format(Clock.Now);

    public void AddMpWin() => Data.SaveData.mpStats[0] += 1;

    public void AddMpLoss() => Data.SaveData.mpStats[1] += 1;

    public void AddPuckCollected() => Data.SaveData.otherStats[0] += 1;

    public void AddStarCollected() => Data.SaveData.otherStats[1] += 1;

    public void AddLineDone(int amount) => Data.SaveData.otherStats[2] += amount;

    /// <summary>Appends a skin (also one already owned).</summary>
    public void AddNewSkin(int skinID)
    {
        var skins = Data.SkinsData;
        skins.revision += 1;
        skins.ownedIds.Add(skinID);
    }

    /// <summary>Appends a sticker (also one already owned).</summary>
    public void AddNewStickers(int stickerID)
    {
        var stickers = Data.StickersData;
        stickers.revision += 1;
        stickers.ownedIds.Add(stickerID);
    }

    public int GetUpgradeLevel(int upgradeID) => Data.SaveData.upgrades[upgradeID];

    /// <summary>The upgrade level divided by 5: 0 to 1.8, the machine's blend factor.</summary>
    public float GetUpgradeDivided(int upgradeID) => Data.SaveData.upgrades[upgradeID] / 5f;

    public float GetLevelScore(int levelIndex) => Data.SaveData.levelScores[levelIndex];

    public float GetFreeRideTime() => Data.SaveData.frTime;

    public float GetLinesScore() => Data.SaveData.clScore;

    public int GetTutorialStage() => Data.SaveData.tutStage;

    public int GetFreeCasesCount(int caseID) => Data.SaveData.freeCases[caseID];

    /// <summary>The last prize-wheel spin; the zero time when never (or when the stored text is not a time).</summary>
    public DateTime GetLastSpin() => RecordTimestamp.Read(Data.SaveData.lastSpun, log);

    /// <summary>The last timed coin gift; the zero time when never (or when the stored text is not a time).</summary>
    public DateTime GetLastDaily() => RecordTimestamp.Read(Data.SaveData.lastDaily, log);

    public int GetMpWins() => Data.SaveData.mpStats[0];

    public int GetMpLosses() => Data.SaveData.mpStats[1];

    public int GetOtherStat(int id) => Data.SaveData.otherStats[id];

    private SaveFile RaiseRevision()
    {
        var save = Data.SaveData;
        save.rev += 1;
        return save;
    }
}
