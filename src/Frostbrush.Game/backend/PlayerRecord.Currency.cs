using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Backend;

// Coins, gems and experience: a change is a pending amount, under a request id of its own, until the backend
// confirms it; the player sees the confirmed balance plus what is pending.
public sealed partial class PlayerRecord
{
    public int GetCoins() => Data.PFData.coins + Data.PFData.coinsToSync;

    public int GetGems() => Data.PFData.gems + Data.PFData.gemsToSync;

    public int GetXP() => Data.PFData.XP + Data.PFData.XPToSync;

    public int GetEarnings() => Data.SaveData.earned;

    /// <summary>Counts coins gained while signed in (uploaded with "BasicData").</summary>
    public void AddEarnings(int amount) => Data.SaveData.earned += amount;

    /// <summary>
    /// Adds the amount to its pending counter as a request of its own, returned for the sync to send (or to keep
    /// for the sign-in push). Nothing happens for 0.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The amount is <see cref="int.MinValue"/>, whose size no request can carry.</exception>
    public PendingCurrencyRequest? AddPending(string currency, int amount)
    {
        if (amount == 0)
        {
            return null;
        }

        if (amount == int.MinValue)
        {
            throw new ArgumentOutOfRangeException(nameof(amount), amount, "A currency change must lie within ±2147483647.");
        }

        var pfData = Data.PFData;
        PendingCounter(pfData, currency) += amount;
        var request = new PendingCurrencyRequest { requestId = CurrencyRequestIds.New(), currency = currency, amount = amount };
        pfData.pendingRequests.Add(request);
        return request;
    }

    /// <summary>
    /// Puts <paramref name="parts"/> in the place of <paramref name="request"/> on the pending list; what the parts
    /// leave out of its amount is taken off the pending counter and returned.
    /// </summary>
    internal int ReplacePending(PendingCurrencyRequest request, IReadOnlyList<PendingCurrencyRequest> parts)
    {
        var pfData = Data.PFData;
        var index = pfData.pendingRequests.IndexOf(request);
        pfData.pendingRequests.RemoveAt(index);
        pfData.pendingRequests.InsertRange(index, parts);
        var dropped = (int)(request.amount - parts.Sum(p => (long)p.amount));
        PendingCounter(pfData, request.currency) -= dropped;
        return dropped;
    }

    /// <summary>Takes a request off the pending list and its amount off the pending counter; null when it is not pending.</summary>
    internal PendingCurrencyRequest? TakePending(string requestId)
    {
        var pfData = Data.PFData;
        var index = pfData.pendingRequests.FindIndex(r => r.requestId == requestId);
        if (index < 0)
        {
            return null;
        }

        var request = pfData.pendingRequests[index];
        pfData.pendingRequests.RemoveAt(index);
        PendingCounter(pfData, request.currency) -= request.amount;
        return request;
    }

    /// <summary>The confirmed balance of a currency, as the backend last had it.</summary>
    internal ref int ConfirmedBalance(string currency)
    {
        var pfData = Data.PFData;
        switch (currency)
        {
            case CurrencyCodes.Coins: return ref pfData.coins;
            case CurrencyCodes.Gems: return ref pfData.gems;
            case CurrencyCodes.Experience: return ref pfData.XP;
            default: throw new ArgumentOutOfRangeException(nameof(currency), currency, "Not a currency of the game.");
        }
    }

    private static ref int PendingCounter(PData pfData, string currency)
    {
        switch (currency)
        {
            case CurrencyCodes.Coins: return ref pfData.coinsToSync;
            case CurrencyCodes.Gems: return ref pfData.gemsToSync;
            case CurrencyCodes.Experience: return ref pfData.XPToSync;
            default: throw new ArgumentOutOfRangeException(nameof(currency), currency, "Not a currency of the game.");
        }
    }
}
