using System.Buffers.Binary;
using System.Net;
using LiteNetLib;
using LiteNetLib.Layers;

namespace Frostbrush.Relay.Peers;

/// <summary>
/// Looks at every datagram before LiteNetLib does and drops those the relay's clients never send or that do not
/// follow the library's framing: garbage must not reach the library's channel code, where it throws or stalls.
/// </summary>
/// <remarks>
/// The layout checked is LiteNetLib 2.1's: the low five bits of the first byte are the packet kind, the top bit
/// marks a fragment; channelled packets carry a sequence and a channel byte, fragments three 16-bit fields more.
/// Clients of this relay use channel 0 only, sequenced and reliable ordered. Runs on the library's receive thread.
/// </remarks>
internal sealed class InboundFrameCheck(int maxFragments, Action<NetPeer> onBadFrame) : PacketLayerBase(0)
{
    private const byte Unreliable = 0;
    private const byte Channeled = 1;
    private const byte ReliableMerged = 2;
    private const byte Ack = 3;
    private const byte Ping = 4;
    private const byte Pong = 5;
    private const byte ConnectRequest = 6;
    private const byte Disconnect = 8;
    private const byte UnconnectedMessage = 9;
    private const byte MtuCheck = 10;
    private const byte MtuOk = 11;
    private const byte Merged = 13;
    private const byte ShutdownOk = 14;
    private const byte PeerNotFound = 15;

    private const byte SequencedChannel = 1;
    private const byte ReliableOrderedChannel = 2;
    private const int ChanneledHeader = 4;
    private const int FragmentedHeader = 10;
    private const int ReliableAckBytes = ChanneledHeader + ((64 - 1) / 8) + 2;
    private const int SmallestMtu = 1024;
    private const int LargestMtu = 1432;

    private long dropped;

    /// <summary>Datagrams dropped so far.</summary>
    public long Dropped => Interlocked.Read(ref dropped);

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // The library hands a known peer's datagrams in with the peer as the endpoint.
        var peer = endPoint as NetPeer;
        if (IsAcceptable(data.AsSpan(0, length), peer is not null, nested: false))
        {
            return;
        }

        length = 0;
        Interlocked.Increment(ref dropped);
        if (peer is not null)
        {
            onBadFrame(peer);
        }
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
    }

    private bool IsAcceptable(ReadOnlySpan<byte> frame, bool fromPeer, bool nested)
    {
        if (frame.IsEmpty)
        {
            return false;
        }

        var kind = (byte)(frame[0] & 0x1f);
        var fragmented = (frame[0] & 0x80) != 0;
        if (fragmented && kind != Channeled)
        {
            return false;
        }

        if (!fromPeer)
        {
            // A stranger may only ask for a token or a connection, or close what the library thinks it knows.
            return kind switch
            {
                UnconnectedMessage => frame.Length > 1,
                ConnectRequest => frame.Length >= 18 + 16,
                Disconnect => frame.Length >= 9,
                ShutdownOk or PeerNotFound => true,
                _ => false,
            };
        }

        return kind switch
        {
            Unreliable => frame.Length > 1,
            Channeled => IsChanneled(frame, fragmented),
            ReliableMerged => frame.Length > ChanneledHeader && frame[3] == ReliableOrderedChannel && Tiles(frame[ChanneledHeader..], null),
            Ack => frame.Length >= ChanneledHeader && IsAck(frame),
            Ping => frame.Length == 3,
            Pong => frame.Length == 11,
            ConnectRequest => !nested && frame.Length >= 18 + 16,
            Disconnect => !nested && frame.Length >= 9,
            UnconnectedMessage => !nested && frame.Length > 1,
            MtuCheck or MtuOk => IsMtu(frame),
            Merged => !nested && Tiles(frame[1..], this),
            ShutdownOk or PeerNotFound => !nested,
            _ => false,
        };
    }

    private bool IsChanneled(ReadOnlySpan<byte> frame, bool fragmented)
    {
        if (frame.Length <= ChanneledHeader || (frame[3] != SequencedChannel && frame[3] != ReliableOrderedChannel))
        {
            return false;
        }

        if (!fragmented)
        {
            return true;
        }

        if (frame[3] != ReliableOrderedChannel || frame.Length <= FragmentedHeader)
        {
            return false;
        }

        var part = BinaryPrimitives.ReadUInt16LittleEndian(frame[6..]);
        var total = BinaryPrimitives.ReadUInt16LittleEndian(frame[8..]);
        return total > 0 && total <= maxFragments && part < total;
    }

    private static bool IsAck(ReadOnlySpan<byte> frame) => frame[3] switch
    {
        ReliableOrderedChannel => frame.Length == ReliableAckBytes,
        SequencedChannel => frame.Length == ChanneledHeader,
        _ => false,
    };

    private static bool IsMtu(ReadOnlySpan<byte> frame)
    {
        if (frame.Length < SmallestMtu || frame.Length > LargestMtu)
        {
            return false;
        }

        var front = BinaryPrimitives.ReadInt32LittleEndian(frame[1..]);
        var back = BinaryPrimitives.ReadInt32LittleEndian(frame[^4..]);
        return front == frame.Length && back == frame.Length;
    }

    /// <summary>
    /// A run of 16-bit lengths each followed by that many bytes, ending exactly at the end, as the library packs
    /// several packets into one datagram; with <paramref name="inner"/> each part is checked as a packet too.
    /// </summary>
    private static bool Tiles(ReadOnlySpan<byte> body, InboundFrameCheck? inner)
    {
        var parts = 0;
        while (!body.IsEmpty)
        {
            if (body.Length < 2)
            {
                return false;
            }

            var size = BinaryPrimitives.ReadUInt16LittleEndian(body);
            body = body[2..];
            if (size == 0 || size > body.Length || (inner is not null && !inner.IsAcceptable(body[..size], fromPeer: true, nested: true)))
            {
                return false;
            }

            body = body[size..];
            parts++;
        }

        return parts > 0;
    }
}
