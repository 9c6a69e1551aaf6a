namespace Frostbrush.Relay.Protocol;

/// <summary>
/// What a client sends with its connection request: the protocol version, the relay's token for its address, its
/// game version text, nickname and player properties. Peers only ever meet peers of the same game version.
/// </summary>
public sealed record ClientHello(ConnectionToken Token, string GameVersion, string Nickname, IReadOnlyDictionary<string, string> PlayerProperties)
{
    public void Write(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.BeginRaw();
        writer.WriteByte(WireLimits.ProtocolVersion);
        Token.Write(writer);
        writer.WriteText(GameVersion, WireLimits.MaxNameBytes);
        writer.WriteText(Nickname, WireLimits.MaxNameBytes);
        PropertyCodec.WriteTextTable(writer, PlayerProperties);
    }

    /// <summary>
    /// Reads only the version and the token, so a request without a good token costs no more than this; null for
    /// a different protocol version.
    /// </summary>
    public static ConnectionToken? ReadToken(ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        return reader.ReadByte() == WireLimits.ProtocolVersion ? ConnectionToken.Read(ref reader) : null;
    }

    /// <summary>Reads a whole request whose token has been read; the caller refuses one with an empty game version.</summary>
    public static ClientHello Read(ReadOnlySpan<byte> data)
    {
        var reader = new WireReader(data);
        if (reader.ReadByte() != WireLimits.ProtocolVersion)
        {
            throw new MalformedMessageException("another protocol version");
        }

        var token = ConnectionToken.Read(ref reader);
        var version = reader.ReadText(WireLimits.MaxNameBytes);
        var nickname = reader.ReadText(WireLimits.MaxNameBytes);
        var properties = PropertyCodec.ReadTextTable(ref reader);
        reader.ExpectEnd();
        return new ClientHello(token, version, nickname, properties);
    }
}
