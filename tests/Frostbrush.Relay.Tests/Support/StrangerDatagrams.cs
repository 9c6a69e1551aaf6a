using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>
/// Datagrams from outside any connection, sent from plain sockets the way a flood or a prober sends them: the
/// network library's connection request framing with whatever connection data, and plain noise.
/// </summary>
internal static class StrangerDatagrams
{
    /// <summary>A connection request as LiteNetLib 2.1 frames it (kind 6, protocol 13, an IPv4 target), carrying <paramref name="data"/>.</summary>
    public static byte[] ConnectionRequest(ReadOnlySpan<byte> data, long connectTime = 1)
    {
        var packet = new byte[18 + 16 + data.Length];
        packet[0] = 6;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), 13);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(5), connectTime);
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(13), 0);
        packet[17] = 16;
        packet[18] = (byte)AddressFamily.InterNetwork;
        data.CopyTo(packet.AsSpan(34));
        return packet;
    }

    /// <summary>A well-formed hello whose token was never issued by anyone.</summary>
    public static byte[] ForgedHello()
    {
        var writer = new WireWriter();
        new ClientHello(new ConnectionToken(0, new byte[ConnectionToken.HashBytes]), "6.0", "forger", new Dictionary<string, string>()).Write(writer);
        return writer.Written.ToArray();
    }

    /// <summary>A token request as the library frames unconnected messages, cut to <paramref name="length"/> bytes of ours.</summary>
    public static byte[] TokenRequest(int length)
    {
        var writer = new WireWriter();
        TokenMessages.WriteRequest(writer);
        var packet = new byte[1 + length];
        packet[0] = 9;
        writer.Written[..Math.Min(length, writer.Length)].CopyTo(packet.AsSpan(1));
        return packet;
    }

    /// <summary>Every kind of stranger's datagram, <paramref name="count"/> of them in turn, from one socket.</summary>
    public static void SendMixed(int port, int count, int seed)
    {
        var random = new Random(seed);
        using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var relay = new IPEndPoint(IPAddress.Loopback, port);
        for (var i = 0; i < count; i++)
        {
            var noise = new byte[random.Next(1, 200)];
            random.NextBytes(noise);
            var datagram = (i % 5) switch
            {
                0 => ConnectionRequest(ForgedHello(), i),
                1 => ConnectionRequest(noise, i),
                2 => TokenRequest(random.Next(0, TokenMessages.MessageBytes)),
                3 => noise,
                _ => ConnectionRequest([], i),
            };
            socket.SendTo(datagram, relay);
        }
    }
}
