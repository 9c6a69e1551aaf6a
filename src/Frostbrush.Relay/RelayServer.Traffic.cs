/*
 * Carries what players do inside a room: creating and clearing objects, calling methods on them,
 * streaming poses and asking for the time. The room's object table links these: CreateObject fills
 * it under the sender's actor number, and ForwardCall and ForwardPoses look up ownership there
 * before passing anything on. Reliable requests that break a rule are answered with a refusal,
 * whereas unusable poses vanish silently. Broadcasts here leave out the sender, which has already
 * acted locally.
 */
using Frostbrush.Relay.Peers;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Rooms;
using LiteNetLib;

namespace Frostbrush.Relay;

/// <summary>Room traffic: network objects, remote calls, streamed poses and the clock.</summary>
public sealed partial class RelayServer
{
    private void CreateObject(RelayPeer peer, ref WireReader reader)
    {
        var identity = reader.ReadInt32();
        var template = reader.ReadText(WireLimits.MaxNameBytes);
        var position = reader.ReadVector3();
        var rotation = reader.ReadQuaternion();
        reader.ExpectEnd();
        // An empty template counts as malformed, so the exception closes the connection; the
        // checks below only refuse, and send the identity back so the client can tell which object
        // failed.
        if (template.Length == 0)
        {
            throw new MalformedMessageException("an object without a template");
        }

        if (peer.Room is not { } room)
        {
            Refuse(peer, MessageType.CreateObject, RefusalReason.NotInRoom, identity);
            return;
        }

        // An identity must lie in the block belonging to the sender's actor number, which keeps
        // players from claiming each other's, and must not be in use.
        if (!NetworkIdentity.IsInBlockOf(identity, peer.Actor) || room.Objects.ContainsKey(identity))
        {
            Refuse(peer, MessageType.CreateObject, RefusalReason.InvalidIdentity, identity);
            return;
        }

        // The limit is for the room as a whole, not per player.
        if (room.Objects.Count >= options.MaxObjectsPerRoom)
        {
            Refuse(peer, MessageType.CreateObject, RefusalReason.TooManyObjects, identity);
            return;
        }

        var created = new RoomObject(identity, peer.Actor, template, position, rotation);
        room.Objects.Add(identity, created);
        writer.Begin(MessageType.ObjectCreated);
        WriteObject(created);
        SendToRoom(room, except: peer);
    }

    /// <summary>
    /// Used for new objects and for the snapshot a joining player gets. Position and rotation are
    /// those given at creation, as ForwardPoses does not update them.
    /// </summary>
    private void WriteObject(RoomObject roomObject)
    {
        writer.WriteInt32(roomObject.Owner);
        writer.WriteInt32(roomObject.Identity);
        writer.WriteText(roomObject.Template, WireLimits.MaxNameBytes);
        writer.WriteVector3(roomObject.Position);
        writer.WriteQuaternion(roomObject.Rotation);
    }

    private void DestroyAllObjects(RelayPeer peer)
    {
        if (MasterRoomOrRefuse(peer, MessageType.DestroyAllObjects) is not { } room)
        {
            return;
        }

        // Objects of every owner go, not just the master's, so their identities can be used again.
        room.Objects.Clear();
        writer.Begin(MessageType.ObjectsDestroyed);
        writer.WriteInt32(peer.Actor);
        SendToRoom(room, except: peer);
    }

    /// <summary>
    /// Checks a call and passes its bytes on to the rest of the room with the sender's actor number in front.
    /// The sender already ran a call meant for everyone; the relay only ever sends to the others.
    /// </summary>
    private void ForwardCall(RelayPeer peer, ref WireReader reader, ReadOnlySpan<byte> message)
    {
        // Taken before the identity is read, so the forwarded bytes include it.
        var bodyStart = reader.Position;
        var identity = reader.ReadInt32();
        // Walks the rest of the call only to check its shape; the relay does not act on the
        // contents.
        CallCodec.SkipBodyAfterIdentity(ref reader);
        reader.ExpectEnd();
        if (peer.Room is not { } room)
        {
            Refuse(peer, MessageType.Call, RefusalReason.NotInRoom, identity);
            return;
        }

        // Scene objects have no entry in the table and no owner to check, so any player in the
        // room may call on them.
        if (!NetworkIdentity.IsScene(identity))
        {
            if (!room.Objects.TryGetValue(identity, out var target))
            {
                Refuse(peer, MessageType.Call, RefusalReason.UnknownObject, identity);
                return;
            }

            if (target.Owner != peer.Actor)
            {
                Refuse(peer, MessageType.Call, RefusalReason.NotOwner, identity);
                return;
            }
        }

        writer.Begin(MessageType.CallReceived);
        writer.WriteInt32(peer.Actor);
        writer.WriteBytes(message[bodyStart..]);
        SendToRoom(room, except: peer);
    }

    /// <summary>Passes on the poses of objects the sender owns; poses of anything else are dropped.</summary>
    private void ForwardPoses(RelayPeer peer, ref WireReader reader)
    {
        var sentAt = reader.ReadDouble();
        int count = reader.ReadByte();
        // Checked before the loop, so an excessive count is turned away before any sample is read.
        if (count > WireLimits.MaxPoseSamplesPerMessage)
        {
            throw new MalformedMessageException($"{count} poses in one message");
        }

        if (peer.Room is not { } room)
        {
            return;
        }

        writer.Begin(MessageType.PosesReceived);
        writer.WriteInt32(peer.Actor);
        writer.WriteDouble(sentAt);
        // How many samples survive is known only after the loop, so a zero holds the place. If
        // three arrive and one belongs to another player, the byte is patched to 2.
        var countAt = writer.Length;
        writer.WriteByte(0);
        var kept = 0;
        for (var i = 0; i < count; i++)
        {
            // All three fields are read before the ownership check, because a dropped sample must
            // still move the reader on to the next one.
            var identity = reader.ReadInt32();
            var position = reader.ReadVector3();
            var rotation = reader.ReadQuaternion();
            // A pose for an object not created yet (its creation is still on the reliable stream) is simply dropped.
            if (room.Objects.TryGetValue(identity, out var target) && target.Owner == peer.Actor)
            {
                writer.WriteInt32(identity);
                writer.WriteVector3(position);
                writer.WriteQuaternion(rotation);
                kept++;
            }
        }

        // If this throws, the half-built message is never sent, and the next Begin starts afresh.
        reader.ExpectEnd();
        if (kept > 0)
        {
            writer.PatchByte(countAt, (byte)kept);
            // Sequenced delivery discards late poses instead of resending them, since a newer one
            // replaces them.
            SendToRoom(room, except: peer, DeliveryMethod.Sequenced);
        }
    }

    private void AnswerClock(RelayPeer peer, ref WireReader reader)
    {
        var clientTime = reader.ReadDouble();
        reader.ExpectEnd();
        writer.Begin(MessageType.ClockPong);
        // The client's own time is echoed, so it can work out the round trip on arrival without
        // remembering each request.
        writer.WriteDouble(clientTime);
        writer.WriteDouble(Clock.Now);
        // Unreliable, because an answer delayed by resending would distort the client's estimate.
        Send(peer, DeliveryMethod.Unreliable);
    }
}
