using Frostbrush.Services.Backend;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// Puts a record read from storage back inside the ranges the game relies on, with a warning for each repair, so
/// that nothing indexes past an array or prices an upgrade level that does not exist.
/// </summary>
/// <remarks>
/// Arrays shorter than the record's (or missing) are padded with defaults. Longer ones are kept as they are: the
/// game indexes only the record's own lengths, and cutting them would lose what a newer version stored.
/// </remarks>
internal static class RecordRepair
{
    public static void Repair(AllData data, string source, DebugLog log)
    {
        data.PFData ??= new PData();
        data.SaveData ??= new SaveFile();
        data.SkinsData ??= new OwnedSkinsData();
        data.StickersData ??= new OwnedStickersData();
        Repair(data.PFData, source, log);
        Repair(data.SaveData, source, log);
        Repair(data.SkinsData, source, log);
        Repair(data.StickersData, source, log);
    }

    public static void Repair(SaveFile save, string source, DebugLog log)
    {
        save.upgrades = AtLeast(save.upgrades, SaveFile.UpgradeCount, "upgrades", source, log);
        save.levelScores = AtLeast(save.levelScores, SaveFile.LevelCount, "levelScores", source, log);
        save.freeCases = AtLeast(save.freeCases, SaveFile.FreeCaseKinds, "freeCases", source, log);
        save.mpStats = AtLeast(save.mpStats, SaveFile.MultiplayerStatCount, "mpStats", source, log);
        save.otherStats = AtLeast(save.otherStats, SaveFile.OtherStatCount, "otherStats", source, log);

        for (var i = 0; i < save.upgrades.Length; i++)
        {
            save.upgrades[i] = Clamp(save.upgrades[i], 0, GameConstants.MAX_UPGRADE_LEVEL, $"upgrades[{i}]", source, log);
        }

        save.energy = Clamp(save.energy, 0, GameConstants.MAX_ENERGY, "energy", source, log);
    }

    public static void Repair(OwnedItemsData owned, string source, DebugLog log)
    {
        if (owned.ownedIds is null)
        {
            log.LogWarning($"{source}: ownedIds was missing; read as an empty list.");
            owned.ownedIds = [];
        }
    }

    /// <summary>Makes the pending requests add up to each pending counter again (an older snapshot has none).</summary>
    public static void Repair(PData data, string source, DebugLog log)
    {
        data.pendingRequests ??= [];
        data.pendingRequests.RemoveAll(r => r is null || r.amount == 0 || !CurrencyCodes.IsKnown(r.currency));
        for (var i = 0; i < data.pendingRequests.Count; i++)
        {
            var request = data.pendingRequests[i];
            if (string.IsNullOrEmpty(request.requestId))
            {
                // Derived, like the id of an unlisted amount below: the same record read again gives the same ids.
                request.requestId = CurrencyRequestIds.Derived("unnamed", $"{i} {request.currency} {request.amount}");
            }
        }

        Balance(data, CurrencyCodes.Coins, data.coinsToSync, source, log);
        Balance(data, CurrencyCodes.Gems, data.gemsToSync, source, log);
        Balance(data, CurrencyCodes.Experience, data.XPToSync, source, log);
    }

    private static void Balance(PData data, string currency, int counter, string source, DebugLog log)
    {
        long listed = 0;
        foreach (var request in data.pendingRequests)
        {
            if (request.currency == currency)
            {
                listed += request.amount;
            }
        }

        if (listed == counter)
        {
            return;
        }

        if (listed != 0)
        {
            log.LogWarning($"{source}: the pending {currency} requests add up to {listed}, not to the pending {counter}; the difference is kept as a new pending amount.");
        }

        // Derived from what the record holds: the game saves the record only when it quits, so after a crash the same
        // record is read again, and its amount must go out under the same id for the backend to apply it once.
        var listedRequests = data.pendingRequests.Where(r => r.currency == currency).Select(r => $"{r.requestId}:{r.amount}");
        var held = $"{currency} {counter} {string.Join(' ', listedRequests)}";
        var difference = counter - listed;
        if (difference is < int.MinValue or > int.MaxValue)
        {
            // Nonsense totals: trust the counter alone.
            data.pendingRequests.RemoveAll(r => r.currency == currency);
            difference = counter;
        }

        if (difference != 0)
        {
            data.pendingRequests.Add(new PendingCurrencyRequest { requestId = CurrencyRequestIds.Derived("unlisted pending", held), currency = currency, amount = (int)difference });
        }
    }

    private static T[] AtLeast<T>(T[]? values, int length, string field, string source, DebugLog log)
    {
        if (values is not null && values.Length >= length)
        {
            return values;
        }

        log.LogWarning($"{source}: {field} holds {values?.Length ?? 0} values instead of {length}; the missing ones are read as 0.");
        var padded = new T[length];
        values?.CopyTo(padded, 0);
        return padded;
    }

    private static int Clamp(int value, int min, int max, string field, string source, DebugLog log)
    {
        if (value >= min && value <= max)
        {
            return value;
        }

        var clamped = Math.Clamp(value, min, max);
        log.LogWarning($"{source}: {field} was {value}, outside {min} to {max}; read as {clamped}.");
        return clamped;
    }
}
