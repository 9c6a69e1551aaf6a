namespace Frostbrush.Relay.Protocol;

/// <summary>
/// The two messages sent outside a connection, before it: the client's token request and the relay's answer.
/// A request is padded to the answer's size, so answering spoofed requests never sends more than was received.
/// </summary>
public static class TokenMessages
{
    /// <summary>Bytes of an answer: the header and the token. A request is exactly as long.</summary>
    public const int MessageBytes = 2 + ConnectionToken.Size;

    public static void WriteRequest(WireWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        writer.Begin(MessageType.TokenRequest);
        writer.WriteBytes(new byte[MessageBytes - 2]);
    }

    /// <summary>Checks a request; anything but an exact one throws <see cref="MalformedMessageException"/>.</summary>
    public static void ReadRequest(ReadOnlySpan<byte> data)
    {
        Expect(data, MessageType.TokenRequest).Skip(MessageBytes - 2);
    }

    public static void WriteAnswer(WireWriter writer, ConnectionToken token)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(token);
        writer.Begin(MessageType.TokenAnswer);
        token.Write(writer);
    }

    public static ConnectionToken ReadAnswer(ReadOnlySpan<byte> data)
    {
        var reader = Expect(data, MessageType.TokenAnswer);
        return ConnectionToken.Read(ref reader);
    }

    private static WireReader Expect(ReadOnlySpan<byte> data, MessageType type)
    {
        if (data.Length != MessageBytes)
        {
            throw new MalformedMessageException($"a {type} of {data.Length} bytes, expected {MessageBytes}");
        }

        var reader = new WireReader(data);
        var read = reader.ReadHeader();
        return read == type ? reader : throw new MalformedMessageException($"{read} where a {type} was expected");
    }
}
