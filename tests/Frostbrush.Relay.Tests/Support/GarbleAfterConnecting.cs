using System.Collections.Immutable;
using System.Net;
using LiteNetLib.Layers;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>
/// A client-side packet layer that, once switched on, replaces what the client sends with random bytes shaped
/// like the library's packets (a real kind and the connection's number, so the relay takes them as the peer's).
/// </summary>
internal sealed class GarbleAfterConnecting(int seed) : PacketLayerBase(0)
{
    private static readonly ImmutableArray<byte> Kinds = [0, 1, 2, 3, 4, 5, 10, 11, 13, 7, 12, 17, 18];
    private readonly Random random = new(seed);

    private volatile bool on;

    public bool On
    {
        get => on;
        set => on = value;
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length)
    {
        if (!On || length == 0)
        {
            return;
        }

        byte[] garbage;
        lock (random)
        {
            garbage = new byte[random.Next(1, 120)];
            random.NextBytes(garbage);
        }

        garbage[0] = (byte)(Kinds[garbage[0] % Kinds.Length] | (data[offset] & 0x60) | (garbage[^1] & 0x80));
        data = garbage;
        offset = 0;
        length = garbage.Length;
    }
}
