/*
 * Feeds fuzzed bytes to the relay's protocol readers and turns what happens into an Outcome.
 * FeedAsync picks a reader by the sample's kind: hello, close notice or message. A message goes
 * through RelayMessageLayout first, and a call that passes is read again as its receivers would
 * read it. BuildSamples supplies well-formed inputs made with the protocol's own writers, and
 * their field order has to match what RelayMessageLayout reads.
 */
using System.Numerics;
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Fuzz.Targets;

/// <summary>
/// The relay's readers: connection requests, every message a client sends, and close notices. A refusal is the
/// protocol's <see cref="MalformedMessageException"/> (a close notice is never refused: it reads as Unknown); a
/// call the relay passes on must be one its receivers can read.
/// </summary>
internal sealed class RelayTarget : IFuzzTarget
{
    private const string HelloKind = "hello";
    private const string MessageKind = "message";
    private const string CloseKind = "close";

    public string Name => "relay";

    public IReadOnlyList<Sample> Samples { get; } = BuildSamples();

    /// <summary>
    /// Runs synchronously: the reader has finished before the task exists, so an exception that is
    /// not caught below leaves FeedAsync itself and is not stored in the task. A kind other than
    /// hello or close is read as a message.
    /// </summary>
    public Task<Outcome> FeedAsync(string kind, byte[] input) => Task.FromResult(kind switch
    {
        HelloKind => Hello(input),
        CloseKind => Close(input),
        _ => Message(input),
    });

    public ValueTask DisposeAsync() => ValueTask.CompletedTask;

    private static Outcome Hello(byte[] input)
    {
        try
        {
            // A hello that parses but has an empty game version also counts as rejected.
            return ClientHello.Read(input).GameVersion.Length == 0 ? Outcome.Rejected : Outcome.Accepted;
        }
        catch (MalformedMessageException)
        {
            return Outcome.Rejected;
        }
    }

    private static Outcome Close(byte[] input)
    {
        // No catch here, since a notice is meant to read without throwing. Bytes it can't make out
        // are recognised by Unknown with no detail; Unknown with some detail, or a known reason
        // with none, is accepted.
        var notice = CloseNotice.Read(input);
        return notice.Reason == CloseReason.Unknown && notice.Detail.Length == 0 ? Outcome.Rejected : Outcome.Accepted;
    }

    private static Outcome Message(byte[] input)
    {
        int? callBody;
        try
        {
            callBody = RelayMessageLayout.Read(input);
        }
        catch (MalformedMessageException)
        {
            return Outcome.Rejected;
        }

        // Null means the message is not a call, and passing the layout was the whole test.
        if (callBody is not { } start)
        {
            return Outcome.Accepted;
        }

        // The relay only checks a call; its receivers read it whole, and must take what it let through.
        try
        {
            // The offset counts from the start of the whole input, header included, because Read
            // was given the full array.
            var reader = new WireReader(input.AsSpan(start));
            CallCodec.ReadBody(ref reader);
            reader.ExpectEnd();
            return Outcome.Accepted;
        }
        catch (MalformedMessageException e)
        {
            // The same exception that means a plain refusal above is a finding here: the layout
            // check has already let this call through.
            return Outcome.Escape($"the relay passes on a call its receivers refuse: {e.Message}");
        }
    }

    private static List<Sample> BuildSamples()
    {
        var writer = new WireWriter();
        var samples = new List<Sample>();

        // Copies what the writer holds at this moment, as the one writer is reused for every
        // sample. Call it only once a message is complete, and start the next with Begin, BeginRaw
        // or ClientHello.Write so that it doesn't run on from the last.
        void Add(string kind) => samples.Add(new Sample(kind, SampleFormat.Wire, writer.Written.ToArray()));

        var player = new Dictionary<string, string> { ["skin"] = "3", ["name"] = "Zoë", ["level"] = "12" };
        // A text, a whole number and a fraction, so the table holds values of different types.
        var filter = new Dictionary<string, PropertyValue> { ["mode"] = "duel", ["arena"] = 1, ["v"] = 2.5 };
        var settings = new RoomSettings("rink-7", 2, true, true, filter, ["mode", "arena"]);

        // A token as the relay hands them out: its window and a keyed hash the fuzzer can only pass on.
        var token = new ConnectionToken(5_812_345, Enumerable.Range(1, ConnectionToken.HashBytes).Select(b => (byte)(b * 37)).ToArray());
        new ClientHello(token, "1.4.2", "Zoë", player).Write(writer);
        Add(HelloKind);
        // Empty name and no properties, but still a version: without one, Hello would report this
        // sample as rejected.
        new ClientHello(token, "1.4.2", "", new Dictionary<string, string>()).Write(writer);
        Add(HelloKind);

        // ToBytes already yields the whole notice, so it is written raw, without a message type in
        // front.
        writer.BeginRaw().WriteBytes(new CloseNotice(CloseReason.ServerFull, "the relay is full").ToBytes());
        Add(CloseKind);

        writer.Begin(MessageType.JoinLobby);
        Add(MessageKind);
        writer.Begin(MessageType.SetPlayerProperties);
        PropertyCodec.WriteTextTable(writer, player);
        Add(MessageKind);
        writer.Begin(MessageType.JoinRandomRoom);
        writer.WriteByte(2);
        PropertyCodec.WriteTable(writer, filter);
        Add(MessageKind);
        writer.Begin(MessageType.JoinRandomOrCreateRoom);
        writer.WriteByte(2);
        PropertyCodec.WriteTable(writer, filter);
        settings.Write(writer);
        Add(MessageKind);
        writer.Begin(MessageType.CreateRoom);
        settings.Write(writer);
        Add(MessageKind);
        writer.Begin(MessageType.JoinRoom);
        writer.WriteText("rink-7", WireLimits.MaxNameBytes);
        Add(MessageKind);
        writer.Begin(MessageType.LeaveRoom);
        Add(MessageKind);
        writer.Begin(MessageType.SetRoomProperties);
        PropertyCodec.WriteTable(writer, new Dictionary<string, PropertyValue> { ["score"] = 1200, ["state"] = "playing" });
        Add(MessageKind);
        writer.Begin(MessageType.SetRoomFlags);
        writer.WriteByte((byte)(RoomFlags.SetOpen | RoomFlags.SetVisible | RoomFlags.Visible));
        Add(MessageKind);
        writer.Begin(MessageType.LoadScene);
        writer.WriteText("DuelRink", WireLimits.MaxNameBytes);
        Add(MessageKind);
        writer.Begin(MessageType.CreateObject);
        // Identity, name, position, rotation: the order in which the CreateObject case reads them.
        writer.WriteInt32(NetworkIdentity.Create(1, 1));
        writer.WriteText("Glacero", WireLimits.MaxNameBytes);
        writer.WriteVector3(new Vector3(-22f, 0f, 1.5f));
        writer.WriteQuaternion(Quaternion.CreateFromYawPitchRoll(0.5f, 0f, 0f));
        Add(MessageKind);
        writer.Begin(MessageType.DestroyAllObjects);
        Add(MessageKind);
        writer.Begin(MessageType.Call);
        // Seven arguments of seven different types, the last an array of three vectors, so one
        // sample takes ReadBody through many kinds of value.
        CallCodec.WriteBody(writer, NetworkIdentity.Create(1, 1), "OnDuelScore",
            [7, 0.25f, 1.0 / 3, true, "Zoë", new Vector3(1f, 2f, 3f), new[] { Vector3.Zero, Vector3.UnitX, new Vector3(-4f, 0f, 9.5f) }]);
        Add(MessageKind);
        writer.Begin(MessageType.Call);
        // The smallest call: an empty argument list.
        CallCodec.WriteBody(writer, 42, "Ready", []);
        Add(MessageKind);
        writer.Begin(MessageType.Poses);
        writer.WriteDouble(1234.5);
        // Must equal the number of poses the loop writes. With a third pose, the layout would stop
        // after two and ExpectEnd would refuse the rest.
        writer.WriteByte(2);
        for (var i = 1; i <= 2; i++)
        {
            writer.WriteInt32(NetworkIdentity.Create(1, i));
            writer.WriteVector3(new Vector3(i, 0f, -i));
            writer.WriteQuaternion(Quaternion.Identity);
        }

        Add(MessageKind);
        writer.Begin(MessageType.ClockPing);
        writer.WriteDouble(98.25);
        Add(MessageKind);
        return samples;
    }
}
