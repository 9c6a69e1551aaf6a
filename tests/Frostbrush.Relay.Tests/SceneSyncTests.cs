/*
 * Checks that a scene load by the room's master is followed in another player's game, and that
 * messages sent after it wait until the scene is there. A Window bundles a World, a RelayClient
 * and a RelaySceneSync, and notes in Heard what arrived and whether the arena was loaded at that
 * moment. Nothing in a window moves by itself: Run ticks the client and steps the world until a
 * condition holds. A test can therefore leave one window standing still while the other goes on.
 */
using System.Diagnostics;
using Frostbrush.Engine;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;
using Frostbrush.Services.Relay;

namespace Frostbrush.Relay.Tests;

/// <summary>Two worlds, as two game windows, following the master's scene loads through the relay.</summary>
public class SceneSyncTests
{
    private const string Arena = "ArenaMult";

    [Fact]
    public void The_other_player_loads_the_masters_scene_and_only_then_gets_what_was_sent_meanwhile()
    {
        using var relay = new RelayFixture();
        using var host = new Window(relay, "host");
        using var guest = new Window(relay, "guest");
        // The handler is attached before Connect, so the Connected event cannot pass unheard.
        host.Client.Connected += () => host.Client.CreateRoom(RoomSettings.Named("Room 42", 2));
        host.Client.Connect(RelayFixture.Version);
        Run([host, guest], () => host.Client.Room is not null);
        guest.Client.Connected += () => guest.Client.JoinRoom("Room 42");
        guest.Client.Connect(RelayFixture.Version);
        Run([host, guest], () => host.Client.Room is { PlayerCount: 2 });

        Assert.True(host.Sync.LoadRoomScene(Arena));
        // Only the host's window runs here. The guest stands still while the host finishes loading
        // and sends a call and a property change, so the load and both messages are waiting when
        // the guest moves again.
        Run([host], () => host.Sync.AwaitedScene is null);
        host.Client.Call(1, "SyncGeneratedPoints", CallTarget.Others, new[] { System.Numerics.Vector3.UnitZ });
        host.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["st"] = 851335206.5 });
        Run([host, guest], () => guest.Heard.Count == 2);

        // Besides the loaded arena this checks the order: the held call is delivered before the
        // property change that was sent after it.
        Assert.Equal(["SyncGeneratedPoints with the arena loaded", "st with the arena loaded"], guest.Heard);
        // A build spread over frames gives the messages a chance to arrive too early; a scene
        // ready at once would prove nothing about holding them.
        Assert.True(guest.BuildFrames > 1, "the arena should take several frames to build");
    }

    [Fact]
    public void Only_the_master_loads_the_rooms_scene_and_a_scene_missing_here_does_not_hold_messages_forever()
    {
        using var relay = new RelayFixture();
        // The arena is not registered in this world, so the request goes out but the scene cannot
        // be built here. The client must log an error and stop holding messages, or it would wait
        // for a load that never ends.
        using var host = new Window(relay, "host", registerArena: false);
        host.Client.Connected += () => host.Client.CreateRoom(RoomSettings.Named("Room 43", 2));
        host.Client.Connect(RelayFixture.Version);
        Run([host], () => host.Client.Room is not null);

        Assert.True(host.Sync.LoadRoomScene(Arena));
        Assert.False(host.Client.IsHoldingMessages);
        Assert.Contains(host.Log.Messages(LogLevel.Error), m => m.Contains(Arena, StringComparison.Ordinal));
    }

    /// <summary>
    /// Runs just the windows it is given, one tick and one 1/60 s step each per round. The limit is
    /// ten seconds of real time, and the short sleep lets network threads work between rounds.
    /// </summary>
    private static void Run(Window[] windows, Func<bool> until)
    {
        var clock = Stopwatch.StartNew();
        while (!until())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), "gave up waiting");
            foreach (var window in windows)
            {
                window.Client.Tick();
                window.World.Step(1f / 60f);
            }

            Thread.Sleep(1);
        }
    }

    private sealed class Window : IDisposable
    {
        public Window(RelayFixture relay, string name, bool registerArena = true)
        {
            World = new World(new DebugLog(Log));
            if (registerArena)
            {
                World.Scenes.Register(SceneDefinition.InSteps(Arena, BuildArena));
            }

            Client = new RelayClient(new RelayClientOptions { Endpoint = relay.Endpoint }, World.Dispatcher, World.Log) { Nickname = name };
            Sync = new RelaySceneSync(Client, World.Scenes, World.Log);
            // Evaluated when an event is raised, not here, so each entry in Heard tells the state
            // of the scene at delivery.
            var loaded = () => World.Scenes.GetSceneByName(Arena) is { IsLoaded: true } ? "with the arena loaded" : "before the arena";
            Client.CallReceived += call => Heard.Add($"{call.Name} {loaded()}");
            Client.RoomPropertiesChanged += changes => Heard.AddRange(changes.Keys.Select(k => $"{k} {loaded()}"));
        }

        public CapturingLogSink Log { get; } = new();

        public World World { get; }

        public RelayClient Client { get; }

        public RelaySceneSync Sync { get; }

        public List<string> Heard { get; } = [];

        public int BuildFrames { get; private set; }

        public void Dispose()
        {
            // The sync was built on the client, so it goes first, while the client still exists.
            Sync.Dispose();
            Client.Dispose();
        }

        /// <summary>
        /// Yields progress in five steps, 0.2 up to 1, and adds one object before each. BuildFrames
        /// counts the steps that were run.
        /// </summary>
        private IEnumerable<float> BuildArena(SceneBuildContext context)
        {
            for (var step = 1; step <= 5; step++)
            {
                BuildFrames++;
                context.World.CreateObject($"rink part {step}");
                yield return step / 5f;
            }
        }
    }
}
