/*
 * Opens a LiteNetLib connection to a relay on the loopback address without the normal client, so
 * that tests decide every byte after the token exchange. The constructor asks for a token, passes
 * it to the caller's hello function and connects with the bytes that come back. From then on
 * library threads fill the received list and set Closed, while the test thread calls Send and
 * polls HasReceived, Closed and IsConnected.
 */
using System.Net;
using Frostbrush.Relay.Protocol;
using LiteNetLib;
using LiteNetLib.Layers;
using LiteNetLib.Utils;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>A bare LiteNetLib connection that can send the relay anything at all, for the hostile cases.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly NetManager manager;
    private readonly List<byte[]> received = [];
    /// <summary>
    /// Guards the received list, which a network thread adds to while the test thread searches it.
    /// </summary>
    private readonly Lock gate = new();

    /// <summary>Asks the relay for a token, then connects with the request <paramref name="hello"/> makes of it.</summary>
    public RawPeer(int port, Func<ConnectionToken, byte[]> hello, bool confirm = true, PacketLayerBase? layer = null)
    {
        var listener = new EventBasedNetListener();
        ConnectionToken? token = null;
        using var answered = new ManualResetEventSlim();
        listener.NetworkReceiveUnconnectedEvent += (_, reader, _) =>
        {
            // The token is stored before the event is set, so whoever wakes from the wait finds it
            // there.
            token = TokenMessages.ReadAnswer(reader.GetRemainingBytesSpan());
            answered.Set();
        };
        listener.PeerConnectedEvent += peer =>
        {
            // With confirm false the connection is opened but the confirming message is never
            // sent, which lets a test hold it in that state.
            if (confirm)
            {
                peer.Send([WireLimits.ProtocolVersion, (byte)MessageType.ConfirmConnection], 0, DeliveryMethod.ReliableOrdered);
            }
        };
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            lock (gate)
            {
                received.Add(reader.GetRemainingBytes());
            }
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            // A relay that closes on purpose sends a notice along. Without one, as after a
            // timeout, the reason is Unknown and the library's own reason is kept as text.
            Closed = info.AdditionalData is { AvailableBytes: > 0 } data ? CloseNotice.Read(data.GetRemainingBytesSpan()) : new CloseNotice(CloseReason.Unknown, info.Reason.ToString());
        };
        // UnsyncedEvents raises the events on the library's threads, so nobody has to poll.
        // Unconnected messages must be enabled, because the token is answered before any
        // connection exists.
        manager = new NetManager(listener, layer) { UnsyncedEvents = true, IPv6Enabled = false, UnconnectedMessagesEnabled = true };
        manager.Start();
        var relay = new IPEndPoint(IPAddress.Loopback, port);
        Token = AskForToken(manager, relay, answered, () => token);
        // Connect returns before the handshake is over, so a new RawPeer may not be connected yet;
        // tests wait on IsConnected or on a reply.
        Peer = manager.Connect(relay, NetDataWriter.FromBytes(hello(Token), copy: false));
    }

    public NetPeer Peer { get; }

    public ConnectionToken Token { get; }

    public CloseNotice? Closed { get; private set; }

    public bool IsConnected => Peer.ConnectionState == ConnectionState.Connected;

    public static byte[] Hello(ConnectionToken token, string gameVersion = "6.0", string nickname = "raw")
    {
        var writer = new WireWriter();
        new ClientHello(token, gameVersion, nickname, new Dictionary<string, string>()).Write(writer);
        return writer.Written.ToArray();
    }

    /// <summary>A connection request of the given version byte, the token, then <paramref name="rest"/> as it is.</summary>
    public static byte[] Hello(ConnectionToken token, byte version, byte[] rest)
    {
        var writer = new WireWriter().BeginRaw();
        writer.WriteByte(version);
        token.Write(writer);
        writer.WriteBytes(rest);
        return writer.Written.ToArray();
    }

    public bool HasReceived(MessageType type)
    {
        lock (gate)
        {
            // The type is the second byte, after the protocol version; anything shorter than two
            // bytes has none and is passed over.
            return received.Any(m => m.Length >= 2 && m[1] == (byte)type);
        }
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        Peer.Send(data, 0, delivery);
        manager.TriggerUpdate();
    }

    /// <summary>Lets the library send what is queued now rather than on its next tick.</summary>
    public void Flush() => manager.TriggerUpdate();

    public void Dispose() => manager.Stop();

    /// <summary>
    /// Unconnected messages are plain UDP and can be lost, so the request is repeated up to 20
    /// times, 500 ms apart. A relay that stays silent thus ends in a TimeoutException after about
    /// ten seconds.
    /// </summary>
    private static ConnectionToken AskForToken(NetManager manager, IPEndPoint relay, ManualResetEventSlim answered, Func<ConnectionToken?> token)
    {
        var request = new WireWriter();
        TokenMessages.WriteRequest(request);
        for (var attempt = 0; attempt < 20; attempt++)
        {
            manager.SendUnconnectedMessage(request.Written, relay);
            if (answered.Wait(TimeSpan.FromMilliseconds(500)))
            {
                return token()!;
            }
        }

        throw new TimeoutException("The relay gave no token.");
    }
}
