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

    /// <summary>
    /// Key of the connection tokens' keyed hash, at least 16 bytes. Null draws a random one for this relay process;
    /// relays behind one address that must accept each other's tokens share a key from their configuration.
    /// </summary>
    public byte[]? ConnectionTokenKey { get; init; }

    /// <summary>Time window of a connection token; a token is good in its window and the next.</summary>
    public TimeSpan ConnectionTokenWindow { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>The clock tokens are made and checked by.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>How long an accepted client has to confirm its connection before its slot is given back.</summary>
    public TimeSpan ConfirmationTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>Connection requests with a valid token one address may make per <see cref="ConnectionAttemptWindow"/>.</summary>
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

    /// <summary>Datagrams breaking the network framing a peer may send before the relay closes its connection.</summary>
    public int BadFrameTolerance { get; init; } = 10;

    /// <summary>Milliseconds without a packet before a peer counts as gone.</summary>
    public int DisconnectTimeoutMs { get; init; } = 5000;
}

