namespace Frostbrush.Services.Backend;

/// <summary>The backend's virtual currencies.</summary>
public static class CurrencyCodes
{
    public const string Coins = "CO";
    public const string Gems = "GE";
    public const string Experience = "XP";

    public static bool IsKnown(string? code) => code is Coins or Gems or Experience;
}

/// <summary>Ids that make a currency request safe to send again.</summary>
public static class CurrencyRequestIds
{
    /// <summary>A new random id (128 bits as 32 hex digits).</summary>
    public static string New() => Guid.NewGuid().ToString("N");
}
