using Frostbrush.Engine;
using Frostbrush.Relay;
using Frostbrush.Services.Relay;

namespace Frostbrush.Desktop.Hosting;

/// <summary>
/// Gives the game a relay client and the room's scene synchronisation on the world's services. The relay is, in order: the one named by
/// <c>FROSTBRUSH_RELAY</c>; the one another copy of the game on this machine already runs (found through a small
/// file in the game's shared data folder, trusted only while the process that wrote it is alive); or a new relay
/// started here on loopback, announced through that file so that a second window can join the first one's duel.
/// </summary>
internal sealed class EmbeddedRelay : IDisposable
{
    public const string AnnouncementFileName = "relay-endpoint.json";

    /// <summary>Where <c>Frostbrush.Server -- relay</c> listens unless told otherwise.</summary>
    public const int StandaloneRelayPort = 27960;

    private readonly RelayServer? server;
    private readonly string? announcement;

    private EmbeddedRelay(RelayClient client, RelayServer? server, string? announcement, string origin)
    {
        Client = client;
        this.server = server;
        this.announcement = announcement;
        Origin = origin;
    }

    public RelayClient Client { get; }

    /// <summary>Where the relay came from, for the log: the environment, another window, or this process.</summary>
    public string Origin { get; }

    public bool RunsRelayHere => server is not null;

    /// <summary>Finds or starts the relay and registers its client on <paramref name="world"/>.</summary>
    public static EmbeddedRelay Start(World world, string sharedFolder, Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(environment);
        var announcement = Path.Combine(sharedFolder, AnnouncementFileName);
        RelayServer? server = null;
        string origin;
        var configured = environment(RelayEndpoint.EnvironmentVariable);
        if (RelayEndpoint.TryParse(configured, out var endpoint))
        {
            origin = $"{RelayEndpoint.EnvironmentVariable}={endpoint}";
            announcement = null;
        }
        else
        {
            if (!string.IsNullOrEmpty(configured))
            {
                world.Log.LogWarning($"Relay: {RelayEndpoint.EnvironmentVariable}='{configured}' is not host:port; using a local relay");
            }

            if (ReadLiveAnnouncement(announcement) is { } announced)
            {
                endpoint = announced;
                origin = $"the relay of another window at {endpoint}";
                announcement = null;
            }
            else if (TryStartHere(world, out server) is { } started)
            {
                endpoint = started;
                origin = $"a relay started here on {endpoint}";
                Announce(announcement, endpoint);
            }
            else
            {
                // Single-player still works; the duel will report that it cannot reach a relay.
                endpoint = new RelayEndpoint("127.0.0.1", StandaloneRelayPort);
                origin = $"{endpoint}, where a standalone relay may run (none could be started here)";
                announcement = null;
            }
        }

        var client = new RelayClient(new RelayClientOptions { Endpoint = endpoint }, world.Dispatcher, world.Log);
        world.Services.Set(client);
        world.Services.Set(new RelaySceneSync(client, world.Scenes, world.Log));
        world.Log.Log($"Relay: using {origin}");
        return new EmbeddedRelay(client, server, announcement, origin);
    }

    public void Dispose()
    {
        Client.Dispose();
        if (server is null)
        {
            return;
        }

        server.Dispose();
        if (announcement is not null)
        {
            ServerAnnouncement.RemoveOwn<Announcement>(announcement);
        }
    }

    private static RelayEndpoint? TryStartHere(World world, out RelayServer? server)
    {
        server = new RelayServer(new RelayOptions(), new LogOnMainThread(world));
        try
        {
            server.Start();
            return new RelayEndpoint("127.0.0.1", server.Port);
        }
        catch (Exception e) when (e is InvalidOperationException or System.Net.Sockets.SocketException)
        {
            world.Log.LogError($"Relay: no relay could be started on this machine ({e.Message}); multiplayer needs {RelayEndpoint.EnvironmentVariable}");
            server.Dispose();
            server = null;
            return null;
        }
    }

    /// <summary>The announced relay, when the file is there and the process that wrote it still runs.</summary>
    internal static RelayEndpoint? ReadLiveAnnouncement(string path) =>
        ServerAnnouncement.ReadLive<Announcement>(path) is { } found ? new RelayEndpoint(found.Host, found.Port) : null;

    internal static void Announce(string path, RelayEndpoint endpoint) =>
        ServerAnnouncement.Write(path, (pid, started) => new Announcement(endpoint.Host, endpoint.Port, pid, started));

    internal sealed record Announcement(string Host, int Port, int Pid, long StartedUtcTicks) : IServerAnnouncement;

    /// <summary>The relay writes from its network threads; the game's log is read and written on the main thread.</summary>
    private sealed class LogOnMainThread(World world) : IRelayLog
    {
        public void Info(string message) => world.Dispatcher.Post(() => world.Log.Log("Relay server: " + message));

        public void Warning(string message) => world.Dispatcher.Post(() => world.Log.LogWarning("Relay server: " + message));
    }
}
