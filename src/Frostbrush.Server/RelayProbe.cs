/*
 * Plays one side of a two-player relay check and returns 0 when calls have gone both ways, 1 on
 * failure or timeout and 2 for a bad endpoint. The event handlers only start the room search or
 * record results in locals captured by Run; its loop pumps the client and dispatcher, then reads
 * those locals to decide the next step. It needs a second player that also sends a call.
 */
using System.Diagnostics;
using Frostbrush.Engine;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;

namespace Frostbrush.Server;

/// <summary>
/// A minimal game client for trying a relay from the command line: connects, finds or opens a two-player room,
/// waits for a second probe, sends it a call through a scene identity, waits for the other's call and exits 0.
/// </summary>
internal static class RelayProbe
{
    private const string GameVersion = "6.0";
    private const int SceneIdentity = 1;

    public static int Run(ServerCommandLine command)
    {
        if (!RelayEndpoint.TryParse(command.Relay, out var endpoint))
        {
            Console.Error.WriteLine($"error: --relay wants host:port, not '{command.Relay}'");
            return 2;
        }

        var dispatcher = new MainThreadDispatcher();
        var log = new DebugLog(new ConsoleSink(command.Name));
        using var client = new RelayClient(new RelayClientOptions { Endpoint = endpoint }, dispatcher, log) { Nickname = command.Name };
        string? heard = null;
        var sent = false;
        string? failure = null;
        // Room.Matches accepts a filter only on a lobby key, so "ti" is given both as a property
        // with value 0 and as a key name. Without the key name, a second probe's search would pass
        // over the first one's room.
        client.Connected += () => client.JoinRandomOrCreateRoom(
            new Dictionary<string, PropertyValue> { ["ti"] = 0 }, 2,
            RoomSettings.Named(string.Empty, 2, new Dictionary<string, PropertyValue> { ["ti"] = 0 }, "ti"));
        // Keeps an earlier failure, since the disconnect may only follow from it; a failed room
        // creation overwrites instead.
        client.Disconnected += why => failure ??= $"disconnected: {why.Reason} {why.Detail}";
        client.CreateRoomFailed += reason => failure = $"no room: {reason}";
        client.CallReceived += call =>
        {
            // A call from this client's own actor does not count as hearing the other side.
            if (call.Sender != client.LocalActor)
            {
                heard = $"{call.Name}({string.Join(", ", call.Arguments)}) from actor {call.Sender}";
            }
        };
        client.Connect(GameVersion);

        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < command.TimeoutSeconds && failure is null)
        {
            client.Tick();
            dispatcher.Drain(log);
            // Waits for the synchronised clock as well as the second player, because the call
            // carries ServerTime; the flag limits it to one call.
            if (!sent && client.Room is { PlayerCount: 2 } room && client.Clock.IsSynchronised)
            {
                var other = room.Players.First(p => p.Actor != client.LocalActor);
                Console.WriteLine($"[{command.Name}] in room '{room.Name}' as actor {client.LocalActor} with '{other.Nickname}' (actor {other.Actor}); master: {client.IsMasterClient}; shared clock {client.ServerTime:F3} s");
                client.Call(SceneIdentity, "Hello", CallTarget.Others, command.Name, client.ServerTime);
                sent = true;
            }

            // The other's call may arrive before this side has sent; it stays in heard until both
            // conditions hold.
            if (sent && heard is not null)
            {
                Console.WriteLine($"[{command.Name}] heard {heard}");
                // Stay a moment so the other probe hears this one's call before the room closes.
                var linger = Stopwatch.StartNew();
                // Neither the deadline nor failure is checked here: success reached at 9.9 s of a
                // 10 s limit still returns 0, at about 10.4 s.
                while (linger.Elapsed.TotalSeconds < 0.5)
                {
                    client.Tick();
                    dispatcher.Drain(log);
                    Thread.Sleep(5);
                }

                return 0;
            }

            Thread.Sleep(5);
        }

        // With no recorded failure, the loop can only have ended by reaching the deadline.
        Console.Error.WriteLine($"[{command.Name}] failed: {failure ?? "timed out"}");
        return 1;
    }

    private sealed class ConsoleSink(string name) : ILogSink
    {
        /// <summary>
        /// The name prefix tells two probes apart when they share a console.
        /// </summary>
        public void Write(LogEntry entry) => Console.WriteLine($"[{name}] {entry.Level}: {entry.Message}");
    }
}
