/*
 * Walks one client message from its header to its last byte and drops the values it reads, so the
 * result is whether the bytes fit the layout. A single WireReader does the walk: it is passed by
 * ref to PropertyCodec, RoomSettings and CallCodec, and each carries on where the previous read
 * stopped. RelayTarget calls Read, takes a MalformedMessageException as a refusal, and uses the
 * returned offset to read a call's body a second time.
 */
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// What the relay reads of each message a client sends, through the protocol's own readers and in the relay's
/// order: header, body, nothing left over. Throws <see cref="MalformedMessageException"/> for what the relay refuses.
/// </summary>
internal static class RelayMessageLayout
{
    /// <returns>For a call, where its body starts: the receivers read it from there.</returns>
    public static int? Read(ReadOnlySpan<byte> data)
    {
        // Checked before any parsing; a message of exactly MaxMessageBytes still passes.
        if (data.Length > WireLimits.MaxMessageBytes)
        {
            throw new MalformedMessageException($"{data.Length} bytes is over the limit of {WireLimits.MaxMessageBytes}");
        }

        var reader = new WireReader(data);
        int? callBody = null;
        switch (reader.ReadHeader())
        {
            // These carry no body, so ExpectEnd below refuses even one byte after the header.
            case MessageType.JoinLobby or MessageType.LeaveRoom or MessageType.DestroyAllObjects:
                break;
            case MessageType.SetPlayerProperties:
                PropertyCodec.ReadTextTable(ref reader);
                break;
            case MessageType.JoinRandomRoom:
                reader.ReadByte();
                PropertyCodec.ReadTable(ref reader);
                break;
            case MessageType.JoinRandomOrCreateRoom:
                reader.ReadByte();
                PropertyCodec.ReadTable(ref reader);
                RoomSettings.Read(ref reader);
                break;
            case MessageType.CreateRoom:
                RoomSettings.Read(ref reader);
                break;
            case MessageType.JoinRoom or MessageType.LoadScene:
                reader.ReadText(WireLimits.MaxNameBytes);
                break;
            case MessageType.SetRoomProperties:
                PropertyCodec.ReadTable(ref reader);
                break;
            case MessageType.SetRoomFlags:
                reader.ReadByte();
                break;
            case MessageType.CreateObject:
                reader.ReadInt32();
                reader.ReadText(WireLimits.MaxNameBytes);
                reader.ReadVector3();
                reader.ReadQuaternion();
                break;
            case MessageType.Call:
                // Taken before the identity is read, because CallCodec.ReadBody starts at the
                // identity; taken one line later, the second read would begin inside the body.
                callBody = reader.Position;
                reader.ReadInt32();
                CallCodec.SkipBodyAfterIdentity(ref reader);
                break;
            case MessageType.Poses:
                reader.ReadDouble();
                // One byte, so 0 to 255. Zero is allowed: the loop is skipped and the message must
                // end here.
                int count = reader.ReadByte();
                if (count > WireLimits.MaxPoseSamplesPerMessage)
                {
                    throw new MalformedMessageException($"{count} poses in one message");
                }

                for (var i = 0; i < count; i++)
                {
                    reader.ReadInt32();
                    reader.ReadVector3();
                    reader.ReadQuaternion();
                }

                break;
            case MessageType.ClockPing:
                reader.ReadDouble();
                break;
            // A type without a case above is refused here, so a new client message needs its own
            // case before its samples can be accepted.
            case var type:
                throw new MalformedMessageException($"{type} is not something a client sends");
        }

        reader.ExpectEnd();
        return callBody;
    }
}
