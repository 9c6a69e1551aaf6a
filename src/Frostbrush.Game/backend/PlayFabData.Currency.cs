using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Game.Backend;

// Coins, gems and experience: changes are pending amounts until the backend confirms each of them.
public sealed partial class PlayFabData
{
    public const string TOTAL_XP_STATISTIC = StatisticNames.TotalXp;

    // How many sends of each request id have no answer yet.
    private readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);

    // Requests whose answer sets the confirmed balance, because a balance was taken while they were under way.
    private readonly HashSet<string> balanceFollowsAnswer = new(StringComparer.Ordinal);

    public static int GetCoins() => Live.Data.PFData.coins + Live.Data.PFData.coinsToSync;

    public static int GetGems() => Live.Data.PFData.gems + Live.Data.PFData.gemsToSync;

    public static int GetXP() => Live.Data.PFData.XP + Live.Data.PFData.XPToSync;

    public static int GetEarnings() => Live.Data.SaveData.earned;

    /// <summary>Adds coins (negative spends). Shown at once; sent unless offline; a gain also counts as earnings.</summary>
    public static void AddCoins(int amount) => AddCoins(amount, earned: true);

    /// <summary>Adds coins bought with gems: like <see cref="AddCoins(int)"/>, but they are not earnings.</summary>
    public static void AddBoughtCoins(int amount) => AddCoins(amount, earned: false);

    private static void AddCoins(int amount, bool earned)
    {
        var self = Live;
        if (self.AddPending(CurrencyCodes.Coins, amount) is not { } request)
        {
            return;
        }

        if (earned && amount > 0)
        {
            AddEarnings(amount);
        }

        self.SendFitted(request, PendingCurrencySplit.For(CurrencyCodes.Coins));
    }

    /// <summary>Adds gems (negative spends). Shown at once; sent unless offline.</summary>
    public static void AddGems(int amount)
    {
        var self = Live;
        if (self.AddPending(CurrencyCodes.Gems, amount) is { } request)
        {
            self.SendFitted(request, PendingCurrencySplit.For(CurrencyCodes.Gems));
        }
    }

    /// <summary>Adds experience; unless offline, sends it and the new "TotalXP" statistic.</summary>
    public static void AddXP(int amount)
    {
        var self = Live;
        var request = self.AddPending(CurrencyCodes.Experience, amount);
        if (!self.Online)
        {
            return;
        }

        if (request is not null)
        {
            self.SendFitted(request, PendingCurrencySplit.For(CurrencyCodes.Experience));
        }

        self.Backend.UpdateStatistics([new StatisticUpdate(TOTAL_XP_STATISTIC, GetXP())], () => { }, error => self.Log.LogError(error.Report));
    }

    /// <summary>Counts coins gained while signed in, and uploads "BasicData".</summary>
    public static void AddEarnings(int amount)
    {
        Live.Data.SaveData.earned += amount;
        SaveBasicData();
    }

    /// <summary>
    /// Pushes the pending amounts after the sign-in. Amounts never sent go out as one request per currency; a
    /// request that went out before without an answer is sent again under its own id, so the backend applies it
    /// once. A request larger than the backend takes goes in parts (see <see cref="PendingCurrencySplit"/>). Each
    /// confirmation moves exactly its own amount. Experience is pushed only when its counter is positive.
    /// </summary>
    public static void SaveCurrency()
    {
        var self = Live;
        if (!self.Online)
        {
            return;
        }

        self.PushPending(CurrencyCodes.Coins);
        self.PushPending(CurrencyCodes.Gems);
        if (self.Data.PFData.XPToSync > 0)
        {
            self.PushPending(CurrencyCodes.Experience);
        }
    }

    // Adds the amount to its pending counter; unless offline (when it waits for the sign-in push), it also becomes
    // a request of its own, returned to be sent. Nothing happens for 0.
    private PendingCurrencyRequest? AddPending(string currency, int amount)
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
        return Online ? request : null;
    }

    private void PushPending(string currency)
    {
        var pending = Data.PFData.pendingRequests;
        var split = PendingCurrencySplit.For(currency);
        var ofCurrency = pending.Where(r => r.currency == currency).ToList();
        foreach (var request in ofCurrency.Where(r => r.sent))
        {
            SendFitted(request, split);
        }

        var neverSent = ofCurrency.Where(r => !r.sent).ToList();
        var total = neverSent.Sum(r => (long)r.amount);
        if (total is < -int.MaxValue or > int.MaxValue)
        {
            // Only a tampered record holds such a total; its requests go one by one, within the bounds.
            neverSent.ForEach(r => SendFitted(r, split));
            return;
        }

        pending.RemoveAll(neverSent.Contains);
        if (total != 0)
        {
            // The same never-sent requests, merged again after a start whose record was not saved, get the same id.
            var mergedId = CurrencyRequestIds.Derived("merged", string.Join('\n', neverSent.Select(r => $"{r.requestId} {r.amount}")));
            var merged = new PendingCurrencyRequest { requestId = mergedId, currency = currency, amount = (int)total };
            pending.Add(merged);
            SendFitted(merged, split);
        }
    }

    // Sends the request, or in its place the parts the backend's bounds allow; what passes a day's allowance is
    // dropped from the pending amount with a warning.
    private void SendFitted(PendingCurrencyRequest request, PendingCurrencySplit split)
    {
        var parts = split.Parts(request);
        if (parts is [var whole] && ReferenceEquals(whole, request))
        {
            Send(request);
            return;
        }

        var pfData = Data.PFData;
        var index = pfData.pendingRequests.IndexOf(request);
        pfData.pendingRequests.RemoveAt(index);
        pfData.pendingRequests.InsertRange(index, parts);
        var kept = parts.Sum(p => (long)p.amount);
        var dropped = (int)(request.amount - kept);
        PendingCounter(pfData, request.currency) -= dropped;
        if (dropped != 0)
        {
            Log.LogWarning($"A pending change of {request.amount} {request.currency} passes the {split.TotalCap} {request.currency} a day the backend takes: {Math.Abs(dropped)} {request.currency} are dropped, {kept} sent in {parts.Count} parts.");
        }
        else
        {
            Log.Log($"A pending change of {request.amount} {request.currency} is sent in {parts.Count} parts of at most {split.PerRequest}.");
        }

        foreach (var part in parts)
        {
            Send(part);
        }
    }

    private void Send(PendingCurrencyRequest request)
    {
        request.sent = true;
        var id = request.requestId;
        var sentTo = entityId;
        var change = new CurrencyChange(request.currency, Math.Abs(request.amount), id);
        inFlight[id] = inFlight.GetValueOrDefault(id) + 1;
        void Confirmed(CurrencyResult result)
        {
            Landed(id);
            if (sentTo == entityId)
            {
                Confirm(id, result);
            }
        }

        void Failed(BackendError error)
        {
            Landed(id);
            if (sentTo != entityId)
            {
                // The game has moved to another account since; the amount stays pending and goes there with the next push.
                return;
            }

            if (error.Code == BackendErrorCodes.InsufficientFunds)
            {
                DropRefusedSubtraction(id, error);
                return;
            }

            Log.LogError(error.Report);
        }

        if (request.amount > 0)
        {
            Backend.AddCurrency(change, Confirmed, Failed);
        }
        else
        {
            Backend.SubtractCurrency(change, Confirmed, Failed);
        }
    }

    private void Landed(string requestId)
    {
        if (inFlight.TryGetValue(requestId, out var count) && count > 1)
        {
            inFlight[requestId] = count - 1;
        }
        else
        {
            inFlight.Remove(requestId);
        }
    }

    // Moves the confirmed request's own amount from the pending counter to the balance of the record current now.
    // A request the backend had applied before is already in the balance it answered at the sign-in, which is
    // the only time a request goes out again, so only its pending share is dropped. A request that was under way
    // when a balance was taken from the backend may or may not be in that balance: its answer carries the
    // backend's balance after it, which is taken instead, so the amount is never counted twice.
    private void Confirm(string requestId, CurrencyResult result)
    {
        var pfData = Data.PFData;
        if (TakePending(pfData, requestId) is not { } request)
        {
            return;
        }

        if (balanceFollowsAnswer.Remove(requestId))
        {
            ConfirmedBalance(pfData, request.currency) = result.Balance;
        }
        else if (!result.AlreadyApplied)
        {
            ConfirmedBalance(pfData, request.currency) += request.amount;
        }
    }

    // Takes a request off the pending list and its amount off the pending counter; null when it is not pending.
    private static PendingCurrencyRequest? TakePending(PData pfData, string requestId)
    {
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

    // The backend's balance of a currency replaces the confirmed one. Requests still under way may be in it or not.
    private void TakeBalance(string currency, int balance)
    {
        var pfData = Data.PFData;
        ConfirmedBalance(pfData, currency) = balance;
        foreach (var request in pfData.pendingRequests)
        {
            if (request.currency == currency && inFlight.ContainsKey(request.requestId))
            {
                balanceFollowsAnswer.Add(request.requestId);
            }
        }
    }

    // A subtraction the backend refuses as going below zero would be pushed again at every start: it is dropped,
    // and the balance is read again from the backend, which the player sees from then on.
    private void DropRefusedSubtraction(string requestId, BackendError error)
    {
        var pfData = Data.PFData;
        if (TakePending(pfData, requestId) is not { } request)
        {
            return;
        }

        Log.LogWarning($"The backend refused to take {-request.amount} {request.currency} ({error.Report}); the change is dropped and the backend's balance taken.");
        var asked = entityId;
        Backend.GetCombinedInfo(info =>
        {
            if (asked == entityId && info.Balances.TryGetValue(request.currency, out var balance))
            {
                TakeBalance(request.currency, balance);
            }
        }, refresh => Log.LogError(refresh.Report));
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

    private static ref int ConfirmedBalance(PData pfData, string currency)
    {
        switch (currency)
        {
            case CurrencyCodes.Coins: return ref pfData.coins;
            case CurrencyCodes.Gems: return ref pfData.gems;
            case CurrencyCodes.Experience: return ref pfData.XP;
            default: throw new ArgumentOutOfRangeException(nameof(currency), currency, "Not a currency of the game.");
        }
    }
}
