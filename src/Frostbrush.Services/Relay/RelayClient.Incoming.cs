/*
 * Turns what the relay sends into changes of the client's room, players and objects, and into
 * events. A network callback parses the whole packet into an Action; PostFrom queues it to the
 * dispatcher, where it runs, waits in held while a scene loads, or is dropped if its connection is
 * no longer the current one. Clock pongs are the exception and are recorded straight from the
 * callback. Room, objects and owned are touched only in the posted actions, so a new message type
 * has to keep this split between reading and applying.
 */
using System.Net;
using System.Numerics;
using Frostbrush.Relay.Protocol;
using LiteNetLib;

namespace Frostbrush.Services.Relay;

/// <summary>Messages from the relay: read on the network thread, applied on the main thread in the order they came.</summary>
public sealed partial class RelayClient
{
    /// <summary>The first message on the connection, sent the moment it is there: the relay drops unconfirmed ones.</summary>
    private static ReadOnlySpan<byte> ConfirmConnection => [WireLimits.ProtocolVersion, (byte)MessageType.ConfirmConnection];

    /// <summary>
    /// Handles the answer that carries the connection token. The token is read before posting
    /// because the packet belongs to the library and is only lent to this callback.
    /// </summary>
    private void OnUnconnectedMessage(IPEndPoint remote, NetPacketReader packet, UnconnectedMessageType type)
    {
        ConnectionToken token;
        try
        {
            token = TokenMessages.ReadAnswer(packet.GetRemainingBytesSpan());
        }
        catch (MalformedMessageException)
        {
            // A datagram outside a connection can come from any sender and need not be an answer,
            // so one that cannot be read is ignored without a log entry.
            return;
        }

        // The library may reuse the endpoint object; keep a copy for the main thread.
        var from = new IPEndPoint(remote.Address, remote.Port);
        dispatcher.Post(() => ConnectWith(from, token));
    }

    private void OnPeerConnected(NetPeer peer)
    {
        peer.Send(ConfirmConnection, 0, DeliveryMethod.ReliableOrdered);
        if (!options.ManualNetworkUpdate)
        {
            // Wakes the library's update now, so the confirmation does not wait for its next tick;
            // with manual updates, whoever drives them sends it.
            manager.TriggerUpdate();
        }

        PostFrom(peer, OnConnected);
    }

    private void OnConnected()
    {
        State = RelayConnectionState.Connected;
        nextClockAt = 0;
        log?.Log($"Relay: connected to {options.Endpoint}");
        Connected?.Invoke();
    }

    private void OnPeerDisconnected(NetPeer peer, DisconnectInfo info)
    {
        // Read here rather than in the posted action, so only the finished notice crosses to the
        // main thread. Without data from the relay the reason is Unknown and the library's own
        // reason becomes the detail: a lost connection gives Unknown with "Timeout".
        var notice = info.AdditionalData is { AvailableBytes: > 0 } data
            ? CloseNotice.Read(data.GetRemainingBytesSpan())
            : new CloseNotice(CloseReason.Unknown, string.Empty);
        var detail = notice.Detail.Length > 0 ? notice.Detail : info.Reason.ToString();
        // Not holdable, so a disconnection takes effect even while a scene loads and overtakes the
        // messages waiting in held.
        PostFrom(peer, () =>
        {
            log?.LogWarning($"Relay: disconnected ({notice.Reason}): {detail}");
            EndConnection(new RelayDisconnection(notice.Reason, detail));
        });
    }

    private void OnNetworkReceive(NetPeer peer, NetPacketReader packet, byte channel, DeliveryMethod delivery)
    {
        // Taken before any parsing, so decoding time does not count into the clock measurement.
        var receivedAt = SharedClock.LocalSeconds;
        try
        {
            var reader = new WireReader(packet.GetRemainingBytesSpan());
            var type = reader.ReadHeader();
            // Recorded at once on this thread; no frame wait is involved, and neither the
            // current-connection check nor the scene hold applies.
            if (type == MessageType.ClockPong)
            {
                var sentAt = reader.ReadDouble();
                var relayTime = reader.ReadDouble();
                reader.ExpectEnd();
                Clock.Record(sentAt, relayTime, receivedAt);
                return;
            }

            var apply = Decode(type, ref reader);
            // Leftover bytes make the message malformed. As Decode has only built the action and
            // not run it, a message rejected here changes nothing.
            reader.ExpectEnd();
            // Poses are not part of the room's ordered stream; they are never held, only dropped when their object is unknown.
            PostFrom(peer, apply, holdable: type != MessageType.PosesReceived);
        }
        catch (MalformedMessageException e)
        {
            // Only this message is lost; the connection stays up and later packets are still read.
            PostFrom(peer, () => log?.LogError($"Relay: unreadable message from the relay: {e.Message}"));
        }
    }

    /// <summary>
    /// Runs <paramref name="action"/> on the main thread unless the connection it came from has since ended; a
    /// room message waits with the held ones while a scene loads.
    /// </summary>
    private void PostFrom(NetPeer peer, Action action, bool holdable = false) => dispatcher.Post(() =>
    {
        // Tested when the action runs, not when it is posted: the connection may end in between,
        // and an action from an earlier peer must not change the state of a newer connection.
        if (disposed || !ReferenceEquals(peer, server))
        {
            return;
        }

        if (holdable && IsHoldingMessages)
        {
            held.Enqueue(action);
        }
        else
        {
            action();
        }
    });

    /// <summary>
    /// Reads each field now and returns the work for later; a ref parameter cannot be captured by a
    /// lambda, so the actions hold only finished values. The reads must follow the order on the
    /// wire.
    /// </summary>
    private Action Decode(MessageType type, ref WireReader reader)
    {
        switch (type)
        {
            case MessageType.JoinedLobby:
            {
                // The value is not used, but it must be consumed or ExpectEnd would find it left
                // over and reject the message. The other bare reads below are there for the same
                // reason.
                reader.ReadInt32();
                return () =>
                {
                    InLobby = true;
                    JoinedLobby?.Invoke();
                };
            }

            case MessageType.JoinedRoom:
                return DecodeJoinedRoom(ref reader);
            case MessageType.Refused:
            {
                var request = (MessageType)reader.ReadByte();
                var reason = (RefusalReason)reader.ReadByte();
                var identity = reader.ReadInt32();
                return () => OnRefused(request, reason, identity);
            }

            case MessageType.PlayerEntered:
            {
                var player = ReadPlayer(ref reader);
                return () =>
                {
                    Room?.Add(player);
                    PlayerEntered?.Invoke(player);
                };
            }

            case MessageType.PlayerLeft:
            {
                var actor = reader.ReadInt32();
                var master = reader.ReadInt32();
                return () => OnPlayerLeft(actor, master);
            }

            case MessageType.PlayerPropertiesChanged:
            {
                var actor = reader.ReadInt32();
                var changes = PropertyCodec.ReadTextTable(ref reader);
                return () =>
                {
                    // A change for an actor not in the room is dropped without an event. Otherwise
                    // it is applied first, so handlers see the new values on the player.
                    if (Room?.Player(actor) is { } player)
                    {
                        player.Apply(changes);
                        PlayerPropertiesChanged?.Invoke(player, changes);
                    }
                };
            }

            case MessageType.RoomPropertiesChanged:
            {
                reader.ReadInt32();
                var changes = PropertyCodec.ReadTable(ref reader);
                return () =>
                {
                    if (Room is { } room)
                    {
                        room.Apply(changes);
                        RoomPropertiesChanged?.Invoke(changes);
                    }
                };
            }

            case MessageType.RoomFlagsChanged:
            {
                var open = reader.ReadBool();
                var visible = reader.ReadBool();
                return () =>
                {
                    if (Room is { } room)
                    {
                        (room.IsOpen, room.IsVisible) = (open, visible);
                        RoomFlagsChanged?.Invoke();
                    }
                };
            }

            case MessageType.SceneLoadRequested:
            {
                var scene = reader.ReadText(WireLimits.MaxNameBytes);
                return () => RequestSceneLoad(scene);
            }

            case MessageType.ObjectCreated:
            {
                var created = ReadObject(ref reader);
                return () =>
                {
                    if (Room is not null)
                    {
                        // An identity already known is overwritten, so the new object starts with
                        // an empty pose buffer.
                        objects[created.Identity] = created;
                        ObjectCreated?.Invoke(created);
                    }
                };
            }

            case MessageType.ObjectsDestroyed:
                reader.ReadInt32();
                return () => RemoveObjects(static _ => true);
            case MessageType.CallReceived:
            {
                var sender = reader.ReadInt32();
                var (identity, name, arguments) = CallCodec.ReadBody(ref reader);
                var call = new RemoteCall(sender, identity, name, arguments);
                return () =>
                {
                    if (Room is not null)
                    {
                        CallReceived?.Invoke(call);
                    }
                };
            }

            case MessageType.PosesReceived:
                return DecodePoses(ref reader);
            case MessageType.LeftRoom:
                return () =>
                {
                    ForgetRoom();
                    LeftRoom?.Invoke();
                };
            default:
                throw new MalformedMessageException($"{type} is not something the relay sends");
        }
    }

    /// <summary>
    /// Reads the full picture of the room a player joins: settings, players, current scene and
    /// existing objects. The action then rebuilds the client's state from it in one go.
    /// </summary>
    private Action DecodeJoinedRoom(ref WireReader reader)
    {
        var name = reader.ReadText(WireLimits.MaxNameBytes);
        var created = reader.ReadBool();
        var actor = reader.ReadInt32();
        var master = reader.ReadInt32();
        int maxPlayers = reader.ReadByte();
        var open = reader.ReadBool();
        var visible = reader.ReadBool();
        var properties = PropertyCodec.ReadTable(ref reader);
        var lobbyKeys = PropertyCodec.ReadKeys(ref reader);
        var players = new RelayPlayer[reader.ReadCount(byte.MaxValue)];
        for (var i = 0; i < players.Length; i++)
        {
            players[i] = ReadPlayer(ref reader);
        }

        var scene = reader.ReadText(WireLimits.MaxNameBytes);
        var existing = new NetworkObject[reader.ReadCount(ushort.MaxValue)];
        for (var i = 0; i < existing.Length; i++)
        {
            existing[i] = ReadObject(ref reader);
        }

        return () =>
        {
            // The previous room's state is cleared before the new one is filled in. Room and
            // LocalActor are both set before JoinedRoom is raised, so its handlers find the
            // complete player list.
            ForgetRoom();
            var room = new RelayRoom(name, maxPlayers, open, visible, properties, lobbyKeys) { MasterActor = master };
            foreach (var player in players)
            {
                room.Add(player);
            }

            Room = room;
            LocalActor = actor;
            InLobby = false;
            nextSequence = 1;
            log?.Log($"Relay: joined room '{name}' as actor {actor}");
            JoinedRoom?.Invoke(created);
            foreach (var roomObject in existing)
            {
                // Objects are added one at a time, each just before its own event, so a handler
                // for the first does not yet find the later ones in objects.
                objects[roomObject.Identity] = roomObject;
                ObjectCreated?.Invoke(roomObject);
            }

            // Comes last so that the existing objects are announced before the hold begins;
            // messages after this snapshot then wait. An empty name asks for no scene and starts
            // no hold.
            if (scene.Length > 0)
            {
                RequestSceneLoad(scene);
            }
        };
    }

    private Action DecodePoses(ref WireReader reader)
    {
        reader.ReadInt32();
        var sentAt = reader.ReadDouble();
        var samples = new PoseSample[reader.ReadByte()];
        for (var i = 0; i < samples.Length; i++)
        {
            // C# evaluates arguments from left to right, so their order here is also the order of
            // the reads; ReadPlayer relies on the same rule.
            samples[i] = new PoseSample(reader.ReadInt32(), reader.ReadVector3(), reader.ReadQuaternion());
        }

        return () =>
        {
            // A send time of zero or less counts as absent, and the shared clock at the moment of
            // applying is used for all samples in the message.
            var time = sentAt > 0 ? sentAt : ServerTime;
            foreach (var sample in samples)
            {
                if (objects.TryGetValue(sample.Identity, out var target) && !target.IsMine)
                {
                    target.Poses.Add(time, sample.Position, sample.Rotation);
                    // Counts samples handed to the buffer, even those it ignores: after one at
                    // 10.0, a second at 10.0 is counted but not stored.
                    ReceivedPoseSamples++;
                }
                else
                {
                    DroppedPoseSamples++;
                }
            }
        };
    }

    private static RelayPlayer ReadPlayer(ref WireReader reader) =>
        new(reader.ReadInt32(), reader.ReadText(WireLimits.MaxNameBytes), PropertyCodec.ReadTextTable(ref reader));

    private static NetworkObject ReadObject(ref WireReader reader)
    {
        // The owner comes before the identity on the wire, the reverse of the constructor's order,
        // so both go through locals.
        var owner = reader.ReadInt32();
        var identity = reader.ReadInt32();
        var template = reader.ReadText(WireLimits.MaxNameBytes);
        Vector3 position = reader.ReadVector3();
        Quaternion rotation = reader.ReadQuaternion();
        return new NetworkObject(identity, owner, template, position, rotation, isMine: false);
    }

    private void RequestSceneLoad(string scene)
    {
        // Set before the event: if a handler ended the hold during the event, setting it
        // afterwards would switch it back on.
        IsHoldingMessages = true;
        log?.Log($"Relay: the room loads scene '{scene}'");
        SceneLoadRequested?.Invoke(scene);
    }

    private void OnRefused(MessageType request, RefusalReason reason, int identity)
    {
        log?.LogWarning($"Relay: {request} refused: {reason}");
        switch (request)
        {
            case MessageType.JoinRandomRoom:
                JoinRandomFailed?.Invoke(reason);
                break;
            case MessageType.CreateRoom or MessageType.JoinRandomOrCreateRoom:
                CreateRoomFailed?.Invoke(reason);
                break;
            case MessageType.JoinRoom:
                JoinRoomFailed?.Invoke(reason);
                break;
            case MessageType.CreateObject:
                // Takes back an object the client already lists under the refused identity.
                // ObjectsRemoved is therefore raised before Refused.
                RemoveObjects(o => o.Identity == identity);
                break;
        }

        Refused?.Invoke(request, reason, identity);
    }

    /// <summary>
    /// Applies a departure and the master that follows from it. If master 1 leaves and 2 takes
    /// over, the events are ObjectsRemoved (if 1 owned any), PlayerLeft for 1, then
    /// MasterClientSwitched for 2. ObjectsRemoved still sees the old MasterActor; the other two see
    /// the new one.
    /// </summary>
    private void OnPlayerLeft(int actor, int master)
    {
        if (Room is not { } room)
        {
            return;
        }

        var left = room.Remove(actor);
        RemoveObjects(o => o.Owner == actor);
        var masterChanged = room.MasterActor != master;
        room.MasterActor = master;
        if (left is not null)
        {
            PlayerLeft?.Invoke(left);
        }

        // A new master who is not in the player list is stored but not announced.
        if (masterChanged && room.Player(master) is { } newMaster)
        {
            MasterClientSwitched?.Invoke(newMaster);
        }
    }

    /// <summary>
    /// Collects the matches first, as the same list serves for the removal and for the event. With
    /// no match, no list is created and no event is raised.
    /// </summary>
    private void RemoveObjects(Func<NetworkObject, bool> which)
    {
        List<int>? removed = null;
        foreach (var (identity, candidate) in objects)
        {
            if (which(candidate))
            {
                (removed ??= []).Add(identity);
            }
        }

        if (removed is null)
        {
            return;
        }

        foreach (var identity in removed)
        {
            objects.Remove(identity);
        }

        // Drops from owned whatever is no longer in objects, so it must run after the removal;
        // doing it before the event lets handlers see both collections in agreement.
        owned.RemoveAll(o => !objects.ContainsKey(o.Identity));
        ObjectsRemoved?.Invoke(removed);
    }
}
