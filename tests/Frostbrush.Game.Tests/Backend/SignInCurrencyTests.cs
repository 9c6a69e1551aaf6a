/*
 * Checks that coins and gems still waiting to be sent are counted exactly once while sign-in is in
 * progress. `Pending` puts an unsent change into the player record before the first frame, and the
 * tests then control when or how the backend answers. The local balance, the amount left to sync
 * and the list of pending requests have to agree at the end.
 */
using Frostbrush.Engine;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

public class SignInCurrencyTests() : SignInFixture(platformAvailable: true)
{
    [Fact]
    public void Nothing_is_pushed_into_the_device_account_when_the_platform_players_account_takes_over()
    {
        // The refused link makes the sign-in move to the platform player's account.
        Backend.FailNext(nameof(ScriptedBackend.LinkPlatformAccount), SignInFixture.LinkedElsewhere);
        Backend.Balances[CurrencyCodes.Coins] = 900;
        Pending(CurrencyCodes.Coins, 120);

        Frames(30);

        var push = Assert.Single(CurrencyCalls);
        var calls = Backend.Calls.Select(c => c.Operation).ToList();
        // The scripted balances are shared by all accounts, so the order of calls, not the
        // balance, shows that the push waited for the account change.
        Assert.True(Backend.Calls.IndexOf(push) > calls.IndexOf(nameof(ScriptedBackend.SignInWithPlatformAccount)));
        var pf = Player.Data.PFData;
        Assert.Equal((1020, 0), (pf.coins, pf.coinsToSync));
        Assert.Empty(pf.pendingRequests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_change_while_the_sign_in_push_is_under_way_is_counted_once_in_either_answer_order(bool pushAnsweredFirst)
    {
        // 500 - 150 + 40 = 390 in both orders: by way of 350 when the push is answered first, by
        // way of 540 when the gain is.
        Backend.Balances[CurrencyCodes.Coins] = 500;
        Pending(CurrencyCodes.Coins, -150);
        Backend.Hold = true;
        AnswerAllBut(nameof(ScriptedBackend.SubtractCurrency));

        World.PlayFabData.AddCoins(40);
        // Calls are listed in the order they were made: the held push of -150 first, then the gain
        // of 40.
        var (push, gain) = (CurrencyCalls[0], CurrencyCalls[1]);
        (pushAnsweredFirst ? push : gain).Succeed();
        Frame();
        (pushAnsweredFirst ? gain : push).Succeed();
        Frames(2);

        var pf = Player.Data.PFData;
        Assert.Equal((390, 0), (pf.coins, pf.coinsToSync));
        Assert.Equal(390, Backend.Balances[CurrencyCodes.Coins]);
        Assert.Equal(2, CurrencyCalls.Count);
    }

    [Fact]
    public void A_request_applied_before_the_balance_was_read_but_answered_after_it_is_not_counted_twice()
    {
        Backend.Balances[CurrencyCodes.Gems] = 100;
        Backend.Hold = true;
        Frame();
        Answer(nameof(ScriptedBackend.SignInWithDevice));

        // Sent while the combined information is on its way; the backend applies it before reading the balance.
        World.PlayFabData.AddGems(25);
        var gain = CurrencyCalls.Single();
        // The balance becomes 125 here, so the combined information already contains the gain. The
        // gain's own answer still reports a first application, and counting it again would give
        // 150.
        Backend.ApplyEarly((CurrencyChange)gain.Argument!, +1);
        Answer(nameof(ScriptedBackend.GetCombinedInfo));
        gain.Succeed();
        Frames(2);

        var pf = Player.Data.PFData;
        Assert.Equal((125, 0), (pf.gems, pf.gemsToSync));
        Assert.Equal(125, World.PlayFabData.GetGems());
    }

    [Fact]
    public void A_subtraction_the_backend_refuses_as_below_zero_is_dropped_and_its_balance_taken()
    {
        Backend.Balances[CurrencyCodes.Coins] = 100;
        Pending(CurrencyCodes.Coins, -150);
        // Scripted because the backend itself would let the balance fall to -50.
        Backend.FailNext(nameof(ScriptedBackend.SubtractCurrency), new BackendError(BackendErrorKind.Refused, "insufficient_funds", "The CO balance is lower than 150."));

        Frames(20);

        var pf = Player.Data.PFData;
        Assert.Equal((100, 0), (pf.coins, pf.coinsToSync));
        Assert.Empty(pf.pendingRequests);
        Assert.Contains(Sink.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("The backend refused to take 150 CO", StringComparison.Ordinal));

        // The next push has nothing left to send.
        World.PlayFabData.SaveCurrency();
        Frames(2);
        Assert.Single(CurrencyCalls);
    }

    /// <summary>
    /// Raises the amount to sync and adds a matching request, so the record is consistent. The id
    /// is built from currency and amount, so the same pair twice in one test would count as one
    /// request for the backend.
    /// </summary>
    private void Pending(string currency, int amount)
    {
        var pf = Player.Data.PFData;
        switch (currency)
        {
            case CurrencyCodes.Coins:
                pf.coinsToSync += amount;
                break;
            case CurrencyCodes.Gems:
                pf.gemsToSync += amount;
                break;
        }

        pf.pendingRequests.Add(new PendingCurrencyRequest { requestId = "snapshot-" + currency + amount, currency = currency, amount = amount });
    }

    // Runs the start with every answer given at once, except those of one operation.
    private void AnswerAllBut(string held)
    {
        Frame();
        // A fixed number of rounds, since the held call stays open and waiting for no open calls
        // would not end.
        for (var guard = 0; guard < 60; guard++)
        {
            // `Unanswered` builds a new list on each use, so answering calls inside the loop is
            // allowed.
            foreach (var call in Backend.Unanswered.Where(c => c.Operation != held))
            {
                call.Succeed();
            }

            Frame();
        }
    }
}
