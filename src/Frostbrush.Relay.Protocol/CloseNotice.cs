namespace Frostbrush.Relay.Protocol;

/// <summary>The data that goes with a refused or closed connection: a reason code and a short text for people.</summary>
public readonly record struct CloseNotice(CloseReason Reason, string Detail)
{
    public const int MaxDetailBytes = 200;

    public byte[] ToBytes()
    {
        var writer = new WireWriter(64).BeginRaw();
        writer.WriteByte((byte)Reason);
        var detail = Detail.Length > 150 ? Detail[..150] : Detail;
        writer.WriteText(detail, MaxDetailBytes);
        return writer.Written.ToArray();
    }

    /// <summary>Reads a notice; anything unreadable comes back as <see cref="CloseReason.Unknown"/>.</summary>
    public static CloseNotice Read(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty)
        {
            return new CloseNotice(CloseReason.Unknown, string.Empty);
        }

        try
        {
            var reader = new WireReader(data);
            var reason = (CloseReason)reader.ReadByte();
            return new CloseNotice(Enum.IsDefined(reason) ? reason : CloseReason.Unknown, reader.ReadText(MaxDetailBytes));
        }
        catch (MalformedMessageException)
        {
            return new CloseNotice(CloseReason.Unknown, string.Empty);
        }
    }
}
