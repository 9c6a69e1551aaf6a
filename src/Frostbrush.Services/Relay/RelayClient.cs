using System.Net;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Relay.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Frostbrush.Services.Relay;

/// <summary>
/// The game's side of the realtime relay: connection with a game version, lobby, random and named rooms, room and
/// player properties, the master client, the shared clock, network objects with streamed poses, remote calls and
/// scene synchronisation with message holding.
/// </summary>
/// <remarks>
/// Call every method from the main thread. Packets are read on the network thread and turned into actions that
/// are posted to the world's <see cref="MainThreadDispatcher"/>; state changes and events happen when the
/// dispatcher drains them, on the main thread, in the order the relay sent them. Call <see cref="Tick"/> once per
/// frame: it sends clock requests and the poses of owned objects.
/// </remarks>
public sealed partial class RelayClient : IDisposable
{
    private const int ClockBurst = 10;
    private const double ClockBurstInterval = 0.05;
    private const double ClockInterval = 1.0;

    private readonly RelayClientOptions options;
    private readonly MainThreadDispatcher dispatcher;
    private readonly DebugLog? log;
    private readonly NetManager manager;
    private readonly WireWriter writer = new(512);
    private readonly Queue<Action> held = new();
    private readonly Dictionary<int, NetworkObject> objects = [];
    private readonly List<NetworkObject> owned = [];
    private readonly Dictionary<string, string> localProperties = new(StringComparer.Ordinal);
    private NetPeer? server;
    private IPEndPoint? relayAddress;
    private int tokenRequests;
    private double nextTokenRequestAt;
    private double tokenDeadline;
    private int nextSequence = 1;
    private int clockRequests;
    private double nextClockAt;
    private double nextPosesAt;
    private double lastManualUpdate;
    private bool disposed;

    public RelayClient(RelayClientOptions options, MainThreadDispatcher dispatcher, DebugLog? log = null)
    {
        this.options = options ?? throw new ArgumentNullException(nameof(options));
        this.dispatcher = dispatcher ?? throw new ArgumentNullException(nameof(dispatcher));
        this.log = log;
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveUnconnectedEvent += OnUnconnectedMessage;
        listener.PeerConnectedEvent += OnPeerConnected;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
        manager = new NetManager(listener)
        {
            UnsyncedEvents = !options.ManualNetworkUpdate,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            NatPunchEnabled = false,
            BroadcastReceiveEnabled = false,
            DisconnectTimeout = options.DisconnectTimeoutMs,
            IPv6Enabled = false,
        };
    }

    /// <summary>Raised when the connection to the relay is made; on the main thread.</summary>
    public event Action? Connected;

    /// <summary>Raised when the connection ends or could not be made, with the relay's reason; on the main thread.</summary>
    public event Action<RelayDisconnection>? Disconnected;

    /// <summary>Raised when the relay confirms the lobby; on the main thread.</summary>
    public event Action? JoinedLobby;

    /// <summary>Raised when this player is in a room; true when it created the room. On the main thread.</summary>
    public event Action<bool>? JoinedRoom;

    /// <summary>Raised when a random join found no room (<see cref="RefusalReason.NoRoomMatched"/>); on the main thread.</summary>
    public event Action<RefusalReason>? JoinRandomFailed;

    /// <summary>Raised when a room could not be created, for example because its name is taken; on the main thread.</summary>
    public event Action<RefusalReason>? CreateRoomFailed;

    /// <summary>Raised when a named room could not be joined; on the main thread.</summary>
    public event Action<RefusalReason>? JoinRoomFailed;

    /// <summary>Raised for every request the relay turned down (after the specific event, if any); on the main thread.</summary>
    public event Action<MessageType, RefusalReason, int>? Refused;

    /// <summary>Raised when this player has left its room; on the main thread.</summary>
    public event Action? LeftRoom;

    /// <summary>Raised when another player enters the room; on the main thread.</summary>
    public event Action<RelayPlayer>? PlayerEntered;

    /// <summary>Raised when another player leaves the room, after its objects are gone; on the main thread.</summary>
    public event Action<RelayPlayer>? PlayerLeft;

    /// <summary>Raised when the room's master client changes (its master left); on the main thread.</summary>
    public event Action<RelayPlayer>? MasterClientSwitched;

    /// <summary>Raised with the changed keys and values once room properties changed; on the main thread.</summary>
    public event Action<IReadOnlyDictionary<string, PropertyValue>>? RoomPropertiesChanged;

    /// <summary>Raised with the player and its changed properties; on the main thread.</summary>
    public event Action<RelayPlayer, IReadOnlyDictionary<string, string>>? PlayerPropertiesChanged;

    /// <summary>Raised when the room was opened, closed, shown or hidden; on the main thread.</summary>
    public event Action? RoomFlagsChanged;

    /// <summary>
    /// Raised when the room's master loaded a scene that this player must load too; on the main thread. Messages
    /// that arrive afterwards are held until <see cref="NotifySceneLoaded"/>.
    /// </summary>
    public event Action<string>? SceneLoadRequested;

    /// <summary>Raised for each network object: others' as their creation arrives, this player's at once; on the main thread.</summary>
    public event Action<NetworkObject>? ObjectCreated;

    /// <summary>Raised with the identities of network objects that are gone; on the main thread.</summary>
    public event Action<IReadOnlyList<int>>? ObjectsRemoved;

    /// <summary>Raised for each remote call, including calls to all that this player sent itself; on the main thread.</summary>
    public event Action<RemoteCall>? CallReceived;

    public RelayConnectionState State { get; private set; }

    public bool IsConnected => State == RelayConnectionState.Connected;

    public bool InLobby { get; private set; }

    public RelayRoom? Room { get; private set; }

    /// <summary>This player's actor number in its room; 0 outside a room.</summary>
    public int LocalActor { get; private set; }

    public bool IsMasterClient => Room is { } room && LocalActor != 0 && room.MasterActor == LocalActor;

    public string GameVersion { get; private set; } = string.Empty;

    public string Nickname { get; set; } = string.Empty;

    public IReadOnlyDictionary<string, string> LocalPlayerProperties => localProperties;

    /// <summary>The estimate of the relay's clock.</summary>
    public SharedClock Clock { get; } = new();

    /// <summary>The shared clock in seconds: the same on every peer within a few milliseconds, 0 until synchronised.</summary>
    public double ServerTime => Clock.Now;

    /// <summary>Whether arriving messages are being held for a scene that is loading.</summary>
    public bool IsHoldingMessages { get; private set; }

    /// <summary>Messages that arrived while holding and wait for <see cref="NotifySceneLoaded"/>.</summary>
    public int HeldMessageCount => held.Count;

    public IReadOnlyDictionary<int, NetworkObject> Objects => objects;

    /// <summary>Pose samples dropped because their object was not known (yet) here.</summary>
    public long DroppedPoseSamples { get; private set; }

    public long ReceivedPoseSamples { get; private set; }

    /// <summary>Pose samples of owned objects sent so far.</summary>
    public long SentPoseSamples { get; private set; }

    /// <summary>Connects with this game version; only players of the same version ever meet.</summary>
    public void Connect(string gameVersion)
    {
        ArgumentException.ThrowIfNullOrEmpty(gameVersion);
        ObjectDisposedException.ThrowIf(disposed, this);
        if (State != RelayConnectionState.Disconnected)
        {
            log?.LogWarning("Relay: already connected or connecting");
            return;
        }

        GameVersion = gameVersion;
        State = RelayConnectionState.Connecting;
        Clock.Reset();
        clockRequests = 0;
        if (!manager.IsRunning)
        {
            var started = options.ManualNetworkUpdate ? manager.StartInManualMode(0) : manager.Start();
            if (!started)
            {
                EndConnection(new RelayDisconnection(CloseReason.Unknown, "could not open a network socket"));
                return;
            }
        }

        // First the relay's token for this address, outside any connection; the connection request carries it.
        try
        {
            relayAddress = NetUtils.MakeEndPoint(options.Endpoint.Host, options.Endpoint.Port);
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            log?.LogWarning($"Relay: cannot reach {options.Endpoint}: {e.Message}");
            EndConnection(new RelayDisconnection(CloseReason.Unknown, $"could not start connecting to {options.Endpoint}"));
            return;
        }

        var now = SharedClock.LocalSeconds;
        tokenRequests = 0;
        tokenDeadline = now + (options.DisconnectTimeoutMs / 1000.0);
        AskForToken(now);
    }

    /// <summary>Connects again with the last game version, after the connection dropped or was closed.</summary>
    public bool Reconnect()
    {
        if (State != RelayConnectionState.Disconnected || GameVersion.Length == 0)
        {
            return false;
        }

        Connect(GameVersion);
        return true;
    }

    /// <summary>Closes the connection; <see cref="Disconnected"/> follows through the dispatcher.</summary>
    public void Disconnect()
    {
        if (State == RelayConnectionState.Disconnected)
        {
            return;
        }

        if (server is not null)
        {
            manager.DisconnectPeer(server);
        }

        Flush();
        EndConnection(new RelayDisconnection(CloseReason.Unknown, "disconnected by this client"));
    }

    /// <summary>Publishes player properties (merged into those already published), visible to the room.</summary>
    public void SetPlayerProperties(IReadOnlyDictionary<string, string> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        foreach (var (key, value) in properties)
        {
            localProperties[key] = value;
        }

        if (IsConnected)
        {
            writer.Begin(MessageType.SetPlayerProperties);
            PropertyCodec.WriteTextTable(writer, properties);
            SendReliable();
        }
    }

    public bool JoinLobby()
    {
        if (!Ready("join the lobby"))
        {
            return false;
        }

        writer.Begin(MessageType.JoinLobby);
        return SendReliable();
    }

    /// <summary>Asks for a random open, visible room whose listed properties match and whose player limit is the one given (0 for any).</summary>
    public bool JoinRandomRoom(IReadOnlyDictionary<string, PropertyValue> expected, int expectedMaxPlayers)
    {
        ArgumentNullException.ThrowIfNull(expected);
        if (!Ready("join a random room"))
        {
            return false;
        }

        writer.Begin(MessageType.JoinRandomRoom);
        writer.WriteByte(checked((byte)expectedMaxPlayers));
        PropertyCodec.WriteTable(writer, expected);
        return SendReliable();
    }

    /// <summary>
    /// Joins a matching room or, when none matches, creates one, in one step on the relay; so two players searching
    /// at the same time end up in the same room.
    /// </summary>
    public bool JoinRandomOrCreateRoom(IReadOnlyDictionary<string, PropertyValue> expected, int expectedMaxPlayers, RoomSettings settings)
    {
        ArgumentNullException.ThrowIfNull(expected);
        ArgumentNullException.ThrowIfNull(settings);
        if (!Ready("find a room"))
        {
            return false;
        }

        writer.Begin(MessageType.JoinRandomOrCreateRoom);
        writer.WriteByte(checked((byte)expectedMaxPlayers));
        PropertyCodec.WriteTable(writer, expected);
        settings.Write(writer);
        return SendReliable();
    }

    public bool CreateRoom(RoomSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!Ready("create a room"))
        {
            return false;
        }

        writer.Begin(MessageType.CreateRoom);
        settings.Write(writer);
        return SendReliable();
    }

    public bool JoinRoom(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!Ready("join a room"))
        {
            return false;
        }

        writer.Begin(MessageType.JoinRoom);
        writer.WriteText(name, WireLimits.MaxNameBytes);
        return SendReliable();
    }

    public bool LeaveRoom()
    {
        if (!InRoom("leave the room"))
        {
            return false;
        }

        writer.Begin(MessageType.LeaveRoom);
        return SendReliable();
    }

    /// <summary>Sets room properties; they change here, as everywhere, when the relay passes them back.</summary>
    public bool SetRoomProperties(IReadOnlyDictionary<string, PropertyValue> properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        if (!InRoom("set room properties"))
        {
            return false;
        }

        writer.Begin(MessageType.SetRoomProperties);
        PropertyCodec.WriteTable(writer, properties);
        return SendReliable();
    }

    /// <summary>Opens or closes the room to joins and shows or hides it from random joins (master only); null leaves a flag as it is.</summary>
    public bool SetRoomFlags(bool? open, bool? visible)
    {
        if (!InRoom("change the room's flags"))
        {
            return false;
        }

        var flags = RoomFlags.None;
        if (open is { } o)
        {
            flags |= RoomFlags.SetOpen | (o ? RoomFlags.Open : RoomFlags.None);
        }

        if (visible is { } v)
        {
            flags |= RoomFlags.SetVisible | (v ? RoomFlags.Visible : RoomFlags.None);
        }

        writer.Begin(MessageType.SetRoomFlags);
        writer.WriteByte((byte)flags);
        return SendReliable();
    }

    /// <summary>
    /// Loads a scene for the room (master only): the others are told to load it too. This client holds arriving
    /// messages until the caller reports the scene loaded with <see cref="NotifySceneLoaded"/>.
    /// </summary>
    public bool LoadRoomScene(string sceneName)
    {
        ArgumentException.ThrowIfNullOrEmpty(sceneName);
        if (!InRoom("load the room's scene"))
        {
            return false;
        }

        writer.Begin(MessageType.LoadScene);
        writer.WriteText(sceneName, WireLimits.MaxNameBytes);
        var sent = SendReliable();
        // Anyone but the master is refused by the relay and loads nothing, so has nothing to hold for.
        IsHoldingMessages |= sent && IsMasterClient;
        return sent;
    }

    /// <summary>The scene asked for has loaded: delivers the held messages in order, then new ones as they come.</summary>
    public void NotifySceneLoaded()
    {
        IsHoldingMessages = false;
        while (!IsHoldingMessages && held.TryDequeue(out var apply))
        {
            apply();
        }
    }

    /// <summary>Creates a network object from a registered template; owned by this player, its identity usable at once.</summary>
    public NetworkObject? CreateObject(string template, Vector3 position, Quaternion rotation)
    {
        ArgumentException.ThrowIfNullOrEmpty(template);
        if (!InRoom("create a network object"))
        {
            return null;
        }

        var created = new NetworkObject(NetworkIdentity.Create(LocalActor, nextSequence++), LocalActor, template, position, rotation, isMine: true);
        writer.Begin(MessageType.CreateObject);
        writer.WriteInt32(created.Identity);
        writer.WriteText(template, WireLimits.MaxNameBytes);
        writer.WriteVector3(position);
        writer.WriteQuaternion(rotation);
        SendReliable();
        objects[created.Identity] = created;
        owned.Add(created);
        ObjectCreated?.Invoke(created);
        return created;
    }

    /// <summary>Destroys every network object of the room (master only): here at once, elsewhere when the message arrives.</summary>
    public bool DestroyAllObjects()
    {
        if (!InRoom("destroy the room's objects"))
        {
            return false;
        }

        writer.Begin(MessageType.DestroyAllObjects);
        var sent = SendReliable();
        // The relay refuses anyone but the master; only the master's own copies go at once.
        if (sent && IsMasterClient)
        {
            RemoveObjects(static _ => true);
        }

        return sent;
    }

    /// <summary>
    /// Sends a remote call through a network identity. To <see cref="CallTarget.All"/> it runs here at once, before
    /// this returns, and on the others when it arrives; to <see cref="CallTarget.Others"/> only on the others.
    /// </summary>
    public bool Call(int identity, string name, CallTarget target, params ReadOnlySpan<CallArgument> arguments)
    {
        if (!InRoom("send a remote call"))
        {
            return false;
        }

        writer.Begin(MessageType.Call);
        CallCodec.WriteBody(writer, identity, name, arguments);
        if (target == CallTarget.All)
        {
            CallReceived?.Invoke(new RemoteCall(LocalActor, identity, name, arguments.ToArray()));
        }

        return SendReliable();
    }

    /// <summary>Sets where an owned object stands now; the pose goes out with the next stream tick.</summary>
    public void SetOwnedPose(int identity, Vector3 position, Quaternion rotation)
    {
        if (objects.TryGetValue(identity, out var target) && target.IsMine)
        {
            target.OwnPosition = position;
            target.OwnRotation = rotation;
            target.HasOwnPose = true;
        }
    }

    /// <summary>Stops streaming an owned object's pose (it came to rest) until <see cref="SetOwnedPose"/> is called again.</summary>
    public void StopPoseStream(int identity)
    {
        if (objects.TryGetValue(identity, out var target) && target.IsMine)
        {
            target.HasOwnPose = false;
        }
    }

    /// <summary>Where an object stands: an owned one as last set, a remote one blended from its stream a little in the past.</summary>
    public bool TryGetPose(int identity, out Vector3 position, out Quaternion rotation)
    {
        if (!objects.TryGetValue(identity, out var target))
        {
            position = default;
            rotation = Quaternion.Identity;
            return false;
        }

        if (target.IsMine)
        {
            (position, rotation) = (target.OwnPosition, target.OwnRotation);
            return true;
        }

        if (!target.Poses.TrySample(ServerTime - options.InterpolationDelaySeconds, out position, out rotation))
        {
            (position, rotation) = (target.CreatedAt, target.CreatedRotation);
        }

        return true;
    }

    /// <summary>Once per frame on the main thread: clock requests and pose streaming (and, in manual mode, the network).</summary>
    public void Tick()
    {
        var now = SharedClock.LocalSeconds;
        if (options.ManualNetworkUpdate && manager.IsRunning)
        {
            manager.PollEvents();
        }

        if (State == RelayConnectionState.Connecting && server is null)
        {
            if (now >= tokenDeadline)
            {
                EndConnection(new RelayDisconnection(CloseReason.Unknown, $"no answer from the relay at {options.Endpoint}"));
            }
            else if (now >= nextTokenRequestAt)
            {
                AskForToken(now);
            }
        }

        if (IsConnected)
        {
            if (now >= nextClockAt)
            {
                SendClockRequest(now);
                nextClockAt = now + (++clockRequests < ClockBurst ? ClockBurstInterval : ClockInterval);
            }

            if (Room is not null && now >= nextPosesAt)
            {
                SendPoses();
                // Keep the rate steady; after a stall send once and carry on, rather than bursting to catch up.
                var interval = 1.0 / options.PoseSendRate;
                nextPosesAt = (nextPosesAt < now - interval ? now : nextPosesAt) + interval;
            }
        }

        if (options.ManualNetworkUpdate && manager.IsRunning)
        {
            var elapsedMs = lastManualUpdate == 0 ? 0 : (now - lastManualUpdate) * 1000;
            lastManualUpdate = now;
            manager.ManualUpdate((float)elapsedMs);
        }
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        manager.Stop(sendDisconnectMessages: true);
    }

    /// <summary>Asks for a token; a lost request or answer is asked again, less often each time.</summary>
    private void AskForToken(double now)
    {
        if (relayAddress is null)
        {
            return;
        }

        TokenMessages.WriteRequest(writer);
        manager.SendUnconnectedMessage(writer.Written, relayAddress);
        Flush();
        nextTokenRequestAt = now + Math.Min(1.0, 0.2 * (1 << Math.Min(tokenRequests++, 3)));
    }

    /// <summary>The relay's token arrived (on the main thread): connect with it, unless this attempt is over.</summary>
    private void ConnectWith(IPEndPoint from, ConnectionToken token)
    {
        if (disposed || State != RelayConnectionState.Connecting || server is not null || relayAddress is null || !relayAddress.Equals(from))
        {
            return;
        }

        new ClientHello(token, GameVersion, Nickname, localProperties).Write(writer);
        try
        {
            server = manager.Connect(relayAddress, NetDataWriter.FromBytes(writer.Written.ToArray(), copy: false));
        }
        catch (Exception e) when (e is System.Net.Sockets.SocketException or ArgumentException)
        {
            log?.LogWarning($"Relay: cannot reach {options.Endpoint}: {e.Message}");
        }

        if (server is null)
        {
            EndConnection(new RelayDisconnection(CloseReason.Unknown, $"could not start connecting to {options.Endpoint}"));
            return;
        }

        Flush();
    }

    private void SendClockRequest(double now)
    {
        writer.Begin(MessageType.ClockPing);
        writer.WriteDouble(now);
        Send(DeliveryMethod.Unreliable);
    }

    private void SendPoses()
    {
        var index = 0;
        while (index < owned.Count)
        {
            writer.Begin(MessageType.Poses);
            writer.WriteDouble(ServerTime);
            var countAt = writer.Length;
            writer.WriteByte(0);
            var count = 0;
            for (; index < owned.Count && count < WireLimits.MaxPoseSamplesPerMessage; index++)
            {
                var mine = owned[index];
                if (mine.HasOwnPose)
                {
                    writer.WriteInt32(mine.Identity);
                    writer.WriteVector3(mine.OwnPosition);
                    writer.WriteQuaternion(mine.OwnRotation);
                    count++;
                }
            }

            if (count > 0)
            {
                writer.PatchByte(countAt, (byte)count);
                if (Send(DeliveryMethod.Sequenced))
                {
                    SentPoseSamples += count;
                }
            }
        }
    }

    private bool SendReliable() => Send(DeliveryMethod.ReliableOrdered);

    private bool Send(DeliveryMethod delivery)
    {
        if (writer.Length > WireLimits.MaxMessageBytes)
        {
            throw new ArgumentException($"The message is {writer.Length} bytes; the relay takes at most {WireLimits.MaxMessageBytes}.");
        }

        if (server is null || !IsConnected)
        {
            return false;
        }

        server.Send(writer.Written, 0, delivery);
        Flush();
        return true;
    }

    /// <summary>With the library's own threads, sends now rather than on its next tick.</summary>
    private void Flush()
    {
        if (!options.ManualNetworkUpdate)
        {
            manager.TriggerUpdate();
        }
    }

    private bool Ready(string what)
    {
        if (IsConnected)
        {
            return true;
        }

        log?.LogWarning($"Relay: not connected, cannot {what}");
        return false;
    }

    private bool InRoom(string what)
    {
        if (!Ready(what))
        {
            return false;
        }

        if (Room is not null)
        {
            return true;
        }

        log?.LogWarning($"Relay: not in a room, cannot {what}");
        return false;
    }

    private void EndConnection(RelayDisconnection why)
    {
        State = RelayConnectionState.Disconnected;
        server = null;
        InLobby = false;
        ForgetRoom();
        held.Clear();
        IsHoldingMessages = false;
        Clock.Reset();
        dispatcher.Post(() =>
        {
            if (!disposed)
            {
                Disconnected?.Invoke(why);
            }
        });
    }

    private void ForgetRoom()
    {
        Room = null;
        LocalActor = 0;
        objects.Clear();
        owned.Clear();
    }
}
