using System.Diagnostics;
using System.Net;
using System.Security.Cryptography;
using Frostbrush.Relay.Clock;
using Frostbrush.Relay.Peers;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Rooms;
using LiteNetLib;

namespace Frostbrush.Relay;

/// <summary>
/// The realtime relay: accepts game clients over LiteNetLib, keeps the lobby and the rooms, and passes room
/// traffic between the players of a room. Everything a peer sends is checked; the relay stamps who sent it.
/// </summary>
/// <remarks>
/// LiteNetLib calls the relay from its own threads as packets arrive (no polling loop adds latency); one lock
/// makes the relay's state single-threaded. Reliable room traffic goes over one reliable ordered stream per
/// peer, so what one player sends reaches the others in the order sent.
/// </remarks>
public sealed partial class RelayServer : IDisposable
{
    private readonly RelayOptions options;
    private readonly IRelayLog log;
    private readonly NetManager manager;
    private readonly Lock gate = new();
    private readonly RoomDirectory rooms = new();
    private readonly ConnectionGate connectionGate;
    private readonly ConnectionTokens tokens;
    private readonly ThrottledLog throttled;
    private readonly LibraryLog libraryLog;
    private readonly InboundFrameCheck frameCheck;
    private readonly List<RelayPeer> unconfirmed = [];
    private readonly WireWriter writer = new(1024);
    private readonly List<int> scratchIdentities = [];
    private Timer? confirmationSweep;
    private int generatedNames;
    private long refusedStrangers;

    public RelayServer(RelayOptions? options = null, IRelayLog? log = null)
    {
        this.options = options ?? new RelayOptions();
        this.log = log ?? SilentRelayLog.Instance;
        throttled = new ThrottledLog(this.log, linesPerInterval: 5, TimeSpan.FromSeconds(10));
        libraryLog = new LibraryLog(throttled);
        connectionGate = new ConnectionGate(this.options.ConnectionAttemptsPerAddress, this.options.ConnectionAttemptWindow);
        tokens = new ConnectionTokens(this.options.ConnectionTokenKey ?? RandomNumberGenerator.GetBytes(32), this.options.ConnectionTokenWindow, this.options.Time);
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += OnConnectionRequest;
        listener.NetworkReceiveUnconnectedEvent += OnUnconnectedMessage;
        listener.PeerDisconnectedEvent += OnPeerDisconnected;
        listener.NetworkReceiveEvent += OnNetworkReceive;
        listener.NetworkErrorEvent += (endPoint, error) => throttled.Warning("network errors", $"network error with {endPoint}: {error}");
        // A reliable message may be split into fragments. Up to twice the largest message is reassembled, so a
        // peer sending somewhat too much is told and closed; anything bigger the library drops unassembled.
        var maxFragments = (2 * WireLimits.MaxMessageBytes / 1000) + 2;
        frameCheck = new InboundFrameCheck(maxFragments, OnBadFrame);
        manager = new NetManager(listener, frameCheck)
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UnconnectedMessagesEnabled = true,
            NatPunchEnabled = false,
            BroadcastReceiveEnabled = false,
            DisconnectTimeout = this.options.DisconnectTimeoutMs,
            MaxFragmentsCount = (ushort)maxFragments,
            IPv6Enabled = false,
        };
    }

    /// <summary>The relay's shared clock; clients estimate it through clock requests.</summary>
    public RelayClock Clock { get; } = new();

    /// <summary>The port the relay listens on, once started.</summary>
    public int Port => manager.LocalPort;

    public int RoomCount
    {
        get
        {
            lock (gate)
            {
                return rooms.Count;
            }
        }
    }

    public int PeerCount => manager.ConnectedPeersCount;

    /// <summary>Datagrams dropped before the network library saw them: strangers' noise and broken frames.</summary>
    public long DroppedDatagrams => frameCheck.Dropped;

    /// <summary>Connection requests refused for want of a valid token.</summary>
    public long RefusedWithoutToken => Interlocked.Read(ref refusedStrangers);

    public void Start()
    {
        // The library has one logger per process; the relay started last takes it, and it never goes back to
        // the console.
        NetDebug.Logger = libraryLog;
        if (!manager.Start(options.BindAddress, IPAddress.IPv6None, options.Port))
        {
            throw new InvalidOperationException($"The relay could not listen on {options.BindAddress}:{options.Port}.");
        }

        var period = TimeSpan.FromTicks(Math.Max(TimeSpan.FromMilliseconds(50).Ticks, options.ConfirmationTimeout.Ticks / 4));
        confirmationSweep = new Timer(_ => Sweep(), null, period, period);
        log.Info($"relay listening on {options.BindAddress}:{Port}");
    }

    public void Stop()
    {
        confirmationSweep?.Dispose();
        confirmationSweep = null;
        Interlocked.CompareExchange(ref NetDebug.Logger, QuietLibraryLog.Instance, libraryLog);
        if (manager.IsRunning)
        {
            manager.DisconnectAll(new CloseNotice(CloseReason.ServerStopping, "the relay is stopping").ToBytes());
            manager.Stop();
            log.Info("relay stopped");
        }
    }

    public void Dispose() => Stop();

    /// <summary>Answers a token request with the token for the address it came from; anything else is dropped.</summary>
    private void OnUnconnectedMessage(IPEndPoint remote, NetPacketReader reader, UnconnectedMessageType type)
    {
        try
        {
            TokenMessages.ReadRequest(reader.GetRemainingBytesSpan());
        }
        catch (MalformedMessageException e)
        {
            throttled.Warning("unreadable token requests", $"dropped a datagram from {remote}: {e.Message}");
            return;
        }

        lock (gate)
        {
            TokenMessages.WriteAnswer(writer, tokens.Issue(remote));
            manager.SendUnconnectedMessage(writer.Written, remote);
        }
    }

    private void OnConnectionRequest(ConnectionRequest request)
    {
        lock (gate)
        {
            // The token comes first: a request without a good one costs a hash and one short refusal, takes no
            // slot and does not count against its address, which may well be someone else's.
            var remote = request.RemoteEndPoint;
            // Reading the library's span moves its reader to the end, so it is taken once.
            var data = request.Data.GetRemainingBytesSpan();
            ConnectionToken? token;
            try
            {
                token = ClientHello.ReadToken(data);
            }
            catch (MalformedMessageException)
            {
                RejectStranger(request, CloseReason.TokenRefused, "the connection request carries no token");
                return;
            }

            if (token is null)
            {
                RejectStranger(request, CloseReason.ProtocolMismatch, $"this relay speaks protocol {WireLimits.ProtocolVersion}");
                return;
            }

            if (!tokens.IsValid(token, remote))
            {
                RejectStranger(request, CloseReason.TokenRefused, "the connection token is not valid for this address or has expired");
                return;
            }

            if (!connectionGate.Admit(remote.Address))
            {
                Reject(request, CloseReason.TooManyAttempts, $"too many connection attempts from {remote.Address}");
                return;
            }

            if (manager.ConnectedPeersCount >= options.MaxPeers)
            {
                Reject(request, CloseReason.ServerFull, "the relay is full");
                return;
            }

            ClientHello hello;
            try
            {
                hello = ClientHello.Read(data);
            }
            catch (MalformedMessageException e)
            {
                Reject(request, CloseReason.BadConnectionRequest, $"unreadable connection request: {e.Message}");
                return;
            }

            if (hello.GameVersion.Length == 0)
            {
                Reject(request, CloseReason.BadConnectionRequest, "the connection request names no game version");
                return;
            }

            if (options.AcceptedGameVersions.Count > 0 && !options.AcceptedGameVersions.Contains(hello.GameVersion))
            {
                Reject(request, CloseReason.GameVersionNotServed,
                    $"game version {hello.GameVersion} is not served here (serves {string.Join(", ", options.AcceptedGameVersions)})");
                return;
            }

            // The library raises its connected event inside Accept, before the tag is set, so the peer is logged here.
            var peer = request.Accept();
            var relayPeer = new RelayPeer(peer, hello.GameVersion, hello.Nickname, new Dictionary<string, string>(hello.PlayerProperties), options);
            peer.Tag = relayPeer;
            unconfirmed.Add(relayPeer);
            log.Info($"{relayPeer.Describe()} connected, game version {relayPeer.GameVersion}");
        }
    }

    private void Sweep()
    {
        DropUnconfirmed();
        throttled.WriteHeldBack();
    }

    /// <summary>Gives back the slots of accepted clients that never confirmed: the accept went nowhere.</summary>
    private void DropUnconfirmed()
    {
        lock (gate)
        {
            for (var i = unconfirmed.Count - 1; i >= 0; i--)
            {
                var peer = unconfirmed[i];
                if (peer.Confirmed || peer.Closing)
                {
                    unconfirmed.RemoveAt(i);
                }
                else if (Stopwatch.GetElapsedTime(peer.AcceptedAt) > options.ConfirmationTimeout)
                {
                    unconfirmed.RemoveAt(i);
                    Close(peer, CloseReason.ConfirmationTimeout, "the connection was not confirmed in time");
                }
            }
        }

        manager.TriggerUpdate();
    }

    /// <summary>A known peer sent a datagram that broke the network framing; it was dropped unread.</summary>
    private void OnBadFrame(NetPeer peer)
    {
        lock (gate)
        {
            if (peer.Tag is RelayPeer relayPeer && !relayPeer.Closing && ++relayPeer.BadFrames > options.BadFrameTolerance)
            {
                Close(relayPeer, CloseReason.MalformedMessage, $"sent {relayPeer.BadFrames} datagrams that break the network framing");
            }
        }
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (gate)
        {
            if (peer.Tag is not RelayPeer relayPeer)
            {
                return;
            }

            log.Info($"{relayPeer.Describe()} disconnected: {disconnectInfo.Reason}");
            if (relayPeer.Room is not null)
            {
                LeaveCurrentRoom(relayPeer, tellLeaver: false);
            }

            relayPeer.InLobby = false;
        }

        manager.TriggerUpdate();
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        lock (gate)
        {
            if (peer.Tag is not RelayPeer relayPeer || relayPeer.Closing)
            {
                return;
            }

            try
            {
                Handle(relayPeer, reader.GetRemainingBytesSpan(), deliveryMethod);
            }
            catch (MalformedMessageException e)
            {
                Close(relayPeer, CloseReason.MalformedMessage, $"malformed message: {e.Message}");
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
            {
                // A fault of the relay's own that this message set off: the sender goes, the library's receive
                // thread and everyone else carry on, and the log gets one line, not a stack trace per datagram.
                throttled.Warning("failures handling a message", $"handling a message from {relayPeer.Describe()} failed: {e.GetType().Name}: {e.Message}");
                Close(relayPeer, CloseReason.MalformedMessage, "the relay could not handle a message");
            }
        }

        // Send what the message caused now rather than on the next library tick.
        manager.TriggerUpdate();
    }

    private void Reject(ConnectionRequest request, CloseReason reason, string detail)
    {
        throttled.Warning("refused connections", $"refused connection from {request.RemoteEndPoint}: {detail}");
        request.Reject(new CloseNotice(reason, detail).ToBytes());
    }

    /// <summary>Refuses a request from an address not shown to be real: one datagram back, nothing kept.</summary>
    private void RejectStranger(ConnectionRequest request, CloseReason reason, string detail)
    {
        Interlocked.Increment(ref refusedStrangers);
        throttled.Warning("refused connections without a token", $"refused connection from {request.RemoteEndPoint}: {detail}");
        request.RejectForce(new CloseNotice(reason, detail).ToBytes());
    }

    /// <summary>Closes one peer's connection with a logged reason; nobody else is affected.</summary>
    private void Close(RelayPeer peer, CloseReason reason, string detail)
    {
        if (peer.Closing)
        {
            return;
        }

        peer.Closing = true;
        log.Warning($"closing {peer.Describe()}: {detail}");
        manager.DisconnectPeer(peer.Connection, new CloseNotice(reason, detail).ToBytes());
    }

    private void Handle(RelayPeer peer, ReadOnlySpan<byte> data, DeliveryMethod delivery)
    {
        if (data.Length > WireLimits.MaxMessageBytes)
        {
            throw new MalformedMessageException($"{data.Length} bytes is over the limit of {WireLimits.MaxMessageBytes}");
        }

        var reader = new WireReader(data);
        var type = reader.ReadHeader();
        var bucket = type switch
        {
            MessageType.Poses => peer.Poses,
            MessageType.ClockPing => peer.ClockRequests,
            _ => peer.Reliable,
        };
        if (!bucket.TryTake())
        {
            if (++peer.OverRate > options.FloodTolerance)
            {
                Close(peer, CloseReason.RateLimited, $"sent {peer.OverRate} messages over its rate");
            }

            return;
        }

        // Each message within the rate forgives one over it: a peer that only now and then bursts stays, a flood
        // (many dropped for each one let through) soon passes the tolerance.
        if (peer.OverRate > 0)
        {
            peer.OverRate--;
        }

        // Streams must come the way they were sent: room traffic reliable and ordered, poses and clock unreliable.
        var expected = type switch
        {
            MessageType.Poses => DeliveryMethod.Sequenced,
            MessageType.ClockPing => DeliveryMethod.Unreliable,
            _ => DeliveryMethod.ReliableOrdered,
        };
        if (delivery != expected)
        {
            throw new MalformedMessageException($"{type} arrived {delivery}, expected {expected}");
        }

        switch (type)
        {
            case MessageType.ConfirmConnection:
                reader.ExpectEnd();
                peer.Confirmed = !peer.Confirmed ? true : throw new MalformedMessageException("the connection was confirmed twice");
                break;
            case MessageType.JoinLobby:
                reader.ExpectEnd();
                JoinLobby(peer);
                break;
            case MessageType.SetPlayerProperties:
                SetPlayerProperties(peer, ref reader);
                break;
            case MessageType.JoinRandomRoom:
                JoinRandom(peer, ref reader, orCreate: false);
                break;
            case MessageType.JoinRandomOrCreateRoom:
                JoinRandom(peer, ref reader, orCreate: true);
                break;
            case MessageType.CreateRoom:
                CreateRoom(peer, ref reader);
                break;
            case MessageType.JoinRoom:
                JoinNamedRoom(peer, ref reader);
                break;
            case MessageType.LeaveRoom:
                reader.ExpectEnd();
                LeaveRoom(peer);
                break;
            case MessageType.SetRoomProperties:
                SetRoomProperties(peer, ref reader, data);
                break;
            case MessageType.SetRoomFlags:
                SetRoomFlags(peer, ref reader);
                break;
            case MessageType.LoadScene:
                LoadScene(peer, ref reader);
                break;
            case MessageType.CreateObject:
                CreateObject(peer, ref reader);
                break;
            case MessageType.DestroyAllObjects:
                reader.ExpectEnd();
                DestroyAllObjects(peer);
                break;
            case MessageType.Call:
                ForwardCall(peer, ref reader, data);
                break;
            case MessageType.Poses:
                ForwardPoses(peer, ref reader);
                break;
            case MessageType.ClockPing:
                AnswerClock(peer, ref reader);
                break;
            default:
                throw new MalformedMessageException($"{type} is not something a client sends");
        }
    }

    private void Send(RelayPeer to, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered) =>
        to.Connection.Send(writer.Written, 0, delivery);

    /// <summary>Sends the message in the writer to every player of the room except <paramref name="except"/>.</summary>
    private void SendToRoom(Room room, RelayPeer? except, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        foreach (var player in room.Players)
        {
            if (!ReferenceEquals(player, except))
            {
                player.Connection.Send(writer.Written, 0, delivery);
            }
        }
    }

    private void Refuse(RelayPeer peer, MessageType request, RefusalReason reason, int identity = 0)
    {
        writer.Begin(MessageType.Refused);
        writer.WriteByte((byte)request);
        writer.WriteByte((byte)reason);
        writer.WriteInt32(identity);
        Send(peer);
    }
}
