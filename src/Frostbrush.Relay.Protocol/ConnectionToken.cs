namespace Frostbrush.Relay.Protocol;

/// <summary>
/// Proof that a client can receive at the address it connects from: the relay's keyed hash of that address and
/// a time window. The client only passes it back; only the relay can make or check one.
/// </summary>
public sealed class ConnectionToken
{
    public const int HashBytes = 16;

    /// <summary>Bytes on the wire: the window number and the hash.</summary>
    public const int Size = 8 + HashBytes;

    private readonly byte[] hash;

    public ConnectionToken(long window, ReadOnlySpan<byte> hash)
    {
        if (hash.Length != HashBytes)
        {
            throw new ArgumentException($"A token's hash is {HashBytes} bytes, not {hash.Length}.", nameof(hash));
        }

        Window = window;
        this.hash = hash.ToArray();
    }

    /// <summary>The time window the token was made in.</summary>
    public long Window { get; }

    public ReadOnlySpan<byte> Hash => hash;

    public void Write(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.WriteInt64(Window);
        writer.WriteBytes(hash);
    }

    public static ConnectionToken Read(ref WireReader reader)
    {
        var window = reader.ReadInt64();
        return new ConnectionToken(window, reader.ReadBytes(HashBytes));
    }
}
