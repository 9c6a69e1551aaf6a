namespace Frostbrush.Services.Backend.Wire;

/// <summary>
/// The backend's bounds on currency changes, per currency: the largest amount one request may carry and the most
/// that may be added in one UTC day. The game splits its pending amounts to fit them.
/// </summary>
public static class CurrencyLimits
{
    public const int CoinsPerRequest = 100_000;
    public const int CoinsPerDay = 2_000_000;
    public const int GemsPerRequest = 10_000;
    public const int GemsPerDay = 100_000;
    public const int ExperiencePerRequest = 100_000;
    public const int ExperiencePerDay = 2_000_000;

    public static (int PerRequest, int PerDay) Of(string currency) => currency switch
    {
        CurrencyCodes.Coins => (CoinsPerRequest, CoinsPerDay),
        CurrencyCodes.Gems => (GemsPerRequest, GemsPerDay),
        CurrencyCodes.Experience => (ExperiencePerRequest, ExperiencePerDay),
        _ => throw new ArgumentOutOfRangeException(nameof(currency), currency, "Not a currency of the game."),
    };
}
