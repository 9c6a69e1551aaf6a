using Frostbrush.Relay.Protocol;
using LiteNetLib;
using LiteNetLib.Utils;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>A bare LiteNetLib connection that can send the relay anything at all, for the hostile cases.</summary>
internal sealed class RawPeer : IDisposable
{
    private readonly NetManager manager;
    private readonly List<byte[]> received = [];
    private readonly Lock gate = new();

    public RawPeer(int port, ReadOnlySpan<byte> hello)
    {
        var listener = new EventBasedNetListener();
        listener.NetworkReceiveEvent += (_, reader, _, _) =>
        {
            lock (gate)
            {
                received.Add(reader.GetRemainingBytes());
            }
        };
        listener.PeerDisconnectedEvent += (_, info) =>
        {
            Closed = info.AdditionalData is { AvailableBytes: > 0 } data ? CloseNotice.Read(data.GetRemainingBytesSpan()) : new CloseNotice(CloseReason.Unknown, info.Reason.ToString());
        };
        manager = new NetManager(listener) { UnsyncedEvents = true, IPv6Enabled = false };
        manager.Start();
        Peer = manager.Connect("127.0.0.1", port, NetDataWriter.FromBytes(hello.ToArray(), copy: false));
    }

    public NetPeer Peer { get; }

    public CloseNotice? Closed { get; private set; }

    public bool IsConnected => Peer.ConnectionState == ConnectionState.Connected;

    public static byte[] Hello(string gameVersion = "6.0", string nickname = "raw")
    {
        var writer = new WireWriter();
        new ClientHello(gameVersion, nickname, new Dictionary<string, string>()).Write(writer);
        return writer.Written.ToArray();
    }

    public bool HasReceived(MessageType type)
    {
        lock (gate)
        {
            return received.Any(m => m.Length >= 2 && m[1] == (byte)type);
        }
    }

    public void Send(ReadOnlySpan<byte> data, DeliveryMethod delivery = DeliveryMethod.ReliableOrdered)
    {
        Peer.Send(data, 0, delivery);
        manager.TriggerUpdate();
    }

    public void Dispose() => manager.Stop();
}
