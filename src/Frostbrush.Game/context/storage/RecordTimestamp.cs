using System.Globalization;
using Frostbrush.Engine;

namespace Frostbrush.Game.Context;

/// <summary>
/// Points in time inside the player record, as text like "05/03/2026 14:07:09": always the Gregorian calendar and
/// these separators, whatever the machine's language. Empty text means not set and reads as the zero time.
/// </summary>
public static class RecordTimestamp
{
    public const string FMT = "dd'/'MM'/'yyyy HH:mm:ss";

    /// <summary>The time meaning "not known" or "not set": 1 January of year 1, 00:00:00.</summary>
    public static readonly DateTime Zero = DateTime.MinValue;

    public static string Format(DateTime time) => time.ToString(FMT, CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored timestamp. The text comes from the backend or the snapshot, so one that does not match the
    /// form is logged and read as not set rather than stopping a merge or a frame.
    /// </summary>
    public static DateTime Read(string? text, DebugLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (string.IsNullOrEmpty(text))
        {
            return Zero;
        }

        if (DateTime.TryParseExact(text, FMT, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
        {
            return time;
        }

        log.LogWarning($"The stored time \"{text}\" is not in the form dd/MM/yyyy HH:mm:ss; it is read as not set.");
        return Zero;
    }
}
