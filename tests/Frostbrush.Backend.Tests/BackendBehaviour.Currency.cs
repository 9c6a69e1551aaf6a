/*
 * Checks how the backend adds and subtracts currency: retries under one request id, parallel
 * calls, amount bounds, overdrafts and the daily limit. Each test starts a backend with Start,
 * signs in a new player through its Api and compares the answers with the balance read afterwards.
 * The class is abstract, so these tests run through classes derived from it. Tests that need other
 * limits or a later day set them through the options given to Start and through the backend's
 * Clock.
 */
using System.Net;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public abstract partial class BackendBehaviour
{
    /// <summary>
    /// A request id is bound to operation, currency and amount together; the three refused calls
    /// each change just one of these.
    /// </summary>
    [SkippableFact]
    public async Task A_retried_currency_request_is_applied_once_and_its_id_with_another_body_is_refused()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        var first = (await api.Add(player, "CO", 250, "retried-request")).As<CurrencyResponse>();
        var retry = (await api.Add(player, "CO", 250, "retried-request")).As<CurrencyResponse>();

        Assert.Equal((250, false), (first.Balance, first.AlreadyApplied));
        Assert.Equal((250, true), (retry.Balance, retry.AlreadyApplied));
        (await api.Add(player, "CO", 300, "retried-request")).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.RequestIdReused);
        (await api.Subtract(player, "CO", 250, "retried-request")).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.RequestIdReused);
        (await api.Add(player, "GE", 250, "retried-request")).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.RequestIdReused);
        // Still 250 after five calls with the same id, so neither the retry nor the refused ones
        // moved a balance.
        Assert.Equal(250, await api.Balance(player, "CO"));
        Assert.Equal(0, await api.Balance(player, "GE"));

        // Ids belong to their account: another player may use the same one.
        var other = await api.NewPlayer();
        Assert.False((await api.Add(other, "CO", 10, "retried-request")).As<CurrencyResponse>().AlreadyApplied);
    }

    [SkippableFact]
    public async Task Concurrent_adds_from_many_tasks_sum_exactly()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        // Task n adds n + 1 five times over. The repeats are equal in amount but carry no shared
        // id, so each has to count as a request of its own.
        var answers = await Task.WhenAll(Enumerable.Range(0, 64).Select(async task =>
        {
            var statuses = new List<HttpStatusCode>();
            for (var i = 0; i < 5; i++)
            {
                statuses.Add((await api.Add(player, "CO", task + 1)).Status);
            }

            return statuses;
        }));

        Assert.All(answers.SelectMany(a => a), status => Assert.Equal(HttpStatusCode.OK, status));
        // 1 + 2 + ... + 64 is 2,080, and five rounds make 10,400; a single lost update would leave
        // the total short.
        Assert.Equal(5 * (64 * 65 / 2), await api.Balance(player, "CO"));
    }

    [SkippableFact]
    public async Task The_same_request_sent_by_many_tasks_at_once_is_applied_once()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();

        var answers = await Task.WhenAll(Enumerable.Range(0, 16).Select(_ => api.Add(player, "XP", 70, "sent-many-times")));

        // Which task wins is open, but exactly one may report a fresh add. Applied every time, the
        // balance would be 16 * 70 = 1,120.
        Assert.Single(answers, a => !a.As<CurrencyResponse>().AlreadyApplied);
        Assert.Equal(70, await api.Balance(player, "XP"));
    }

    [SkippableFact]
    public async Task A_subtraction_below_zero_is_refused_with_its_own_code_and_changes_nothing()
    {
        await using var backend = await Start();
        var api = backend.Api;
        var player = await api.NewPlayer();
        (await api.Add(player, "GE", 100)).As<CurrencyResponse>();

        (await api.Subtract(player, "GE", 101, "too-much-0001")).ShouldFailWith(HttpStatusCode.Conflict, BackendErrorCodes.InsufficientFunds);
        // The same id now passes with another amount: a refused request does not use up its id,
        // unlike an applied one.
        Assert.Equal(0, (await api.Subtract(player, "GE", 100, "too-much-0001")).As<CurrencyResponse>().Balance);
        Assert.Equal(0, await api.Balance(player, "GE"));
    }

    /// <summary>
    /// 9,999,999,999 does not fit in 32 bits, yet has to be reported as too large and not as a
    /// malformed body.
    /// </summary>
    [SkippableTheory]
    [InlineData("CO", 0, BackendErrorCodes.AmountNotPositive)]
    [InlineData("CO", -5, BackendErrorCodes.AmountNotPositive)]
    [InlineData("CO", 100_001, BackendErrorCodes.AmountTooLarge)]
    [InlineData("GE", 10_001, BackendErrorCodes.AmountTooLarge)]
    [InlineData("CO", 9_999_999_999, BackendErrorCodes.AmountTooLarge)]
    [InlineData("ZZ", 5, BackendErrorCodes.UnknownCurrency)]
    public async Task Currency_amounts_outside_the_bounds_are_refused(string currency, long amount, string code)
    {
        await using var backend = await Start();
        var player = await backend.Api.NewPlayer();

        // The new player owns nothing, so the subtraction gets BadRequest only if the bounds are
        // checked before the balance.
        foreach (var answer in new[] { await backend.Api.Add(player, currency, amount), await backend.Api.Subtract(player, currency, amount) })
        {
            answer.ShouldFailWith(HttpStatusCode.BadRequest, code);
        }
    }

    [SkippableFact]
    public async Task Adds_stop_at_the_daily_limit_and_start_again_the_next_day()
    {
        // 250 is the daily total: 100 + 100 + 51 would be 251 and is refused, while 50 lands
        // exactly on it. The refused 51 must not count, or the 50 would fail too.
        await using var backend = await Start(o => o.CurrencyLimits["GE"] = (100, 250));
        var api = backend.Api;
        var player = await api.NewPlayer();

        (await api.Add(player, "GE", 100)).As<CurrencyResponse>();
        (await api.Add(player, "GE", 100)).As<CurrencyResponse>();
        (await api.Add(player, "GE", 51)).ShouldFailWith(HttpStatusCode.TooManyRequests, BackendErrorCodes.DailyLimitReached);
        (await api.Add(player, "GE", 50)).As<CurrencyResponse>();
        // The day's count starts again but the balance carries over: 250 + 50 = 300.
        backend.Clock.Advance(TimeSpan.FromDays(1));
        Assert.Equal(300, (await api.Add(await api.SignInAgain(player), "GE", 50)).As<CurrencyResponse>().Balance);
    }
}
