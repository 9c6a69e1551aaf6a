using System.Diagnostics;
using System.Globalization;
using Frostbrush.Engine;
using Frostbrush.Relay;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// Real pairs meeting through a relay with its own defaults while fake connection requests pour in: each pair
/// is two players in manual network mode, the first opening a named room and the second joining it.
/// </summary>
internal static class FloodRun
{
    public sealed record Result(int Pairs, int Met, double FakeRequestsPerSecond, int PeersAtEnd, long RefusedWithoutToken, double Seconds);

    public static Result Run(int pairs, int fakePerSecond, TimeSpan floodFirst, TimeSpan patience)
    {
        // The defenses as shipped; only the per-address attempts are opened, as every real player here shares
        // the one loopback address.
        var options = new RelayOptions { ConnectionAttemptsPerAddress = 100_000 };
        using var relay = new RelayServer(options);
        relay.Start();
        using var flood = new StrangerFlood(relay.Port, fakePerSecond);
        flood.Start();
        Thread.Sleep(floodFirst);

        var endpoint = new RelayEndpoint("127.0.0.1", relay.Port);
        var log = new DebugLog();
        var players = new List<(RelayClient Client, MainThreadDispatcher Dispatcher)>();
        for (var i = 0; i < pairs * 2; i++)
        {
            var dispatcher = new MainThreadDispatcher();
            var client = new RelayClient(new RelayClientOptions { Endpoint = endpoint, ManualNetworkUpdate = true }, dispatcher);
            var room = "flood-" + (i / 2).ToString(CultureInfo.InvariantCulture);
            var opens = i % 2 == 0;
            client.Connected += () =>
            {
                if (opens)
                {
                    client.CreateRoom(RoomSettings.Named(room, 2));
                }
                else
                {
                    client.JoinRoom(room);
                }
            };
            players.Add((client, dispatcher));
        }

        var clock = Stopwatch.StartNew();
        for (var i = 0; i < players.Count; i += 2)
        {
            players[i].Client.Connect("6.0");
        }

        var joinersStarted = false;
        while (clock.Elapsed < patience && CountMet(players) < pairs)
        {
            foreach (var (client, dispatcher) in players)
            {
                client.Tick();
                dispatcher.Drain(log);
            }

            // A joiner connects once its room is open.
            if (!joinersStarted && Enumerable.Range(0, pairs).All(p => players[2 * p].Client.Room is not null || players[2 * p].Client.State == RelayConnectionState.Disconnected))
            {
                joinersStarted = true;
                for (var i = 1; i < players.Count; i += 2)
                {
                    players[i].Client.Connect("6.0");
                }
            }

            Thread.Sleep(1);
        }

        var result = new Result(pairs, CountMet(players), flood.Rate, relay.PeerCount, relay.RefusedWithoutToken, clock.Elapsed.TotalSeconds);
        foreach (var (client, _) in players)
        {
            client.Dispose();
        }

        return result;
    }

    private static int CountMet(List<(RelayClient Client, MainThreadDispatcher Dispatcher)> players)
    {
        var met = 0;
        for (var i = 0; i < players.Count; i += 2)
        {
            if (players[i].Client.Room is { PlayerCount: 2 } && players[i + 1].Client.Room is { PlayerCount: 2 })
            {
                met++;
            }
        }

        return met;
    }
}
