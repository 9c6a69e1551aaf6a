using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

// The record's operations by the names the game calls them: a change to the record, then the upload it needs.
public sealed partial class PlayFabData
{
    // The game clock and energy.

    /// <summary>The game clock; the zero time while the backend's time is unknown.</summary>
    public DateTime GetCurrentTime() => Clock.Now;

    /// <summary>A time answer from the backend arrived: the clock restarts from it.</summary>
    public void SetServerTime(DateTime time) => Clock.Set(time);

    /// <summary>A time refresh failed: the clock is unknown until the next answer.</summary>
    public void ForgetServerTime() => Clock.Forget();

    /// <summary>Fetches the backend's time again; a failure makes the clock unknown.</summary>
    public void RefreshTime() => Sync.RefreshTime();

    public int GetEnergy() => Record.GetEnergy();

    /// <inheritdoc cref="PlayerRecord.SubtractEnergy"/>
    public void SubtractEnergy() => Record.SubtractEnergy();

    /// <inheritdoc cref="PlayerRecord.AddOneEnergy"/>
    public void AddOneEnergy() => Record.AddOneEnergy();

    /// <inheritdoc cref="PlayerRecord.RefillEnergy"/>
    public void RefillEnergy() => Record.RefillEnergy();

    /// <inheritdoc cref="PlayerRecord.EnergyRefillTimeString"/>
    public string EnergyRefillTimeString() => Record.EnergyRefillTimeString();

    /// <inheritdoc cref="PlayerRecord.RefreshRefillTime"/>
    public void RefreshRefillTime() => Record.RefreshRefillTime();

    /// <inheritdoc cref="PlayerRecord.CheckEnergyRefill"/>
    public void CheckEnergyRefill() => Record.CheckEnergyRefill();

    /// <inheritdoc cref="PlayerRecord.CheckEnergyOnStart"/>
    public void CheckEnergyOnStart() => Record.CheckEnergyOnStart();

    // Currencies.

    public int GetCoins() => Record.GetCoins();

    public int GetGems() => Record.GetGems();

    public int GetXP() => Record.GetXP();

    public int GetEarnings() => Record.GetEarnings();

    public int GetXPLevel() => GetXPLevelByXP(GetXP());

    /// <summary>Adds coins (negative spends). Shown at once; sent unless offline; a gain also counts as earnings.</summary>
    public void AddCoins(int amount) => Sync.AddCoins(amount, earned: true);

    /// <summary>Adds coins bought with gems: like <see cref="AddCoins(int)"/>, but they are not earnings.</summary>
    public void AddBoughtCoins(int amount) => Sync.AddCoins(amount, earned: false);

    /// <inheritdoc cref="RecordSync.AddGems"/>
    public void AddGems(int amount) => Sync.AddGems(amount);

    /// <inheritdoc cref="RecordSync.AddXP"/>
    public void AddXP(int amount) => Sync.AddXP(amount);

    /// <inheritdoc cref="RecordSync.AddEarnings"/>
    public void AddEarnings(int amount) => Sync.AddEarnings(amount);

    /// <inheritdoc cref="RecordSync.SaveCurrency"/>
    public void SaveCurrency() => Sync.SaveCurrency();

    // Progress, statistics and owned items.

    public void AddUpgradeLevel(int upgradeID)
    {
        Record.AddUpgradeLevel(upgradeID);
        SaveBasicData();
    }

    public void SetLevelScore(int levelIndex, int score)
    {
        Record.SetLevelScore(levelIndex, score);
        SaveBasicData();
    }

    public void SetFreeRideTime(float time)
    {
        Record.SetFreeRideTime(time);
        SaveBasicData();
    }

    public void SetLinesScore(int score)
    {
        Record.SetLinesScore(score);
        SaveBasicData();
    }

    /// <summary>Raises the revision; sent with the next upload of "BasicData".</summary>
    public void SetTutorialStage(int stage) => Record.SetTutorialStage(stage);

    public void AddFreeCase(int caseID)
    {
        Record.AddFreeCase(caseID);
        SaveBasicData();
    }

    /// <summary>Takes one free case; the caller checks that one is held.</summary>
    public void SubtractFreeCase(int caseID)
    {
        Record.SubtractFreeCase(caseID);
        SaveBasicData();
    }

    /// <summary>Stamps the prize-wheel spin with the game clock.</summary>
    public void SetLastSpin()
    {
        Record.SetLastSpin();
        SaveBasicData();
    }

    /// <summary>Stamps the timed coin gift with the game clock.</summary>
    public void SetLastDaily()
    {
        Record.SetLastDaily();
        SaveBasicData();
    }

    public void AddMpWin()
    {
        Record.AddMpWin();
        SaveBasicData();
    }

    public void AddMpLoss()
    {
        Record.AddMpLoss();
        SaveBasicData();
    }

    /// <summary>Counted locally; reaches the backend with the next "BasicData" upload.</summary>
    public void AddPuckCollected() => Record.AddPuckCollected();

    /// <summary>Counted locally; reaches the backend with the next "BasicData" upload.</summary>
    public void AddStarCollected() => Record.AddStarCollected();

    /// <summary>Counted locally; reaches the backend with the next "BasicData" upload.</summary>
    public void AddLineDone(int amount) => Record.AddLineDone(amount);

    /// <summary>Appends a skin (also one already owned) and uploads "OwnedSkins".</summary>
    public void AddNewSkin(int skinID)
    {
        Record.AddNewSkin(skinID);
        SaveOwnedSkins();
    }

    /// <summary>Appends a sticker (also one already owned) and uploads "OwnedStickers".</summary>
    public void AddNewStickers(int stickerID)
    {
        Record.AddNewStickers(stickerID);
        SaveOwnedSticker();
    }

    public int GetUpgradeLevel(int upgradeID) => Record.GetUpgradeLevel(upgradeID);

    /// <inheritdoc cref="PlayerRecord.GetUpgradeDivided"/>
    public float GetUpgradeDivided(int upgradeID) => Record.GetUpgradeDivided(upgradeID);

    public float GetLevelScore(int levelIndex) => Record.GetLevelScore(levelIndex);

    public float GetFreeRideTime() => Record.GetFreeRideTime();

    public float GetLinesScore() => Record.GetLinesScore();

    public int GetTutorialStage() => Record.GetTutorialStage();

    public int GetFreeCasesCount(int caseID) => Record.GetFreeCasesCount(caseID);

    /// <inheritdoc cref="PlayerRecord.GetLastSpin"/>
    public DateTime GetLastSpin() => Record.GetLastSpin();

    /// <inheritdoc cref="PlayerRecord.GetLastDaily"/>
    public DateTime GetLastDaily() => Record.GetLastDaily();

    public int GetMpWins() => Record.GetMpWins();

    public int GetMpLosses() => Record.GetMpLosses();

    public int GetOtherStat(int ID) => Record.GetOtherStat(ID);

    // Uploads of the stored objects.

    /// <inheritdoc cref="RecordSync.SaveBasicData"/>
    public void SaveBasicData() => Sync.SaveBasicData();

    /// <inheritdoc cref="RecordSync.SaveOwnedSkins"/>
    public void SaveOwnedSkins() => Sync.SaveOwnedSkins();

    /// <inheritdoc cref="RecordSync.SaveOwnedSticker"/>
    public void SaveOwnedSticker() => Sync.SaveOwnedSticker();

    // Display names.

    public string? GetName() => Record.GetName();

    /// <summary>"Player" and seven digits, 13 characters in all: Player1000000 to Player9999998.</summary>
    public string GenerateName() => Record.GenerateName();

    /// <inheritdoc cref="RecordSync.SetRandomName"/>
    public void SetRandomName() => Sync.SetRandomName();

    /// <inheritdoc cref="RecordSync.SetNewName"/>
    public void SetNewName(string? newName) => Sync.SetNewName(newName);

    /// <inheritdoc cref="RecordSync.CheckName"/>
    public void CheckName(string? cloudName) => Sync.CheckName(cloudName);

    // The sign-in's requests, for the sign-in and the loading screen.

    /// <inheritdoc cref="RecordSync.GetTime"/>
    public void GetTime() => Sync.GetTime();

    /// <inheritdoc cref="RecordSync.GetCombinedInfo"/>
    public void GetCombinedInfo() => Sync.GetCombinedInfo();

    /// <inheritdoc cref="RecordSync.GetAllData"/>
    public void GetAllData() => Sync.GetAllData();

    internal void BeginSignIn() => Sync.BeginSignIn();

    internal void AbandonSignIn() => Sync.AbandonSignIn();

    internal void UseEntity(EntityKey entity) => Sync.UseEntity(entity);

    internal void PlatformStepEnded() => Sync.PlatformStepEnded();

    internal void PlatformAccountTookOver(EntityKey entity) => Sync.PlatformAccountTookOver(entity);

    internal Action<T> ForThisAttempt<T>(Action<T> answer) => Sync.ForThisAttempt(answer);

    internal Action ForThisAttempt(Action answer) => Sync.ForThisAttempt(answer);
}
