/*
 * Handles what a client asks for in the lobby and about its room. Handle has already checked size,
 * rate and delivery and read the header; each handler then reads its body up to ExpectEnd before
 * it looks at or changes state, so a malformed message throws and closes the connection, while a
 * well-formed request that breaks a rule gets a Refused answer. Joining and creating both end in
 * Enter, and leaving, asked for or by disconnect, ends in LeaveCurrentRoom. Everything runs under
 * the server's lock and shares one writer, so a message must be sent before the next Begin.
 */
using System.Globalization;
using Frostbrush.Relay.Peers;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Rooms;

namespace Frostbrush.Relay;

/// <summary>The lobby and room life: matching, creating, joining, leaving, properties, flags and the room's scene.</summary>
public sealed partial class RelayServer
{
    /// <summary>
    /// The count covers only rooms of the peer's own game version, the only ones it could join.
    /// Enter clears InLobby, and leaving a room does not set it again.
    /// </summary>
    private void JoinLobby(RelayPeer peer)
    {
        peer.InLobby = true;
        writer.Begin(MessageType.JoinedLobby);
        writer.WriteInt32(rooms.CountFor(peer.GameVersion));
        Send(peer);
    }

    /// <summary>
    /// Merges the sent keys into the peer's table; keys not sent keep their values. This works
    /// outside a room too: the table then reaches others through WritePlayer when the peer enters
    /// one.
    /// </summary>
    private void SetPlayerProperties(RelayPeer peer, ref WireReader reader)
    {
        // The start is noted so that the table's own bytes can be passed on below without encoding
        // them again.
        var start = reader.Position;
        var changes = PropertyCodec.ReadTextTable(ref reader);
        var table = reader.Slice(start);
        reader.ExpectEnd();
        // Only new keys count towards the limit. A table one short of it can take a change with
        // one known and one new key, but not one with two new keys. The check precedes the merge,
        // so a refusal leaves the table as it was.
        var added = changes.Keys.Count(k => !peer.Properties.ContainsKey(k));
        if (peer.Properties.Count + added > WireLimits.MaxPropertiesPerTable)
        {
            Refuse(peer, MessageType.SetPlayerProperties, RefusalReason.TooManyProperties);
            return;
        }

        foreach (var (key, value) in changes)
        {
            peer.Properties[key] = value;
        }

        if (peer.Room is { } room)
        {
            writer.Begin(MessageType.PlayerPropertiesChanged);
            writer.WriteInt32(peer.Actor);
            writer.WriteBytes(table);
            SendToRoom(room, except: null);
        }
    }

    private void JoinRandom(RelayPeer peer, ref WireReader reader, bool orCreate)
    {
        // A refusal names the request it answers, so the type the client really sent is carried
        // along, into TryCreate as well.
        var request = orCreate ? MessageType.JoinRandomOrCreateRoom : MessageType.JoinRandomRoom;
        int expectedMaxPlayers = reader.ReadByte();
        var expected = PropertyCodec.ReadTable(ref reader);
        // Settings are on the wire only for the create variant; null later means that creating a
        // room is not allowed.
        var settings = orCreate ? RoomSettings.Read(ref reader) : null;
        reader.ExpectEnd();
        if (peer.Room is not null)
        {
            Refuse(peer, request, RefusalReason.AlreadyInRoom);
            return;
        }

        // One lock serves every request, so of two players searching at once the second always finds the first's room.
        if (rooms.FindRandom(peer.GameVersion, expectedMaxPlayers, expected) is { } room)
        {
            Enter(peer, room, created: false);
        }
        else if (settings is null)
        {
            Refuse(peer, request, RefusalReason.NoRoomMatched);
        }
        else
        {
            TryCreate(peer, request, settings);
        }
    }

    private void CreateRoom(RelayPeer peer, ref WireReader reader)
    {
        var settings = RoomSettings.Read(ref reader);
        reader.ExpectEnd();
        if (peer.Room is not null)
        {
            Refuse(peer, MessageType.CreateRoom, RefusalReason.AlreadyInRoom);
            return;
        }

        TryCreate(peer, MessageType.CreateRoom, settings);
    }

    /// <summary>
    /// Callers have already made sure that the peer is in no room. The peer enters only once the
    /// directory has taken the new room, so a refusal here changes neither.
    /// </summary>
    private void TryCreate(RelayPeer peer, MessageType request, RoomSettings settings)
    {
        if (rooms.Count >= options.MaxRooms)
        {
            Refuse(peer, request, RefusalReason.TooManyRooms);
            return;
        }

        if (settings.MaxPlayers < 1 || settings.MaxPlayers > options.MaxPlayersPerRoom)
        {
            Refuse(peer, request, RefusalReason.InvalidOptions);
            return;
        }

        var name = settings.Name;
        // A name the client chose ends the loop at once, and a duplicate is left for TryAdd to
        // refuse. An empty name is replaced by a generated one until a free one turns up: if
        // "room-1" is taken, the next try is "room-2".
        while (name.Length == 0 || (settings.Name.Length == 0 && rooms.Find(name) is not null))
        {
            name = "room-" + (++generatedNames).ToString(CultureInfo.InvariantCulture);
        }

        // The room gets its own copies of the properties and lobby keys, compared ordinally, so
        // "a" and "A" are different keys.
        var room = new Room(name, peer.GameVersion, settings.MaxPlayers, settings.IsOpen, settings.IsVisible,
            new Dictionary<string, PropertyValue>(settings.Properties, StringComparer.Ordinal),
            new HashSet<string>(settings.LobbyKeys, StringComparer.Ordinal));
        if (!rooms.TryAdd(room))
        {
            Refuse(peer, request, RefusalReason.NameTaken);
            return;
        }

        log.Info($"{peer.Describe()} created room '{room.Name}'");
        Enter(peer, room, created: true);
    }

    private void JoinNamedRoom(RelayPeer peer, ref WireReader reader)
    {
        var name = reader.ReadText(WireLimits.MaxNameBytes);
        reader.ExpectEnd();
        // The order of the arms decides which reason is given. The first looks at the peer, not
        // the room, so a peer already in a room hears that even when the name is unknown; a room
        // both closed and full is reported as closed. Zero stands for no refusal.
        var reason = rooms.Find(name) switch
        {
            _ when peer.Room is not null => RefusalReason.AlreadyInRoom,
            null => RefusalReason.NoSuchRoom,
            { } r when !string.Equals(r.GameVersion, peer.GameVersion, StringComparison.Ordinal) => RefusalReason.GameVersionMismatch,
            { IsOpen: false } => RefusalReason.RoomClosed,
            { } r when r.IsFull || r.OutOfActors => RefusalReason.RoomFull,
            _ => (RefusalReason)0,
        };
        if (reason != 0)
        {
            Refuse(peer, MessageType.JoinRoom, reason);
            return;
        }

        // The lock is still held and nothing has changed since the first lookup, so this finds the
        // same room.
        Enter(peer, rooms.Find(name)!, created: false);
    }

    /// <summary>Puts the peer in the room, tells it everything about the room, and tells the others it came.</summary>
    private void Enter(RelayPeer peer, Room room, bool created)
    {
        // Add comes first because the message below reads the actor number, the master and the
        // player list from the state it leaves.
        room.Add(peer);
        peer.InLobby = false;

        writer.Begin(MessageType.JoinedRoom);
        writer.WriteText(room.Name, WireLimits.MaxNameBytes);
        writer.WriteBool(created);
        writer.WriteInt32(peer.Actor);
        writer.WriteInt32(room.MasterActor);
        writer.WriteByte((byte)room.MaxPlayers);
        writer.WriteBool(room.IsOpen);
        writer.WriteBool(room.IsVisible);
        PropertyCodec.WriteTable(writer, room.Properties);
        PropertyCodec.WriteKeys(writer, room.LobbyKeys);
        // Each count goes ahead of its entries and must match them, which holds because the lock
        // keeps the room unchanged meanwhile. The newcomer is in the list too.
        writer.WriteUInt16((ushort)room.Players.Count);
        foreach (var player in room.Players)
        {
            WritePlayer(player);
        }

        writer.WriteText(room.SceneName, WireLimits.MaxNameBytes);
        writer.WriteUInt16((ushort)room.Objects.Count);
        foreach (var roomObject in room.Objects.Values)
        {
            WriteObject(roomObject);
        }

        // The snapshot must go out before the writer is reused for the shorter notice to the
        // others.
        Send(peer);

        writer.Begin(MessageType.PlayerEntered);
        WritePlayer(peer);
        SendToRoom(room, except: peer);
    }

    /// <summary>
    /// JoinedRoom and PlayerEntered share this layout, so a change here alters both messages.
    /// </summary>
    private void WritePlayer(RelayPeer player)
    {
        writer.WriteInt32(player.Actor);
        writer.WriteText(player.Nickname, WireLimits.MaxNameBytes);
        PropertyCodec.WriteTextTable(writer, player.Properties);
    }

    private void LeaveRoom(RelayPeer peer)
    {
        if (peer.Room is null)
        {
            Refuse(peer, MessageType.LeaveRoom, RefusalReason.NotInRoom);
            return;
        }

        LeaveCurrentRoom(peer, tellLeaver: true);
    }

    /// <summary>Takes the peer out of its room: its objects go with it, the others learn who left and who is master now.</summary>
    private void LeaveCurrentRoom(RelayPeer peer, bool tellLeaver)
    {
        // Both callers check that the peer is in a room before they call.
        var room = peer.Room!;
        // The number is kept before Remove, since a peer outside a room has actor 0, and it is
        // needed to find the peer's objects and to say who left.
        var actor = peer.Actor;
        room.Remove(peer);
        // Identities are gathered first and removed afterwards, so the collection is not changed
        // while it is being walked. The others get no message per object; PlayerLeft is their only
        // sign that these are gone.
        scratchIdentities.Clear();
        foreach (var (identity, roomObject) in room.Objects)
        {
            if (roomObject.Owner == actor)
            {
                scratchIdentities.Add(identity);
            }
        }

        foreach (var identity in scratchIdentities)
        {
            room.Objects.Remove(identity);
        }

        if (room.Players.Count == 0)
        {
            // Dropping the empty room frees its name and its place under MaxRooms.
            rooms.Remove(room);
            log.Info($"room '{room.Name}' closed: the last player left");
        }
        else
        {
            writer.Begin(MessageType.PlayerLeft);
            writer.WriteInt32(actor);
            // Read after Remove, so if the master left this is already its successor.
            writer.WriteInt32(room.MasterActor);
            SendToRoom(room, except: null);
        }

        // On a disconnect there is no connection left to answer on, so that caller passes false.
        if (tellLeaver)
        {
            writer.Begin(MessageType.LeftRoom);
            Send(peer);
        }
    }

    private void SetRoomProperties(RelayPeer peer, ref WireReader reader, ReadOnlySpan<byte> message)
    {
        var start = reader.Position;
        var changes = PropertyCodec.ReadTable(ref reader);
        // The reader runs over this same message, so its positions are valid offsets into it.
        var table = message[start..reader.Position];
        reader.ExpectEnd();
        if (peer.Room is not { } room)
        {
            Refuse(peer, MessageType.SetRoomProperties, RefusalReason.NotInRoom);
            return;
        }

        // One restricted key refuses the whole change: a non-master sending "ti" with an
        // unrestricted key gets neither applied.
        if (peer.Actor != room.MasterActor && changes.Keys.Any(options.MasterOnlyRoomProperties.Contains))
        {
            Refuse(peer, MessageType.SetRoomProperties, RefusalReason.NotMaster);
            return;
        }

        if (room.Properties.Count + changes.Keys.Count(k => !room.Properties.ContainsKey(k)) > WireLimits.MaxPropertiesPerTable)
        {
            Refuse(peer, MessageType.SetRoomProperties, RefusalReason.TooManyProperties);
            return;
        }

        foreach (var (key, value) in changes)
        {
            room.Properties[key] = value;
        }

        // Everyone, the sender too, applies the change when it comes back, so every copy sees changes in one order.
        writer.Begin(MessageType.RoomPropertiesChanged);
        writer.WriteInt32(peer.Actor);
        writer.WriteBytes(table);
        SendToRoom(room, except: null);
    }

    /// <summary>
    /// Each setting has two bits: one says whether to change it, the other gives the new value.
    /// SetOpen with Visible closes the room, as Open is missing, and leaves visibility alone, as
    /// SetVisible is missing.
    /// </summary>
    private void SetRoomFlags(RelayPeer peer, ref WireReader reader)
    {
        var flags = (RoomFlags)reader.ReadByte();
        reader.ExpectEnd();
        if (MasterRoomOrRefuse(peer, MessageType.SetRoomFlags) is not { } room)
        {
            return;
        }

        if (flags.HasFlag(RoomFlags.SetOpen))
        {
            room.IsOpen = flags.HasFlag(RoomFlags.Open);
        }

        if (flags.HasFlag(RoomFlags.SetVisible))
        {
            room.IsVisible = flags.HasFlag(RoomFlags.Visible);
        }

        // Both current values are sent whichever was changed, so receivers need not know the
        // earlier state.
        writer.Begin(MessageType.RoomFlagsChanged);
        writer.WriteBool(room.IsOpen);
        writer.WriteBool(room.IsVisible);
        SendToRoom(room, except: null);
    }

    private void LoadScene(RelayPeer peer, ref WireReader reader)
    {
        var name = reader.ReadText(WireLimits.MaxNameBytes);
        reader.ExpectEnd();
        if (MasterRoomOrRefuse(peer, MessageType.LoadScene) is not { } room)
        {
            return;
        }

        // The name is kept so that Enter can give it to players who join later; the master is left
        // out of the broadcast because it made the request.
        room.SceneName = name;
        writer.Begin(MessageType.SceneLoadRequested);
        writer.WriteText(name, WireLimits.MaxNameBytes);
        SendToRoom(room, except: peer);
    }

    /// <summary>The peer's room when the peer is its master; otherwise the peer is told why not and null comes back.</summary>
    private Room? MasterRoomOrRefuse(RelayPeer peer, MessageType request)
    {
        // The refusal is already sent when null comes back, so callers just return.
        if (peer.Room is not { } room)
        {
            Refuse(peer, request, RefusalReason.NotInRoom);
            return null;
        }

        if (peer.Actor != room.MasterActor)
        {
            Refuse(peer, request, RefusalReason.NotMaster);
            return null;
        }

        return room;
    }
}
