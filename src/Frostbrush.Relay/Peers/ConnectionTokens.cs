using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Relay.Peers;

/// <summary>
/// Makes and checks connection tokens without keeping anything per client: a token is the keyed hash of the
/// address, port and time window it was made for, good in that window and the next.
/// </summary>
internal sealed class ConnectionTokens
{
    private readonly byte[] key;
    private readonly long windowTicks;
    private readonly TimeProvider time;

    public ConnectionTokens(ReadOnlySpan<byte> key, TimeSpan window, TimeProvider time)
    {
        if (key.Length < 16)
        {
            throw new ArgumentException("A connection token key needs at least 16 bytes.", nameof(key));
        }

        if (window <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(window), "A token window must be longer than zero.");
        }

        this.key = key.ToArray();
        windowTicks = window.Ticks;
        this.time = time;
    }

    public ConnectionToken Issue(IPEndPoint endPoint)
    {
        var window = CurrentWindow();
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Hash(endPoint, window, hash);
        return new ConnectionToken(window, hash[..ConnectionToken.HashBytes]);
    }

    /// <summary>True for a token this relay (or one sharing its key) made for this endpoint in this window or the last.</summary>
    public bool IsValid(ConnectionToken token, IPEndPoint endPoint)
    {
        var age = CurrentWindow() - token.Window;
        if (age is < 0 or > 1)
        {
            return false;
        }

        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        Hash(endPoint, token.Window, hash);
        return CryptographicOperations.FixedTimeEquals(hash[..ConnectionToken.HashBytes], token.Hash);
    }

    private long CurrentWindow() => time.GetUtcNow().UtcTicks / windowTicks;

    private void Hash(IPEndPoint endPoint, long window, Span<byte> hash)
    {
        // Address (IPv4 as mapped IPv6 so both families share one layout), port, window.
        Span<byte> input = stackalloc byte[16 + 2 + 8];
        var address = endPoint.AddressFamily == AddressFamily.InterNetwork ? endPoint.Address.MapToIPv6() : endPoint.Address;
        address.TryWriteBytes(input[..16], out _);
        BinaryPrimitives.WriteUInt16LittleEndian(input[16..], (ushort)endPoint.Port);
        BinaryPrimitives.WriteInt64LittleEndian(input[18..], window);
        HMACSHA256.HashData(key, input, hash);
    }
}
