using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Game.Backend;

/// <summary>
/// Fits the pending requests of one currency, in one push, to the backend's bounds. A request within the
/// per-request limit goes as it is. A larger one (an old or tampered record; the backend refuses it whole, so it
/// was never applied) is sent in parts of at most the limit, and the parts of all such requests of the push add up
/// to at most a day's allowance: more than that no player earns between two starts, and the backend would not take
/// it in a day anyway, so the rest is dropped rather than left to mint currency a day at a time.
/// </summary>
/// <remarks>
/// A part's id is derived from its request's id, amount and place, so a start that splits the same stored request
/// again (the record was not saved after an earlier push) sends the same ids, and the backend applies each part once.
/// </remarks>
internal sealed class PendingCurrencySplit(int perRequest, int totalCap)
{
    private long budget = totalCap;

    public int PerRequest => perRequest;

    public int TotalCap => totalCap;

    /// <summary>The split for one push of <paramref name="currency"/>, by the backend's own bounds.</summary>
    public static PendingCurrencySplit For(string currency)
    {
        var (perRequest, perDay) = CurrencyLimits.Of(currency);
        return new PendingCurrencySplit(perRequest, perDay);
    }

    /// <summary>
    /// <paramref name="request"/> itself when the backend takes it whole; otherwise its parts (in order, unsent,
    /// each within the limit, none when the day's allowance is used up), their total short of the request's amount
    /// by what was dropped.
    /// </summary>
    public IReadOnlyList<PendingCurrencyRequest> Parts(PendingCurrencyRequest request)
    {
        long size = Math.Abs((long)request.amount);
        if (size <= perRequest)
        {
            return [request];
        }

        var kept = Math.Min(size, budget);
        budget -= kept;
        var sign = Math.Sign(request.amount);
        var parts = new List<PendingCurrencyRequest>((int)((kept + perRequest - 1) / perRequest));
        for (var index = 0; kept > 0; index++)
        {
            var part = (int)Math.Min(kept, perRequest);
            kept -= part;
            parts.Add(new PendingCurrencyRequest { requestId = CurrencyRequestIds.Derived("part " + index, $"{request.requestId} {request.amount}"), currency = request.currency, amount = sign * part });
        }

        return parts;
    }
}
