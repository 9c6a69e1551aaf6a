using System.Collections.Concurrent;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>Keeps the relay's log lines; the relay writes from its network threads.</summary>
internal sealed class CapturingRelayLog : IRelayLog
{
    private readonly ConcurrentQueue<string> lines = new();

    public IEnumerable<string> Lines => lines;

    public void Info(string message) => lines.Enqueue("info " + message);

    public void Warning(string message) => lines.Enqueue("warn " + message);
}
