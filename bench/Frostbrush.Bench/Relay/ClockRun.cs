using System.Diagnostics;
using Frostbrush.Engine;
using Frostbrush.Relay;
using Frostbrush.Services.Relay;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// The clients' estimate of the shared clock minus the relay's own clock, read side by side at many instants
/// (all live in this process), straight over loopback or each client through its own proxy adding latency and
/// jitter. Several clients, because one connection's error is mostly set by the few answers it trusts.
/// </summary>
internal static class ClockRun
{
    public static List<double> Measure(int clients, double roundTripMs, double jitterMs, TimeSpan settle, TimeSpan duration)
    {
        using var relay = new RelayServer(BenchNetwork.RelayOptions);
        relay.Start();
        var delayed = roundTripMs > 0 || jitterMs > 0;
        var proxies = Enumerable.Range(0, clients).Select(i => delayed ? new DelayingProxy(relay.Port, roundTripMs, jitterMs, seed: i) : null).ToList();
        var dispatcher = new MainThreadDispatcher();
        var log = new DebugLog();
        var players = proxies.Select(proxy =>
            new RelayClient(new RelayClientOptions { Endpoint = new RelayEndpoint("127.0.0.1", proxy?.Port ?? relay.Port) }, dispatcher)).ToList();
        try
        {
            foreach (var player in players)
            {
                player.Connect("6.0");
            }

            var errors = new List<double>();
            var clock = Stopwatch.StartNew();
            var next = TimeSpan.Zero;
            while (clock.Elapsed < settle + duration)
            {
                foreach (var player in players)
                {
                    player.Tick();
                }

                dispatcher.Drain(log);
                if (clock.Elapsed >= settle && clock.Elapsed >= next)
                {
                    foreach (var player in players.Where(p => p.Clock.IsSynchronised))
                    {
                        // Alternate the order of the two reads so the gap between them does not lean one way.
                        var error = errors.Count % 2 == 0 ? player.ServerTime - relay.Clock.Now : -(relay.Clock.Now - player.ServerTime);
                        errors.Add(Math.Abs(error) * 1000);
                    }

                    next = clock.Elapsed + TimeSpan.FromMilliseconds(1);
                }

                Thread.Sleep(0);
            }

            var trusted = players.Select(p => p.Clock.BestRoundTrip * 1000).ToList();
            Console.WriteLine(FormattableString.Invariant($"  ({clients} clients; round trips of the answers they trust: {trusted.Min():F3} to {trusted.Max():F3} ms)"));
            return errors;
        }
        finally
        {
            foreach (var player in players)
            {
                player.Dispose();
            }

            foreach (var proxy in proxies)
            {
                proxy?.Dispose();
            }
        }
    }
}
