using LiteNetLib;

namespace Frostbrush.Relay;

/// <summary>
/// Where LiteNetLib's own messages go instead of the console: into the relay's log, throttled, one line each
/// (a stack trace is cut to its first line). The library has one logger for the whole process.
/// </summary>
internal sealed class LibraryLog(ThrottledLog log) : INetLogger
{
    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        var text = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        var firstLine = text.AsSpan();
        var end = firstLine.IndexOfAny('\r', '\n');
        if (end >= 0)
        {
            firstLine = firstLine[..end];
        }

        log.Warning("network library messages", $"network library {level}: {firstLine}");
    }
}
