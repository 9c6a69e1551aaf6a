using System.Diagnostics;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;
using LiteNetLib.Layers;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>
/// A relay on a free loopback port and the players of one test, all through real UDP. Waiting is bounded polling:
/// every player is ticked and its dispatcher drained until the condition holds or the time is up.
/// </summary>
internal sealed class RelayFixture : IDisposable
{
    public const string Version = "6.0";

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    private readonly List<TestPlayer> players = [];
    private readonly List<RawPeer> rawPeers = [];

    public RelayFixture(RelayOptions? options = null)
    {
        Server = new RelayServer((options ?? new RelayOptions()) with { Port = 0 }, Log);
        Server.Start();
    }

    public RelayServer Server { get; }

    public CapturingRelayLog Log { get; } = new();

    public RelayEndpoint Endpoint => new("127.0.0.1", Server.Port);

    public TestPlayer Connect(string name, string version = Version)
    {
        var player = new TestPlayer(name, Endpoint);
        players.Add(player);
        player.Client.Connect(version);
        WaitFor(() => player.Client.State != RelayConnectionState.Connecting, $"{name} to connect");
        return player;
    }

    /// <summary>Connects a player and puts it in a new two-player room with the tier listed for the lobby.</summary>
    public TestPlayer Host(string name, int tier = 0, int maxPlayers = 2, string? room = null)
    {
        var player = Connect(name);
        player.Client.CreateRoom(TierRoom(room ?? name + "'s room", tier, maxPlayers));
        WaitFor(() => player.Client.Room is not null, $"{name} to create a room");
        return player;
    }

    /// <summary>Connects a player and has it join the named room.</summary>
    public TestPlayer Join(string name, TestPlayer host)
    {
        var player = Connect(name);
        player.Client.JoinRoom(host.Client.Room!.Name);
        WaitFor(() => player.Client.Room is not null && host.Client.Room!.PlayerCount == player.Client.Room.PlayerCount, $"{name} to join");
        return player;
    }

    public RawPeer Raw(Func<ConnectionToken, byte[]>? hello = null, bool confirm = true, PacketLayerBase? layer = null)
    {
        var raw = new RawPeer(Server.Port, hello ?? (token => RawPeer.Hello(token)), confirm, layer);
        rawPeers.Add(raw);
        WaitFor(() => raw.IsConnected || raw.Closed is not null, "the raw peer to connect or be refused");
        return raw;
    }

    public static RoomSettings TierRoom(string name, int tier, int maxPlayers = 2) =>
        RoomSettings.Named(name, maxPlayers, new Dictionary<string, PropertyValue> { ["ti"] = tier }, "ti");

    public static Dictionary<string, PropertyValue> Tier(int tier) => new() { ["ti"] = tier };

    public void WaitFor(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Patience)
            {
                throw new TimeoutException($"Gave up waiting for {what}.");
            }

            foreach (var player in players)
            {
                player.Pump();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Waits until everything <paramref name="from"/> sent before now has reached <paramref name="to"/>: a marker call
    /// goes through the same ordered stream, so once it is there, nothing sent earlier is still on its way.
    /// </summary>
    public void Barrier(TestPlayer from, TestPlayer to)
    {
        var marker = "Barrier" + Guid.NewGuid().ToString("N")[..8];
        from.Client.Call(1, marker, CallTarget.Others);
        WaitFor(() => to.Calls.Any(c => c.Name == marker), $"{to.Name} to get {from.Name}'s marker");
        to.Calls.RemoveAll(c => c.Name == marker);
        to.Events.RemoveAll(e => e.StartsWith("call " + marker, StringComparison.Ordinal));
    }

    public void Dispose()
    {
        foreach (var player in players)
        {
            player.Dispose();
        }

        foreach (var raw in rawPeers)
        {
            raw.Dispose();
        }

        Server.Dispose();
    }
}
