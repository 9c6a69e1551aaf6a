namespace Frostbrush.Relay;

/// <summary>How a relay listens and what it allows. The defaults suit one game server on the open internet.</summary>
public sealed record RelayOptions
{
    /// <summary>Port to listen on; 0 lets the system pick a free one (see <see cref="RelayServer.Port"/>).</summary>
    public int Port { get; init; }

    /// <summary>Address to listen on; loopback unless the relay is meant to be reached from other machines.</summary>
    public System.Net.IPAddress BindAddress { get; init; } = System.Net.IPAddress.Loopback;

    /// <summary>Game versions accepted; empty accepts any, and peers still only meet peers of their own version.</summary>
    public IReadOnlySet<string> AcceptedGameVersions { get; init; } = new HashSet<string>(StringComparer.Ordinal);

    /// <summary>Room properties that only the room's master client may set (the tier and the round's start time).</summary>
    public IReadOnlySet<string> MasterOnlyRoomProperties { get; init; } = new HashSet<string>(StringComparer.Ordinal) { "ti", "st" };

    public int MaxPeers { get; init; } = 5000;

    public int MaxRooms { get; init; } = 2500;

    public int MaxPlayersPerRoom { get; init; } = 16;

    public int MaxObjectsPerRoom { get; init; } = 512;

    /// <summary>Connection attempts one address may make per <see cref="ConnectionAttemptWindow"/>.</summary>
    public int ConnectionAttemptsPerAddress { get; init; } = 30;

    public TimeSpan ConnectionAttemptWindow { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Reliable messages (calls, properties, room operations) per second per peer, and the burst allowed.</summary>
    public RateLimit ReliableRate { get; init; } = new(200, 400);

    /// <summary>Position messages per second per peer, and the burst allowed.</summary>
    public RateLimit PoseRate { get; init; } = new(60, 120);

    /// <summary>Clock requests per second per peer, and the burst allowed.</summary>
    public RateLimit ClockRate { get; init; } = new(20, 40);

    /// <summary>Messages over the rate a peer may send before the relay closes its connection.</summary>
    public int FloodTolerance { get; init; } = 200;

    /// <summary>Milliseconds without a packet before a peer counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
}

