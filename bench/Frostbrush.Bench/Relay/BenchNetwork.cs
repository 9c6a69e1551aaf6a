using Frostbrush.Relay;
using LiteNetLib;

namespace Frostbrush.Bench.Relay;

/// <summary>Settings shared by both arms of the comparison, so only what runs on top of LiteNetLib differs.</summary>
internal static class BenchNetwork
{
    /// <summary>The relay with its per-peer limits opened up: the benchmark measures speed, not the rate limits.</summary>
    public static RelayOptions RelayOptions => new()
    {
        ReliableRate = new RateLimit(1_000_000, 1_000_000),
        PoseRate = new RateLimit(1_000_000, 1_000_000),
        ClockRate = new RateLimit(1_000_000, 1_000_000),
        ConnectionAttemptsPerAddress = 100_000,
        MaxPeers = 10_000,
        MaxRooms = 10_000,
        DisconnectTimeoutMs = 30_000,
    };

    /// <summary>What the relay and its client set on their managers; the raw arm sets the same.</summary>
    public static NetManager Manager(INetEventListener listener) => new(listener)
    {
        UnsyncedEvents = true,
        AutoRecycle = true,
        UnconnectedMessagesEnabled = false,
        NatPunchEnabled = false,
        BroadcastReceiveEnabled = false,
        IPv6Enabled = false,
        DisconnectTimeout = 30_000,
    };
}
