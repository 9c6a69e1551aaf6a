using System.Security.Cryptography;
using System.Text;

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

    /// <summary>
    /// An id that the same <paramref name="purpose"/> and <paramref name="source"/> always give (128 bits of a hash,
    /// as 32 hex digits): a request rebuilt from the same stored record after a start that did not save it goes
    /// out under the same id, so the backend applies it once.
    /// </summary>
    public static string Derived(string purpose, string source) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(purpose + "\n" + source)).AsSpan(0, 16));
}
