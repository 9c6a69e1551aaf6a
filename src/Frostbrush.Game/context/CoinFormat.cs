using System.Globalization;

namespace Frostbrush.Game.Context;

/// <summary>
/// How the game writes amounts of coins (and the header's gems): groups of three digits with a single space
/// between them ("13 000", "1 234 567"), whatever the player's own number format.
/// </summary>
public static class CoinFormat
{
    private static readonly NumberFormatInfo SpaceGroups = CreateFormat();

    public static string Format(int amount) => amount.ToString("#,0", SpaceGroups);

    private static NumberFormatInfo CreateFormat()
    {
        var format = (NumberFormatInfo)NumberFormatInfo.InvariantInfo.Clone();
        format.NumberGroupSeparator = " ";
        return NumberFormatInfo.ReadOnly(format);
    }
}
