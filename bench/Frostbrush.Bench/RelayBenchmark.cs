/*
 * Runs four measurements one after another and prints figures as it goes: round trips, clock
 * error, room load and a connection flood. RoundTrips drives both forwarders through one shared
 * RoundTripRun and hands each round to Measure, which collects the times and the bytes allocated;
 * the other results come from ClockRun, LoadRun and FloodRun, and Run only formats them. Run
 * returns zero only when no reliable call was lost and all flood pairs met, so slow timings or
 * dropped pose samples are reported without failing it.
 */
using Frostbrush.Bench.Relay;

namespace Frostbrush.Bench;

/// <summary>
/// The relay side by side with a bare LiteNetLib forwarder (round trips), the shared clock's error on plain
/// loopback and through added latency and jitter, a fixed-time load of many two-player rooms, and pairs meeting
/// through a flood of fake connection requests.
/// </summary>
internal static class RelayBenchmark
{
    private const int WarmUpPerArm = 2000;
    /// <summary>
    /// Twenty rounds of 600 trips give 12,000 samples per arm. An even count lets each arm go first
    /// equally often, here ten times.
    /// </summary>
    private const int Rounds = 20;
    private const int PerRound = 600;
    private const int LoadRooms = 1000;
    private const int Generators = 8;
    /// <summary>
    /// Added over both directions together, whereas JitterMs is the upper bound of the jitter in
    /// each direction.
    /// </summary>
    private const double JitterRoundTripMs = 40;
    private const double JitterMs = 10;
    private const int ClockClients = 8;
    private const int FloodPairs = 50;
    private const int FakeRequestsPerSecond = 2000;

    public static int Run()
    {
        var (rawTrips, relayTrips, payload, allocated) = RoundTrips();
        var rawP50 = Percentiles.Of(rawTrips, 50);
        var relayP50 = Percentiles.Of(relayTrips, 50);
        var relayP99 = Percentiles.Of(relayTrips, 99);
        Say($"relay rtt: {payload}-byte reliable ordered payload, {Rounds} interleaved rounds, {rawTrips.Count} samples per arm after {WarmUpPerArm} warm-up");
        Say($"  raw litenetlib forwarder: p50 {rawP50:F3} ms, p99 {Percentiles.Of(rawTrips, 99):F3} ms");
        Say($"  relay remote call:        p50 {relayP50:F3} ms, p99 {relayP99:F3} ms");
        Say($"  bytes allocated per round trip, whole process (clients, server, LiteNetLib): raw {allocated.Raw:F0}, relay {allocated.Relay:F0}");

        var plain = ClockRun.Measure(ClockClients, 0, 0, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4));
        var jittered = ClockRun.Measure(ClockClients, JitterRoundTripMs, JitterMs, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(4));
        Say($"relay clock: |estimate - relay clock| at {plain.Count} client-instants on loopback: p50 {Percentiles.Of(plain, 50):F3} ms, p99 {Percentiles.Of(plain, 99):F3} ms, max {plain.Max():F3} ms");
        Say($"  through a proxy adding {JitterRoundTripMs} ms round trip and 0-{JitterMs} ms jitter each way, {jittered.Count} client-instants: p50 {Percentiles.Of(jittered, 50):F3} ms, p99 {Percentiles.Of(jittered, 99):F3} ms");

        var load = LoadRun.Run(LoadRooms, Generators, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(15));
        // A negative difference, more calls received than sent, fails the run just as a loss does.
        var lost = load.CallsSent - load.CallsReceived;
        // NaN marks a window in which no pose was sent, since a rate of zero would read as perfect
        // delivery. With 1,000 sent and 980 received the rate is 1 - 0.98, or 2 %.
        var dropRate = load.PosesSent == 0 ? double.NaN : 1 - (load.PosesReceived / (double)load.PosesSent);
        Say($"relay load: {load.Seconds:F0} s window: {load.CallsSent} reliable calls sent, {load.CallsReceived} received; {load.PosesSent} pose samples sent, {load.PosesReceived} received");
        // With two players a room, 30,000 calls in 15 s over 1,000 rooms is 30,000 / 15 / 2,000 =
        // 1 call per second per player.
        Say($"relay load: pose sample drop rate {dropRate:P2}; generator send rate {load.PoseSendHzPerPlayer:F1} Hz poses per player (target 20), {load.CallsSent / load.Seconds / (2.0 * load.Rooms):F2} calls/s per player (target 1)");
        Say($"relay: rtt p50 {relayP50:F3} ms, p99 {relayP99:F3} ms, {relayP50 / rawP50:F2}x raw litenetlib; clock error p99 {Percentiles.Of(plain, 99):F3} ms (jitter p99 {Percentiles.Of(jittered, 99):F3} ms)");
        Say($"relay load: {load.Rooms} rooms, {load.MessagesPerSecond:F0} msg/s, p99 {Percentiles.Of(load.CallLatenciesMs, 99):F2} ms, {lost} lost");

        var flood = FloodRun.Run(FloodPairs, FakeRequestsPerSecond, TimeSpan.FromSeconds(3), TimeSpan.FromSeconds(30));
        Say($"relay flood: pairs met in {flood.Seconds * 1000:F0} ms after 3 s of flood; {flood.PeersAtEnd} peers held at the end; {flood.RefusedWithoutToken} fake requests refused for want of a token");
        Say($"relay flood: {flood.Met} of {flood.Pairs} pairs met, {flood.FakeRequestsPerSecond:F0} fake requests/s");
        return lost == 0 && flood.Met == flood.Pairs ? 0 : 1;
    }

    private static (List<double> Raw, List<double> Relay, int PayloadBytes, (double Raw, double Relay) Allocated) RoundTrips()
    {
        using var run = new RoundTripRun();
        // The warm-up takes the same two paths as the measured trips but discards their times,
        // which keeps one-off costs such as JIT compilation out of the samples.
        for (var i = 0; i < WarmUpPerArm; i++)
        {
            run.Raw();
            run.Relay(i);
        }

        // Sized for all 12,000 samples up front, so that growing the lists adds nothing to the
        // allocation figures.
        var raw = new List<double>(Rounds * PerRound);
        var relay = new List<double>(Rounds * PerRound);
        long rawBytes = 0, relayBytes = 0;
        for (var round = 0; round < Rounds; round++)
        {
            // Alternate which arm goes first, so neither always runs on a machine just warmed by the other.
            if (round % 2 == 0)
            {
                rawBytes += Measure(raw, run.Raw);
                // Measure calls the lambda before the loop moves on, so the 600 trips of a round
                // all pass the same round number.
                relayBytes += Measure(relay, () => run.Relay(round));
            }
            else
            {
                relayBytes += Measure(relay, () => run.Relay(round));
                rawBytes += Measure(raw, run.Raw);
            }
        }

        return (raw, relay, run.PayloadBytes, (rawBytes / (double)raw.Count, relayBytes / (double)relay.Count));
    }

    /// <summary>Runs a round of trips into <paramref name="into"/>; returns the bytes the whole process allocated meanwhile.</summary>
    private static long Measure(List<double> into, Func<double> trip)
    {
        // Counts allocations on all threads, not just the caller's. A precise count is costly to
        // take, so it is read only before and after the loop, never between trips.
        var before = GC.GetTotalAllocatedBytes(precise: true);
        for (var i = 0; i < PerRound; i++)
        {
            into.Add(trip());
        }

        return GC.GetTotalAllocatedBytes(precise: true) - before;
    }

    /// <summary>
    /// Taking a FormattableString delays formatting until here, so numbers get a decimal point
    /// whatever the machine's culture. Callers must pass an interpolated string directly.
    /// </summary>
    private static void Say(FormattableString line) => Console.WriteLine(FormattableString.Invariant(line));
}
