namespace Frostbrush.Relay.Protocol;

/// <summary>
/// What a client sends with its connection request: the protocol version, its game version text, nickname and
/// player properties. Peers only ever meet peers of the same game version.
/// </summary>
public sealed record ClientHello(string GameVersion, string Nickname, IReadOnlyDictionary<string, string> PlayerProperties)
{
    public void Write(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.BeginRaw();
        writer.WriteByte(WireLimits.ProtocolVersion);
        writer.WriteText(GameVersion, WireLimits.MaxNameBytes);
        writer.WriteText(Nickname, WireLimits.MaxNameBytes);
        PropertyCodec.WriteTextTable(writer, PlayerProperties);
    }

    /// <summary>Reads a request; a different protocol version reads as <see cref="CloseReason.ProtocolMismatch"/>.</summary>
    public static ClientHello Read(ReadOnlySpan<byte> data, out CloseReason problem)
    {
        var reader = new WireReader(data);
        if (reader.ReadByte() != WireLimits.ProtocolVersion)
        {
            problem = CloseReason.ProtocolMismatch;
            return new ClientHello(string.Empty, string.Empty, new Dictionary<string, string>());
        }

        var version = reader.ReadText(WireLimits.MaxNameBytes);
        var nickname = reader.ReadText(WireLimits.MaxNameBytes);
        var properties = PropertyCodec.ReadTextTable(ref reader);
        reader.ExpectEnd();
        problem = version.Length == 0 ? CloseReason.BadConnectionRequest : CloseReason.Unknown;
        return new ClientHello(version, nickname, properties);
    }
}
