using System.Diagnostics;
using System.Net;

namespace Frostbrush.Relay.Peers;

/// <summary>Counts connection attempts per address in a fixed window and turns away those over the limit.</summary>
internal sealed class ConnectionGate(int attemptsPerWindow, TimeSpan window)
{
    private readonly Dictionary<IPAddress, (long WindowStart, int Count)> attempts = [];

    public bool Admit(IPAddress address)
    {
        var now = Stopwatch.GetTimestamp();
        if (attempts.Count > 10_000)
        {
            // Forget finished windows so a sweep of many addresses cannot grow the table without end.
            foreach (var (key, value) in attempts.ToArray())
            {
                if (Stopwatch.GetElapsedTime(value.WindowStart, now) > window)
                {
                    attempts.Remove(key);
                }
            }
        }

        if (!attempts.TryGetValue(address, out var entry) || Stopwatch.GetElapsedTime(entry.WindowStart, now) > window)
        {
            entry = (now, 0);
        }

        entry.Count++;
        attempts[address] = entry;
        return entry.Count <= attemptsPerWindow;
    }
}
