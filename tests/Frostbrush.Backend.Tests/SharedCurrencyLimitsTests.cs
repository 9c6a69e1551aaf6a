using Frostbrush.Services.Backend;
using Frostbrush.Services.Backend.Wire;

namespace Frostbrush.Backend.Tests;

public sealed class SharedCurrencyLimitsTests
{
    // The game splits its pending amounts by the shared bounds: they must be the ones the backend enforces.
    [Theory]
    [InlineData(CurrencyCodes.Coins)]
    [InlineData(CurrencyCodes.Gems)]
    [InlineData(CurrencyCodes.Experience)]
    public void The_games_bounds_are_the_backends_defaults(string currency)
    {
        var (perRequest, perDay) = new BackendOptions().CurrencyLimits[currency];

        Assert.Equal(((long)CurrencyLimits.Of(currency).PerRequest, (long)CurrencyLimits.Of(currency).PerDay), (perRequest, perDay));
    }
}
