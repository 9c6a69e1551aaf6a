/*
 * Checks how a pending currency request over the limit is cut into parts, and how much of it is
 * let through. One PendingCurrencySplit stands for one push: it remembers how much of its cap is
 * spent from one Parts call to the next, so the order of calls on an instance matters. Most tests
 * use small limits to keep the sums readable, while the id test takes the real coin limits through
 * For.
 */
using Frostbrush.Game.Backend;
using Frostbrush.Game.Context;
using Frostbrush.Services.Backend;

namespace Frostbrush.Game.Tests.Backend;

public class PendingCurrencySplitTests
{
    private static PendingCurrencyRequest Request(int amount, string id = "stored-request-1") =>
        new() { requestId = id, currency = CurrencyCodes.Coins, amount = amount, sent = true };

    /// <summary>
    /// Parts keep the sign of the request, and the last one carries the remainder: -250 gives -100,
    /// -100, -50. The int.MinValue row guards the arithmetic, since its absolute value does not fit
    /// in an int.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 100 })]
    [InlineData(-100, new[] { -100 })]
    [InlineData(101, new[] { 100, 1 })]
    [InlineData(300, new[] { 100, 100, 100 })]
    [InlineData(-250, new[] { -100, -100, -50 })]
    [InlineData(1_000, new[] { 100, 100, 100, 100, 100 })] // the rest passes the total cap of 500
    [InlineData(int.MinValue, new[] { -100, -100, -100, -100, -100 })]
    public void A_request_over_the_limit_goes_in_parts_up_to_the_cap(int amount, int[] parts)
    {
        var split = new PendingCurrencySplit(perRequest: 100, totalCap: 500);

        Assert.Equal(parts, split.Parts(Request(amount)).Select(p => p.amount));
    }

    /// <summary>
    /// The two requests of 90 exceed the cap of 150 together, yet the big one afterwards still gets
    /// all 150, as 100 + 50.
    /// </summary>
    [Fact]
    public void A_request_within_the_limit_is_left_as_it_is_and_spends_none_of_the_cap()
    {
        var split = new PendingCurrencySplit(perRequest: 100, totalCap: 150);
        var small = Request(90);

        Assert.Same(small, Assert.Single(split.Parts(small)));
        Assert.Same(small, Assert.Single(split.Parts(small)));
        Assert.Equal([100, 50], split.Parts(Request(400, "big-one")).Select(p => p.amount));
    }

    /// <summary>
    /// The cap counts sizes whatever the sign: 200 leaves 50 of 250, the subtraction takes that as
    /// -50, and nothing is left for the third.
    /// </summary>
    [Fact]
    public void The_cap_is_shared_by_every_split_request_of_one_push()
    {
        var split = new PendingCurrencySplit(perRequest: 100, totalCap: 250);

        Assert.Equal([100, 100], split.Parts(Request(200, "first-big")).Select(p => p.amount));
        Assert.Equal([-50], split.Parts(Request(-200, "second-big")).Select(p => p.amount));
        Assert.Empty(split.Parts(Request(150, "third-big")));
    }

    [Fact]
    public void Parts_have_ids_of_their_own_that_the_same_request_gives_again()
    {
        var first = PendingCurrencySplit.For(CurrencyCodes.Coins).Parts(Request(350_000));
        var again = PendingCurrencySplit.For(CurrencyCodes.Coins).Parts(Request(350_000));
        var otherRequest = PendingCurrencySplit.For(CurrencyCodes.Coins).Parts(Request(350_000, "stored-request-2"));

        var ids = first.Select(p => p.requestId).ToList();
        Assert.Equal(ids, again.Select(p => p.requestId));
        // Four parts for each of the two request ids, with no id in common.
        Assert.Equal(8, ids.Concat(otherRequest.Select(p => p.requestId)).Distinct().Count());
        Assert.DoesNotContain("stored-request-1", ids);
        Assert.All(ids, id => Assert.Matches("^[0-9a-f]{32}$", id));
        Assert.All(first, p => Assert.False(p.sent));
        Assert.All(first, p => Assert.Equal(CurrencyCodes.Coins, p.currency));
    }
}
