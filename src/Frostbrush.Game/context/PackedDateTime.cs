using System.Globalization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// A date-time kept in the preference store as the decimal text of one signed 64-bit number: the ticks in the low
/// 62 bits and the time's kind in the top two, so a server time stays UTC and a device time stays local.
/// </summary>
public static class PackedDateTime
{
    public static string Format(DateTime time) => time.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads a packed time; false for text that is not a whole number or not a valid packed time.</summary>
    public static bool TryParse(string? text, out DateTime time)
    {
        time = default;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var packed))
        {
            return false;
        }

        try
        {
            time = DateTime.FromBinary(packed);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Stores <paramref name="time"/> under <paramref name="key"/>.</summary>
    public static void Store(PreferenceStore prefs, string key, DateTime time)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        prefs.SetString(key, Format(time));
    }

    /// <summary>The time stored under <paramref name="key"/>; null when the key is absent or holds no packed time.</summary>
    public static DateTime? Read(PreferenceStore prefs, string key)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        return prefs.HasKey(key) && TryParse(prefs.GetString(key), out var time) ? time : null;
    }
}
