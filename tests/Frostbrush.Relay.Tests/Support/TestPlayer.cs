/*
 * Drives one relay client on the test's own thread and turns what it reports into short text lines
 * that a test can compare. The constructor subscribes to the client's events before any connection
 * is made, so nothing from the handshake is missed. Control comes from Pump, which the fixture's
 * wait loop calls for each player; the handlers then fill the lists the tests read.
 */
using Frostbrush.Engine;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;

namespace Frostbrush.Relay.Tests.Support;

/// <summary>A relay client with its own dispatcher and log, recording what it was told as short lines in order.</summary>
internal sealed class TestPlayer : IDisposable
{
    public TestPlayer(string name, RelayEndpoint endpoint)
    {
        Name = name;
        Log = new CapturingLogSink();
        drainLog = new DebugLog(Log);
        // Dispatcher can be used here because property initializers run before the constructor
        // body, whereas Log has to be assigned first.
        Client = new RelayClient(new RelayClientOptions { Endpoint = endpoint }, Dispatcher, new DebugLog(Log)) { Nickname = name };
        Client.Connected += () => Events.Add("connected");
        Client.Disconnected += d => { Events.Add($"disconnected {d.Reason}"); LastDisconnection = d; };
        Client.JoinedRoom += created => Events.Add(created ? "created room" : "joined room");
        Client.JoinRandomFailed += r => Events.Add($"random join failed {r}");
        Client.CreateRoomFailed += r => Events.Add($"create failed {r}");
        Client.JoinRoomFailed += r => Events.Add($"join failed {r}");
        Client.Refused += (request, reason, _) => Refusals.Add((request, reason));
        Client.PlayerEntered += p => Events.Add($"entered {p.Actor}");
        Client.PlayerLeft += p => Events.Add($"left {p.Actor}");
        Client.MasterClientSwitched += p => Events.Add($"master {p.Actor}");
        Client.RoomPropertiesChanged += changes => Events.Add("room " + string.Join(",", changes.Select(c => $"{c.Key}={c.Value}:{c.Value.Kind}")));
        Client.PlayerPropertiesChanged += (p, changes) => Events.Add($"player {p.Actor} " + string.Join(",", changes.Select(c => $"{c.Key}={c.Value}")));
        Client.RoomFlagsChanged += () => Events.Add("flags");
        Client.SceneLoadRequested += scene => Events.Add($"load {scene}");
        Client.ObjectCreated += o => Events.Add($"object {o.Identity} {o.Template} owner {o.Owner}");
        Client.ObjectsRemoved += ids => Events.Add($"removed {ids.Count}");
        // A call is recorded twice, whole in Calls and as text in Events. RelayFixture.Barrier
        // removes its marker from both and finds the text by its "call " prefix, so the two
        // formats must change together.
        Client.CallReceived += call =>
        {
            Calls.Add(call);
            Events.Add($"call {call.Name} from {call.Sender}");
        };
    }

    private readonly DebugLog drainLog;

    public string Name { get; }

    public MainThreadDispatcher Dispatcher { get; } = new();

    public CapturingLogSink Log { get; }

    public RelayClient Client { get; }

    public List<string> Events { get; } = [];

    public List<RemoteCall> Calls { get; } = [];

    public List<(MessageType Request, RefusalReason Reason)> Refusals { get; } = [];

    public RelayDisconnection? LastDisconnection { get; private set; }

    public void Pump()
    {
        // Ticking before draining lets work that the tick posts to the dispatcher run in the same
        // pump.
        Client.Tick();
        Dispatcher.Drain(drainLog);
    }

    public void Dispose() => Client.Dispose();
}
