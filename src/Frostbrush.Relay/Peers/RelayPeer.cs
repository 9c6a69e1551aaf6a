using Frostbrush.Relay.Rooms;
using LiteNetLib;

namespace Frostbrush.Relay.Peers;

/// <summary>One connected client as the relay sees it: who it says it is, where it is and how fast it sends.</summary>
internal sealed class RelayPeer(NetPeer connection, string gameVersion, string nickname, Dictionary<string, string> properties, RelayOptions options)
{
    public NetPeer Connection { get; } = connection;

    public string GameVersion { get; } = gameVersion;

    public string Nickname { get; } = nickname;

    public Dictionary<string, string> Properties { get; } = properties;

    public bool InLobby { get; set; }

    public Room? Room { get; set; }

    /// <summary>Actor number in <see cref="Room"/>; 0 outside a room.</summary>
    public int Actor { get; set; }

    /// <summary>When the relay accepted the connection (a stopwatch timestamp).</summary>
    public long AcceptedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Set once the client has confirmed the accepted connection.</summary>
    public bool Confirmed { get; set; }

    /// <summary>Frames of this peer dropped before the network library saw them.</summary>
    public int BadFrames { get; set; }

    /// <summary>Set once the relay has decided to close this connection; later messages are ignored.</summary>
    public bool Closing { get; set; }

    public TokenBucket Reliable { get; } = new(options.ReliableRate);

    public TokenBucket Poses { get; } = new(options.PoseRate);

    public TokenBucket ClockRequests { get; } = new(options.ClockRate);

    /// <summary>Messages dropped for going over a rate, less one for each let through since.</summary>
    public int OverRate { get; set; }

    public string Describe() => Room is null ? $"peer {Connection.Id} '{Nickname}'" : $"peer {Connection.Id} '{Nickname}' (actor {Actor} in '{Room.Name}')";
}
