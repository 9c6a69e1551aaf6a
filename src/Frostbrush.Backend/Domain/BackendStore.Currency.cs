/*
 * Changes one currency balance of an account. ChangeCurrencyAsync checks the request before
 * touching the database and turns its direction into a sign; ApplyCurrencyAsync does the rest in
 * one database write: look up the request id, change the balance, insert the record. That order
 * matters, since a repeated request must be answered before it can count against a limit.
 * AddToDailyTotalAsync also serves the weekly statistics, whose kinds carry another prefix, so the
 * two sorts of total stay apart.
 */
using Frostbrush.Backend.Http;
using Frostbrush.Backend.Storage;
using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Domain;

// Virtual currencies. The game chooses the amounts (an accepted risk of its design); the server bounds them: a
// cap per request, a cap on what may be added per day, balances within 0..int.MaxValue, and a kept record of
// every change. Each change is applied once per request id of the account.
internal sealed partial class BackendStore
{
    /// <summary>
    /// Amount is signed as stored: negative for a subtraction.
    /// </summary>
    private sealed record ChangeRow(string Currency, long Amount);

    public Task<CurrencyResponse> ChangeCurrencyAsync(Caller caller, CurrencyRequest request, bool add)
    {
        if (!CurrencyCodes.IsKnown(request.Currency) || !options.CurrencyLimits.TryGetValue(request.Currency, out var limits))
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.UnknownCurrency, $"'{request.Currency}' is not a currency of this game (CO, GE, XP).");
        }

        if (request.Amount <= 0)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.AmountNotPositive, "The amount must be positive; use the other operation to go the other way.");
        }

        // Checked before the sign is applied, so the cap bounds subtractions as well as additions.
        if (request.Amount > limits.PerRequest)
        {
            throw ApiRefusal.BadRequest(BackendErrorCodes.AmountTooLarge, $"At most {limits.PerRequest} {request.Currency} per request.");
        }

        var requestId = Rules.RequestId(request.RequestId);
        // The amount is known to be positive here, so the sign alone carries the direction: 30
        // with add false becomes -30.
        var signed = add ? request.Amount : -request.Amount;
        return database.WriteAsync(s => ApplyCurrencyAsync(s, caller.AccountId, request.Currency, signed, requestId, limits.PerDay));
    }

    /// <summary>The currency change as SQL, shared with the raw benchmark so both measure the same statements.</summary>
    internal async Task<CurrencyResponse> ApplyCurrencyAsync(DbSession s, long accountId, string currency, long signed, string requestId, long perDay)
    {
        var earlier = await s.QuerySingleAsync("SELECT currency, amount FROM currency_changes WHERE account_id = @a AND request_id = @r",
            r => new ChangeRow(r.GetString(0), r.Long(1)), ("@a", accountId), ("@r", requestId));
        if (earlier is not null)
        {
            // The comparison includes the sign, so an id spent on +50 is refused for -50.
            if (earlier.Currency != currency || earlier.Amount != signed)
            {
                throw ApiRefusal.Conflict(BackendErrorCodes.RequestIdReused, "This request id was used before for another change.");
            }

            // A repeat gets the balance as it is now, which later changes may have moved, and 0
            // when there is no row.
            var current = await s.ScalarLongAsync("SELECT amount FROM balances WHERE account_id = @a AND currency = @c", ("@a", accountId), ("@c", currency)) ?? 0;
            return new CurrencyResponse((int)current, AlreadyApplied: true);
        }

        var now = Now;
        long balance;
        if (signed < 0)
        {
            // The check sits in the UPDATE itself, so no other change can slip between test and
            // write. With 30 held and -50 asked, 30 - 50 is below 0, no row matches, and the null
            // result becomes the refusal.
            balance = await s.ScalarLongAsync("UPDATE balances SET amount = amount + @x WHERE account_id = @a AND currency = @c AND amount + @x >= 0 RETURNING amount",
                ("@x", signed), ("@a", accountId), ("@c", currency))
                ?? throw ApiRefusal.Conflict(BackendErrorCodes.InsufficientFunds, $"The {currency} balance is lower than {-signed}.");
        }
        else
        {
            // Only additions count towards the day; a subtraction gives no room back. A refusal
            // further down relies on the surrounding write being undone, or this total would keep
            // the amount.
            await AddToDailyTotalAsync(s, accountId, "currency:" + currency, signed, perDay, now);
            // The bound also keeps the cast to int below lossless.
            balance = await s.ScalarLongAsync("UPDATE balances SET amount = amount + @x WHERE account_id = @a AND currency = @c AND amount + @x <= @max RETURNING amount",
                ("@x", signed), ("@a", accountId), ("@c", currency), ("@max", (long)int.MaxValue))
                ?? throw ApiRefusal.Conflict(BackendErrorCodes.BalanceLimitReached, $"The {currency} balance would pass its limit.");
        }

        await s.ExecuteAsync("INSERT INTO currency_changes (account_id, request_id, currency, amount, balance_after, at) VALUES (@a, @r, @c, @x, @b, @t)",
            ("@a", accountId), ("@r", requestId), ("@c", currency), ("@x", signed), ("@b", balance), ("@t", now.Ticks));
        return new CurrencyResponse((int)balance, AlreadyApplied: false);
    }

    /// <summary>Adds to the account's total of <paramref name="kind"/> for today (UTC), refusing what would pass <paramref name="perDay"/>.</summary>
    private static async Task AddToDailyTotalAsync(DbSession s, long accountId, string kind, long amount, long perDay, DateTime now)
    {
        // A whole day number, so the total starts afresh at midnight without any reset job.
        var day = now.Date.Ticks / TimeSpan.TicksPerDay;
        // With a cap of 1000 and 900 stored, adding 100 reaches 1000 and returns it; adding 101
        // fails the WHERE, returns no row and so ends in the 429.
        _ = await s.ScalarLongAsync(
            "INSERT INTO daily_totals (account_id, kind, day, amount) VALUES (@a, @k, @d, @x) ON CONFLICT (account_id, kind, day) DO UPDATE SET amount = daily_totals.amount + excluded.amount WHERE daily_totals.amount + excluded.amount <= @cap RETURNING amount",
            ("@a", accountId), ("@k", kind), ("@d", day), ("@x", amount), ("@cap", perDay))
            ?? throw new ApiRefusal(StatusCodes.Status429TooManyRequests, BackendErrorCodes.DailyLimitReached, $"Today's limit for {kind} is reached.");
    }
}
