using Frostbrush.Game.Context;

namespace Frostbrush.Fuzz;

/// <summary>Player records as the game holds them, every field set, for the real writers to turn into samples.</summary>
internal static class SampleRecord
{
    /// <summary>A record well into the career: names, pending currency requests, owned items, times.</summary>
    public static AllData Full()
    {
        var data = new AllData();
        data.PFData.displayName = "Zoë on Ice ❄";
        data.PFData.nameChangedLocally = true;
        data.PFData.coins = 12_345;
        data.PFData.gems = 260;
        data.PFData.XP = 9_870;
        data.PFData.coinsToSync = 300;
        data.PFData.gemsToSync = -100;
        data.PFData.XPToSync = 45;
        data.PFData.pendingRequests =
        [
            new PendingCurrencyRequest { requestId = "2f9c1a7e4b6d48e0a1c3f5e7d9b2a4c6", currency = "CO", amount = 300, sent = true },
            new PendingCurrencyRequest { requestId = "7b1d3f5a9c2e4068b0d2f4a6c8e1b3d5", currency = "GE", amount = -100 },
            new PendingCurrencyRequest { requestId = "c4e6a8b0d2f41357a9c1e3b5d7f90246", currency = "XP", amount = 45 },
        ];
        var save = data.SaveData;
        save.rev = 41;
        save.upgrades = [3, 1, 9, 0];
        save.levelScores = [.. Enumerable.Range(0, SaveFile.LevelCount).Select(i => i < 17 ? 2_000f + (i * 137.5f) : 0f)];
        save.frTime = 184.25f;
        save.clScore = 12;
        save.tutStage = 4;
        save.freeCases = [2, 0];
        save.lastSpun = "05/03/2026 14:07:09";
        save.lastDaily = "04/03/2026 09:00:00";
        save.energy = 3;
        save.nextRefill = "05/03/2026 14:22:09";
        save.earned = 4_500;
        save.mpStats = [7, 5];
        save.otherStats = [1_204, 88, 31];
        data.SkinsData.revision = 6;
        data.SkinsData.ownedIds = [0, 2, 3, 7];
        data.StickersData.revision = 2;
        data.StickersData.ownedIds = [0, 11];
        return data;
    }

    /// <summary>A record as a first start makes it, with the fields a snapshot may leave empty.</summary>
    public static AllData Fresh()
    {
        var data = new AllData();
        data.PFData.displayName = null;
        data.SaveData.lastSpun = null;
        return data;
    }
}
