using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Game.Backend;

// The currency requests: each pending amount goes out under its own id, and each confirmation moves exactly its own amount.
public sealed partial class RecordSync
{
    public const string TOTAL_XP_STATISTIC = StatisticNames.TotalXp;

    // How many sends of each request id have no answer yet.
    private readonly Dictionary<string, int> inFlight = new(StringComparer.Ordinal);

    // Requests whose answer sets the confirmed balance, because a balance was taken while they were under way.
    private readonly HashSet<string> balanceFollowsAnswer = new(StringComparer.Ordinal);

    /// <summary>Adds coins (negative spends). Shown at once; sent unless offline; a gain sent also counts as earnings.</summary>
    public void AddCoins(int amount, bool earned)
    {
        if (record.AddPending(CurrencyCodes.Coins, amount) is not { } request || !Online)
        {
            return;
        }

        if (earned && amount > 0)
        {
            AddEarnings(amount);
        }

        SendFitted(request, PendingCurrencySplit.For(CurrencyCodes.Coins));
    }

    /// <summary>Adds gems (negative spends). Shown at once; sent unless offline.</summary>
    public void AddGems(int amount)
    {
        if (record.AddPending(CurrencyCodes.Gems, amount) is { } request && Online)
        {
            SendFitted(request, PendingCurrencySplit.For(CurrencyCodes.Gems));
        }
    }

    /// <summary>Adds experience; unless offline, sends it and the new "TotalXP" statistic.</summary>
    public void AddXP(int amount)
    {
        var request = record.AddPending(CurrencyCodes.Experience, amount);
        if (!Online)
        {
            return;
        }

        if (request is not null)
        {
            SendFitted(request, PendingCurrencySplit.For(CurrencyCodes.Experience));
        }

        Backend.UpdateStatistics([new StatisticUpdate(TOTAL_XP_STATISTIC, record.GetXP())], () => { }, error => log.LogError(error.Report));
    }

    /// <summary>Counts coins gained while signed in, and uploads "BasicData".</summary>
    public void AddEarnings(int amount)
    {
        record.AddEarnings(amount);
        SaveBasicData();
    }

    /// <summary>
    /// Pushes the pending amounts after the sign-in. Amounts never sent go out as one request per currency; a
    /// request that went out before without an answer is sent again under its own id, so the backend applies it
    /// once. A request larger than the backend takes goes in parts (see <see cref="PendingCurrencySplit"/>). Each
    /// confirmation moves exactly its own amount. Experience is pushed only when its counter is positive.
    /// </summary>
    public void SaveCurrency()
    {
        if (!Online)
        {
            return;
        }

        PushPending(CurrencyCodes.Coins);
        PushPending(CurrencyCodes.Gems);
        if (Data.PFData.XPToSync > 0)
        {
            PushPending(CurrencyCodes.Experience);
        }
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

        var dropped = record.ReplacePending(request, parts);
        var kept = request.amount - (long)dropped;
        if (dropped != 0)
        {
            log.LogWarning($"A pending change of {request.amount} {request.currency} passes the {split.TotalCap} {request.currency} a day the backend takes: {Math.Abs(dropped)} {request.currency} are dropped, {kept} sent in {parts.Count} parts.");
        }
        else
        {
            log.Log($"A pending change of {request.amount} {request.currency} is sent in {parts.Count} parts of at most {split.PerRequest}.");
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

        void NotApplied(BackendError error)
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

            log.LogError(error.Report);
        }

        if (request.amount > 0)
        {
            Backend.AddCurrency(change, Confirmed, NotApplied);
        }
        else
        {
            Backend.SubtractCurrency(change, Confirmed, NotApplied);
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
        if (record.TakePending(requestId) is not { } request)
        {
            return;
        }

        if (balanceFollowsAnswer.Remove(requestId))
        {
            record.ConfirmedBalance(request.currency) = result.Balance;
        }
        else if (!result.AlreadyApplied)
        {
            record.ConfirmedBalance(request.currency) += request.amount;
        }
    }

    // The backend's balance of a currency replaces the confirmed one. Requests still under way may be in it or not.
    private void TakeBalance(string currency, int balance)
    {
        record.ConfirmedBalance(currency) = balance;
        foreach (var request in Data.PFData.pendingRequests)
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
        if (record.TakePending(requestId) is not { } request)
        {
            return;
        }

        log.LogWarning($"The backend refused to take {-request.amount} {request.currency} ({error.Report}); the change is dropped and the backend's balance taken.");
        var asked = entityId;
        Backend.GetCombinedInfo(info =>
        {
            if (asked == entityId && info.Balances.TryGetValue(request.currency, out var balance))
            {
                TakeBalance(request.currency, balance);
            }
        }, refresh => log.LogError(refresh.Report));
    }
}
