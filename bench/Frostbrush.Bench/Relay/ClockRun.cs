using System.Diagnostics;
using Frostbrush.Engine;
using Frostbrush.Relay;
using Frostbrush.Services.Relay;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// The client's estimate of the shared clock minus the relay's own clock, read side by side at many instants
/// (both live in this process), straight over loopback or through a proxy adding latency and jitter.
/// </summary>
internal static class ClockRun
{
    public static List<double> Measure(double roundTripMs, double jitterMs, TimeSpan settle, TimeSpan duration)
    {
        using var relay = new RelayServer(BenchNetwork.RelayOptions);
        relay.Start();
        using var proxy = roundTripMs > 0 || jitterMs > 0 ? new DelayingProxy(relay.Port, roundTripMs, jitterMs) : null;
        var dispatcher = new MainThreadDispatcher();
        var log = new DebugLog();
        using var client = new RelayClient(new RelayClientOptions { Endpoint = new RelayEndpoint("127.0.0.1", proxy?.Port ?? relay.Port) }, dispatcher);
        client.Connect("6.0");

        var errors = new List<double>();
        var clock = Stopwatch.StartNew();
        var next = TimeSpan.Zero;
        while (clock.Elapsed < settle + duration)
        {
            client.Tick();
            dispatcher.Drain(log);
            if (clock.Elapsed >= settle && client.Clock.IsSynchronised && clock.Elapsed >= next)
            {
                // Alternate the order of the two reads so the gap between them does not lean one way.
                double error;
                if (errors.Count % 2 == 0)
                {
                    var estimate = client.ServerTime;
                    error = estimate - relay.Clock.Now;
                }
                else
                {
                    var truth = relay.Clock.Now;
                    error = client.ServerTime - truth;
                }

                errors.Add(Math.Abs(error) * 1000);
                next = clock.Elapsed + TimeSpan.FromMilliseconds(1);
            }

            Thread.Sleep(0);
        }

        return errors;
    }
}
