/*
 * Checks how coin, gem and experience changes travel between the player's record and a scripted
 * backend. The record keeps a confirmed balance and a signed amount still to sync, and the shown
 * amount is their sum; a confirmation moves a request's amount from the second to the first.
 * Changes are made through World.PlayFabData, and Frame then lets the backend's answers arrive, so
 * asserts before it see the unconfirmed state. The player starts with 50 coins and 100 gems.
 * OfflineCurrencyTests runs the same calls offline, where the amounts only pile up until
 * SaveCurrency is called online.
 */
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Game.Rewards;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

public class CurrencyTests : PlayerDataFixture
{
    /// <summary>
    /// Filtered anew on each read, in the order the calls were made, and without other calls such
    /// as uploads.
    /// </summary>
    private List<ScriptedBackend.Call> CurrencyCalls =>
        [.. Backend.Calls.Where(c => c.Operation is nameof(ScriptedBackend.AddCurrency) or nameof(ScriptedBackend.SubtractCurrency))];

    [Fact]
    public void Spending_shows_at_once_and_moves_to_the_balance_on_confirmation()
    {
        var pf = Player.Data.PFData;
        World.PlayFabData.AddCoins(-200);

        // The spend is larger than the balance and is still taken, so the shown amount goes below
        // zero.
        Assert.Equal(50 - 200, World.PlayFabData.GetCoins());
        Assert.Equal(-200, pf.coinsToSync);
        var call = Assert.Single(CurrencyCalls);
        Assert.Equal(nameof(ScriptedBackend.SubtractCurrency), call.Operation);
        // The amount sent is positive; the direction lies in the operation.
        Assert.Equal(200, ((CurrencyChange)call.Argument!).Amount);

        Frame();
        // 50 moves to -150 as the -200 to sync becomes 0. The sum stays the same, so the shown
        // amount does not jump.
        Assert.Equal(-150, pf.coins);
        Assert.Equal(0, pf.coinsToSync);
        Assert.Empty(pf.pendingRequests);
        Assert.Equal(-150, World.PlayFabData.GetCoins());
        Assert.Equal(0, World.PlayFabData.GetEarnings());
    }

    [Fact]
    public void A_gain_counts_as_earnings_and_uploads_the_progress()
    {
        World.PlayFabData.AddCoins(300);
        Frame();

        Assert.Equal(350, Player.Data.PFData.coins);
        Assert.Equal(300, World.PlayFabData.GetEarnings());
        Assert.Equal(1, Uploads(PlayFabData.BASIC_DATA));
        Assert.Equal(350, Backend.Balances[CurrencyCodes.Coins]);
    }

    [Fact]
    public void Coins_from_the_gem_exchange_land_like_any_others_but_are_not_earnings()
    {
        // An ordinary gain first, so the last assert tells apart earnings left alone (300),
        // earnings that took in the exchange (1050) and earnings that were reset (0).
        World.PlayFabData.AddCoins(300);
        var exchange = World.CreateObject("Coin Exchange").AddComponent<StoreCashChanger>(c => c.exchangeSelected = 0);
        exchange.ExchangeCoins(); // 60 gems for 750 coins
        Frame();

        Assert.Equal((50 + 300 + 750, 100 - 60), (World.PlayFabData.GetCoins(), World.PlayFabData.GetGems()));
        Assert.Equal(1100, Backend.Balances[CurrencyCodes.Coins]);
        Assert.Equal(300, World.PlayFabData.GetEarnings());
    }

    [Fact]
    public void Zero_sends_and_changes_nothing()
    {
        World.PlayFabData.AddCoins(0);
        World.PlayFabData.AddGems(0);
        Frame();

        // Looks at all calls, so an upload of the progress would fail the test too.
        Assert.Empty(Backend.Calls);
        Assert.Equal((50, 100, 0), (World.PlayFabData.GetCoins(), World.PlayFabData.GetGems(), Player.Data.PFData.coinsToSync));
    }

    [Fact]
    public void Answers_out_of_order_each_move_their_own_amount()
    {
        // Holds back the answers until the test gives them one by one; otherwise both requests
        // could be confirmed in the order they were sent.
        Backend.Hold = true;
        World.PlayFabData.AddGems(40);
        World.PlayFabData.AddGems(-15);
        var (first, second) = (CurrencyCalls[0], CurrencyCalls[1]);

        second.Succeed();
        Frame();
        // Only the second request's -15 has moved: 100 - 15 = 85, with 40 still to sync. Clearing
        // the whole counter on any confirmation would lose those 40.
        Assert.Equal((85, 40), (Player.Data.PFData.gems, Player.Data.PFData.gemsToSync));
        Assert.Equal(125, World.PlayFabData.GetGems());

        first.Succeed();
        Frame();
        Assert.Equal((125, 0), (Player.Data.PFData.gems, Player.Data.PFData.gemsToSync));
        Assert.Equal(125, World.PlayFabData.GetGems());
    }

    [Fact]
    public void A_failed_request_stays_pending_and_is_sent_again_under_its_own_id_once_applied()
    {
        // The backend applies the coins but the answer is lost.
        Backend.LoseNextCurrencyAnswer = true;
        World.PlayFabData.AddCoins(300);
        Frame();
        var pf = Player.Data.PFData;
        // The two sides now disagree: the backend holds 350, while the record still counts the 300
        // as unconfirmed.
        Assert.Equal(300, pf.coinsToSync);
        var pending = Assert.Single(pf.pendingRequests);
        Assert.True(pending.sent);
        Assert.Contains(Sink.Entries, e => e.Message == ScriptedBackend.Timeout.Report);

        // Next sign-in: the balance comes from the backend, then the pending amounts are pushed.
        pf.coins = Backend.Balances[CurrencyCodes.Coins];
        // Until this push is answered the 300 is counted twice, once in the fetched 350 and once
        // in the amount to sync.
        World.PlayFabData.SaveCurrency();
        Frame();

        var ids = CurrencyCalls.Select(c => ((CurrencyChange)c.Argument!).RequestId).ToList();
        // The repeat carries the first request's id, which lets the backend recognise it and stay
        // at 350 instead of going to 650.
        Assert.Equal([pending.requestId, pending.requestId], ids);
        Assert.Equal(350, Backend.Balances[CurrencyCodes.Coins]);
        // Here the confirmation must clear the 300 without adding it, because the fetched balance
        // already contains it.
        Assert.Equal((350, 0), (pf.coins, pf.coinsToSync));
        Assert.Equal(350, World.PlayFabData.GetCoins());
    }

    [Fact]
    public void Experience_goes_with_the_total_experience_statistic()
    {
        Player.Data.PFData.XP = 80;
        World.PlayFabData.AddXP(25);
        Frame();

        Assert.Equal(105, Player.Data.PFData.XP);
        // The statistic receives the new total, 80 + 25 = 105, while the currency call carries
        // only the gain of 25.
        Assert.Equal(105, Backend.Statistics[PlayFabData.TOTAL_XP_STATISTIC]);
        Assert.Equal(25, Backend.Balances[CurrencyCodes.Experience]);
    }
}

public class OfflineCurrencyTests() : PlayerDataFixture(offline: true)
{
    [Fact]
    public void Offline_gains_wait_for_the_sign_in_push()
    {
        World.PlayFabData.AddCoins(300);
        World.PlayFabData.AddXP(20);
        Frame();

        Assert.Equal(350, World.PlayFabData.GetCoins());
        Assert.Equal(300, Player.Data.PFData.coinsToSync);
        // The same gain counts as earnings at once when online; offline it does not.
        Assert.Equal(0, World.PlayFabData.GetEarnings());
        Assert.Empty(Backend.Calls);
    }

    [Fact]
    public void The_sign_in_push_sends_each_counter_once_and_folds_it_on_confirmation()
    {
        World.PlayFabData.AddCoins(-100);
        World.PlayFabData.AddCoins(-50);
        World.PlayFabData.AddGems(7);
        World.PlayFabData.AddXP(-3);

        // Going online only lifts the flag; the explicit SaveCurrency does the pushing.
        Player.Sync.isPlayingOffline = false;
        World.PlayFabData.SaveCurrency();
        var sent = Backend.Calls.Select(c => (c.Operation, ((CurrencyChange)c.Argument!).Currency, ((CurrencyChange)c.Argument!).Amount)).ToList();
        // The two coin spends leave as one request of 150, because offline changes add up in a
        // single counter per currency.
        Assert.Equal(
            [(nameof(ScriptedBackend.SubtractCurrency), CurrencyCodes.Coins, 150), (nameof(ScriptedBackend.AddCurrency), CurrencyCodes.Gems, 7)],
            sent);

        Frame();
        var pf = Player.Data.PFData;
        Assert.Equal((-100, 0), (pf.coins, pf.coinsToSync));
        Assert.Equal((107, 0), (pf.gems, pf.gemsToSync));
        Assert.Equal(-3, pf.XPToSync); // experience of 0 or less is never pushed
    }
}
