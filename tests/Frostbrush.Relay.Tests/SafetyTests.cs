/*
 * Sends the relay requests it must refuse and messages it must not accept, and checks that the
 * rest of the room is unharmed. Requests a normal client can make go through the fixture's players
 * and end in a refusal. Bytes such a client would not produce are built with WireWriter and sent
 * by a RawPeer, which JoinRaw first brings into the host's room. Broken, forged or flooding
 * traffic costs that peer its connection, with a reason on its side and "left 2" on the host's,
 * while a foreign pose is only dropped. AssertStillPlaying then proves that the room still takes
 * players and changes.
 */
using System.Numerics;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;
using Frostbrush.Services.Relay;
using LiteNetLib;

namespace Frostbrush.Relay.Tests;

/// <summary>What a broken or hostile peer sends is refused or closes that peer alone; the others play on.</summary>
public class SafetyTests
{
    [Fact]
    public void A_call_through_another_players_object_is_refused_and_never_reaches_anyone()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        var puck = host.Client.CreateObject("PuckNet", Vector3.Zero, Quaternion.Identity)!;
        // The guest must know the puck before it calls through it, so that the case is a known
        // object with another owner.
        relay.WaitFor(() => guest.Client.Objects.ContainsKey(puck.Identity), "the puck");

        guest.Client.Call(puck.Identity, "RespawnPuck", CallTarget.Others, puck.Identity, Vector3.One);
        // This identity lies in the guest's own block (actor 2) but was never created, which gives
        // UnknownObject where the host's puck gives NotOwner.
        guest.Client.Call(NetworkIdentity.Create(2, 99), "RespawnPuck", CallTarget.Others, 0, Vector3.One);
        relay.WaitFor(() => guest.Refusals.Count == 2, "the refusals");
        relay.Barrier(guest, host);

        Assert.Equal([(MessageType.Call, RefusalReason.NotOwner), (MessageType.Call, RefusalReason.UnknownObject)], guest.Refusals);
        Assert.Empty(host.Calls);
    }

    [Fact]
    public void Objects_may_only_be_created_with_identities_of_the_creators_own_block()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var raw = JoinRaw(relay, host);

        // Tried in order: an identity from the host's block, a bare 42, one from the sender's own
        // block, and that same one again. The two foreign ones go first, so one wrongly taken
        // would turn up as a key other than actor 2's.
        foreach (var identity in new[] { NetworkIdentity.Create(1, 5), 42, NetworkIdentity.Create(2, 1), NetworkIdentity.Create(2, 1) })
        {
            var writer = new WireWriter().Begin(MessageType.CreateObject);
            writer.WriteInt32(identity);
            writer.WriteText("PuckNet", WireLimits.MaxNameBytes);
            writer.WriteVector3(Vector3.Zero);
            writer.WriteQuaternion(Quaternion.Identity);
            raw.Send(writer.Written);
        }

        relay.WaitFor(() => host.Client.Objects.Count == 1, "the one good creation");
        Assert.Equal(NetworkIdentity.Create(2, 1), host.Client.Objects.Keys.Single());
    }

    [Fact]
    public void The_relay_stamps_the_sender_and_a_peer_claiming_to_be_the_relay_is_closed()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var raw = JoinRaw(relay, host);

        // A call as clients send it: the relay puts the true sender, actor 2, in front.
        var call = new WireWriter().Begin(MessageType.Call);
        CallCodec.WriteBody(call, 1, "SyncBonusScore", [500]);
        raw.Send(call.Written);
        relay.WaitFor(() => host.Calls.Count == 1, "the honest call");
        Assert.Equal(2, host.Calls[0].Sender);

        // The relay's own message type with a made-up sender is not something a client may send.
        var forged = new WireWriter().Begin(MessageType.CallReceived);
        forged.WriteInt32(1);
        CallCodec.WriteBody(forged, 1, "SyncBonusScore", [99999]);
        raw.Send(forged.Written);

        // Closing shows on two sides at different moments: the forger gets its reason, the host
        // gets "left 2". Both are needed before the call count is final.
        relay.WaitFor(() => raw.Closed is not null && host.Events.Contains("left 2"), "the forger to be closed");
        Assert.Equal(CloseReason.MalformedMessage, raw.Closed!.Value.Reason);
        Assert.Single(host.Calls);
        Assert.Contains(relay.Log.Lines, l => l.StartsWith("warn closing peer", StringComparison.Ordinal) && l.Contains("CallReceived", StringComparison.Ordinal));
    }

    [Fact]
    public void Poses_of_objects_the_sender_does_not_own_are_dropped()
    {
        using var relay = new RelayFixture();
        // Three places are needed: the host is actor 1, the raw peer 2 and the watcher 3. The
        // watcher stands apart from both owner and forger, so it shows what the relay passes on.
        var host = relay.Host("host", maxPlayers: 3);
        var raw = JoinRaw(relay, host);
        var watcher = relay.Join("watcher", host);
        var machine = host.Client.CreateObject("Glacero", Vector3.Zero, Quaternion.Identity)!;
        relay.WaitFor(() => watcher.Client.Objects.ContainsKey(machine.Identity), "the machine");

        // The body is a time, a count byte, and then identity, position and rotation for each
        // pose. Time and layout are valid, which leaves ownership as the one thing wrong.
        var poses = new WireWriter().Begin(MessageType.Poses);
        poses.WriteDouble(relay.Server.Clock.Now);
        poses.WriteByte(1);
        poses.WriteInt32(machine.Identity);
        poses.WriteVector3(new Vector3(50, 0, 50));
        poses.WriteQuaternion(Quaternion.Identity);
        // Sequenced delivery may lose packets, so the pose is sent ten times to make it likely
        // that at least one reaches the relay.
        for (var i = 0; i < 10; i++)
        {
            raw.Send(poses.Written, DeliveryMethod.Sequenced);
        }

        // The owner's pose shows that poses do get through to the watcher; without it the check
        // below could pass because nothing was delivered.
        host.Client.SetOwnedPose(machine.Identity, Vector3.One, Quaternion.Identity);
        relay.WaitFor(() => watcher.Client.ReceivedPoseSamples > 0, "the owner's poses");
        relay.Barrier(host, watcher);
        Assert.True(watcher.Client.TryGetPose(machine.Identity, out var seen, out _));
        Assert.NotEqual(new Vector3(50, 0, 50), seen);
        // A pose for a foreign object is well formed, so it is ignored and does not cost the
        // sender its connection.
        Assert.True(raw.IsConnected);
    }

    /// <summary>
    /// A message starts with the version byte and the type byte, then its body. A text has a
    /// two-byte length, low byte first: 0xff, 0x00 announces 255 bytes where one follows, and 2, 0
    /// announces two, of which 0xc3 opens a UTF-8 sequence that 0x28 cannot continue. JoinLobby has
    /// no body, so one extra zero is already too much. The last row is a correct JoinLobby, wrong
    /// only in its delivery method.
    /// </summary>
    public static TheoryData<string, byte[], DeliveryMethod> BrokenMessages => new()
    {
        { "random bytes", [0x13, 0x37, 0xde, 0xad, 0xbe, 0xef], DeliveryMethod.ReliableOrdered },
        { "header only", [WireLimits.ProtocolVersion], DeliveryMethod.ReliableOrdered },
        { "another protocol version", [9, (byte)MessageType.JoinLobby], DeliveryMethod.ReliableOrdered },
        { "unknown type", [WireLimits.ProtocolVersion, 200], DeliveryMethod.ReliableOrdered },
        { "cut short", Truncated(), DeliveryMethod.ReliableOrdered },
        { "bytes left over", [WireLimits.ProtocolVersion, (byte)MessageType.JoinLobby, 0], DeliveryMethod.ReliableOrdered },
        { "a text past its end", [WireLimits.ProtocolVersion, (byte)MessageType.JoinRoom, 0xff, 0x00, 65], DeliveryMethod.ReliableOrdered },
        { "not UTF-8", [WireLimits.ProtocolVersion, (byte)MessageType.JoinRoom, 2, 0, 0xc3, 0x28], DeliveryMethod.ReliableOrdered },
        { "a position that is not a number", NotANumber(), DeliveryMethod.ReliableOrdered },
        { "oversize", Oversize(), DeliveryMethod.ReliableOrdered },
        { "room traffic off its stream", [WireLimits.ProtocolVersion, (byte)MessageType.JoinLobby], DeliveryMethod.Unreliable },
    };

    /// <summary>
    /// The first argument only names the case, in the test's title and in the message of a wait
    /// that fails.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenMessages))]
    public void A_malformed_message_closes_only_its_senders_connection_with_a_logged_reason(string what, byte[] message, DeliveryMethod delivery)
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var raw = JoinRaw(relay, host);

        raw.Send(message, delivery);
        relay.WaitFor(() => raw.Closed is not null && host.Events.Contains("left 2"), $"the peer sending {what} to be closed");

        Assert.Equal(CloseReason.MalformedMessage, raw.Closed!.Value.Reason);
        Assert.Contains(relay.Log.Lines, l => l.StartsWith("warn closing peer", StringComparison.Ordinal) && l.Contains("malformed", StringComparison.Ordinal));
        AssertStillPlaying(relay, host);
    }

    [Fact]
    public void A_flooding_peer_is_cut_off_and_the_room_gets_only_what_the_rate_allows()
    {
        // Low limits, so that 3000 calls sent in a tight loop are sure to pass both the rate and
        // the tolerance.
        var options = new RelayOptions { ReliableRate = new RateLimit(50, 100), FloodTolerance = 100 };
        using var relay = new RelayFixture(options);
        var host = relay.Host("host");
        var raw = JoinRaw(relay, host);

        var call = new WireWriter().Begin(MessageType.Call);
        CallCodec.WriteBody(call, 1, "SyncBonusScore", [1]);
        for (var i = 0; i < 3000; i++)
        {
            raw.Send(call.Written);
        }

        relay.WaitFor(() => raw.Closed is not null && host.Events.Contains("left 2"), "the flood to be cut off");
        Assert.Equal(CloseReason.RateLimited, raw.Closed!.Value.Reason);
        // How many calls get through depends on timing, so the range is wide: at least one was
        // relayed before the cut, and no more than a third of those sent.
        Assert.InRange(host.Calls.Count, 1, 1000);
        AssertStillPlaying(relay, host);
    }

    /// <summary>
    /// Shows the room working from end to end: the host is connected, a newcomer can join, and a
    /// change by the host reaches that newcomer. Callers first wait for "left 2", so the closed
    /// peer is out of the room by then.
    /// </summary>
    private static TestPlayer AssertStillPlaying(RelayFixture relay, TestPlayer host)
    {
        Assert.True(host.Client.IsConnected);
        var guest = relay.Join("another", host);
        host.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["st"] = 1.5 });
        relay.WaitFor(() => guest.Events.Contains("room st=1.5:Double"), "the room to work on");
        return guest;
    }

    /// <summary>
    /// Joins by hand-written message, since a RawPeer has no client logic of its own. The room name
    /// is taken from the host, which must therefore be in a room already.
    /// </summary>
    private static RawPeer JoinRaw(RelayFixture relay, TestPlayer host)
    {
        var raw = relay.Raw();
        var join = new WireWriter().Begin(MessageType.JoinRoom);
        join.WriteText(host.Client.Room!.Name, WireLimits.MaxNameBytes);
        raw.Send(join.Written);
        // With the host alone PlayerCount is 1, so the raw peer is awaited as actor 2. The tests
        // count on that number in NetworkIdentity.Create(2, ...) and "left 2".
        var actor = host.Client.Room.PlayerCount + 1;
        // Waits for both ends, so that a test neither sends before the peer is in the room nor
        // misses its entry at the host.
        relay.WaitFor(() => raw.HasReceived(MessageType.JoinedRoom) && host.Events.Contains($"entered {actor}"), "the raw peer to join");
        return raw;
    }

    /// <summary>
    /// Takes a valid CreateRoom message and drops the last three bytes. Header and opening fields
    /// stay readable, and the reader runs out of data inside the body.
    /// </summary>
    private static byte[] Truncated()
    {
        var writer = new WireWriter().Begin(MessageType.CreateRoom);
        RelayFixture.TierRoom("Room 1", 0).Write(writer);
        return writer.Written[..^3].ToArray();
    }

    /// <summary>
    /// The identity is a free one from actor 2's own block and the other fields are valid, so NaN
    /// is the sole fault. A foreign identity could be refused for itself and hide what is being
    /// tested.
    /// </summary>
    private static byte[] NotANumber()
    {
        var writer = new WireWriter().Begin(MessageType.CreateObject);
        writer.WriteInt32(NetworkIdentity.Create(2, 1));
        writer.WriteText("PuckNet", WireLimits.MaxNameBytes);
        writer.WriteVector3(new Vector3(float.NaN, 0, 0));
        writer.WriteQuaternion(Quaternion.Identity);
        return writer.Written.ToArray();
    }

    /// <summary>
    /// Each array is just at its own length limit, so neither is too long by itself; it is the two
    /// together that make the message too big.
    /// </summary>
    private static byte[] Oversize()
    {
        var writer = new WireWriter().Begin(MessageType.Call);
        CallCodec.WriteBody(writer, 1, "SyncGeneratedPoints", [new Vector3[WireLimits.MaxVectorArrayLength], new Vector3[WireLimits.MaxVectorArrayLength]]);
        return writer.Written.ToArray();
    }
}
