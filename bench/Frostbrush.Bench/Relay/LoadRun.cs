/*
 * Puts a steady load on a relay in the same process and reports how many calls and poses went out
 * and arrived, and how long the calls took. The calling thread creates two clients per room and
 * pumps them until every room is full, then hands them to generator threads, which each send for
 * and pump their own slice. From then on it steers the generators through a shared phase value and
 * reads the pose counters only while sending is paused. The call figures are gathered after the
 * generators have been joined.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Relay;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// Many rooms of two players for a fixed time: each player streams its machine's pose at 20 Hz and sends one
/// reliable call a second. The players run in manual network mode, a share of them on each generator thread.
/// </summary>
internal sealed class LoadRun
{
    private const int SceneIdentity = 1;

    /// <summary>
    /// Length of the pause before the counting window; the drain after it lasts four times as long,
    /// two seconds.
    /// </summary>
    private static readonly TimeSpan Settle = TimeSpan.FromMilliseconds(500);

    public sealed record Result(
        int Rooms,
        double Seconds,
        long CallsSent,
        long CallsReceived,
        List<double> CallLatenciesMs,
        long PosesSent,
        long PosesReceived,
        double MessagesPerSecond,
        double PoseSendHzPerPlayer);

    private sealed class Player(RelayClient client, MainThreadDispatcher dispatcher)
    {
        public RelayClient Client { get; } = client;

        public MainThreadDispatcher Dispatcher { get; } = dispatcher;

        public NetworkObject? Machine { get; set; }

        /// <summary>
        /// When the next call is due, in Stopwatch ticks.
        /// </summary>
        public long NextCallAt { get; set; }

        public bool Counting { get; set; }

        public long CallsSent { get; set; }

        public long CallsReceived { get; set; }

        public List<double> Latencies { get; } = [];
    }

    public static Result Run(int rooms, int generators, TimeSpan warmUp, TimeSpan measure)
    {
        using var relay = new RelayServer(BenchNetwork.RelayOptions);
        relay.Start();
        var endpoint = new RelayEndpoint("127.0.0.1", relay.Port);
        var log = new DebugLog();
        var players = new List<Player>();
        // Players 2n and 2n+1 share room n: the even one creates it and the odd one joins. The
        // loops below rely on this order.
        for (var i = 0; i < rooms * 2; i++)
        {
            var dispatcher = new MainThreadDispatcher();
            var client = new RelayClient(new RelayClientOptions { Endpoint = endpoint, ManualNetworkUpdate = true, PoseSendRate = 20, DisconnectTimeoutMs = 30_000 }, dispatcher);
            var player = new Player(client, dispatcher);
            client.CallReceived += call =>
            {
                // The flag sent with the call decides whether it counts, not its arrival time, so
                // a call sent late in the window and received during the drain is still included.
                // The first argument is the sender's Stopwatch timestamp, which can be compared
                // here because both players live in one process.
                if (call.Sender != client.LocalActor && call.Arguments[1].AsBool)
                {
                    player.CallsReceived++;
                    player.Latencies.Add(Stopwatch.GetElapsedTime((long)call.Arguments[0].AsDouble).TotalMilliseconds);
                }
            };
            players.Add(player);
        }

        // Connect and pair, a room's two players one after the other; pumped from this thread until all are in.
        for (var i = 0; i < players.Count; i++)
        {
            var player = players[i];
            var roomName = "load-" + (i / 2).ToString(CultureInfo.InvariantCulture);
            var creator = i % 2 == 0;
            // The handler captures locals declared inside the loop body; capturing the loop
            // variable itself would give every handler its final value.
            player.Client.Connected += () =>
            {
                if (creator)
                {
                    player.Client.CreateRoom(RoomSettings.Named(roomName, 2));
                }
                else
                {
                    player.Client.JoinRoom(roomName);
                }
            };
        }

        var setup = Stopwatch.StartNew();
        for (var i = 0; i < players.Count; i += 2)
        {
            players[i].Client.Connect("6.0");
        }

        // Joiners connect only after every creator has its room, so the name they ask for already
        // exists.
        PumpUntil(players.Where((_, i) => i % 2 == 0).ToList(), log, p => p.Client.Room is not null, setup);
        for (var i = 1; i < players.Count; i += 2)
        {
            players[i].Client.Connect("6.0");
        }

        PumpUntil(players, log, p => p.Client.Room is { PlayerCount: 2 }, setup);
        foreach (var player in players)
        {
            player.Machine = player.Client.CreateObject("Glacero", Vector3.Zero, Quaternion.Identity);
        }

        Console.WriteLine($"relay load: {rooms} rooms of 2 players connected and paired in {setup.Elapsed.TotalSeconds:F1} s; {generators} generator threads");

        var start = Stopwatch.GetTimestamp();
        var second = Stopwatch.Frequency;
        var random = new Random(5);
        foreach (var player in players)
        {
            // Spreads the first calls at random over one second so that the players do not all
            // call at once; the fixed seed gives the same spread on each run.
            player.NextCallAt = start + (long)(random.NextDouble() * second);
        }

        // Warm up streaming, go quiet so nothing is on its way, count over the window, go quiet again and let the
        // last messages land: both edges of the window are then still, and every count is exact.
        var phase = new Phase();
        var threads = new List<Thread>();
        // Rounded up so that no player is left over: 10 players on 4 generators gives a share of
        // 3, and slices of 3, 3, 3 and 1.
        var share = (players.Count + generators - 1) / generators;
        for (var g = 0; g < generators; g++)
        {
            var mine = players.Skip(g * share).Take(share).ToList();
            var thread = new Thread(() => Generate(mine, log, phase)) { IsBackground = true, Name = $"generator {g}" };
            threads.Add(thread);
            thread.Start();
        }

        Thread.Sleep(warmUp);
        phase.Value = Phase.Quiet;
        Thread.Sleep(Settle);
        // The clients' pose counters also include the warm-up, so their values here are subtracted
        // at the end. Taking them before the quiet pause would count warm-up poses still on their
        // way as received in the window.
        var posesSentAtStart = players.Sum(p => p.Client.SentPoseSamples);
        var posesReceivedAtStart = players.Sum(p => p.Client.ReceivedPoseSamples);
        phase.Value = Phase.Counting;
        Thread.Sleep(measure);
        phase.Value = Phase.Draining;
        Thread.Sleep(Settle * 4);
        phase.Value = Phase.Done;
        foreach (var thread in threads)
        {
            // Once joined, the generators no longer touch the players, so the plain counters and
            // latency lists can be read without a lock.
            thread.Join();
        }

        var posesSent = players.Sum(p => p.Client.SentPoseSamples) - posesSentAtStart;
        var posesReceived = players.Sum(p => p.Client.ReceivedPoseSamples) - posesReceivedAtStart;
        var seconds = measure.TotalSeconds;
        var callsSent = players.Sum(p => p.CallsSent);
        var callsReceived = players.Sum(p => p.CallsReceived);
        var latencies = players.SelectMany(p => p.Latencies).ToList();
        foreach (var player in players)
        {
            player.Client.Dispose();
        }

        // The message rate covers poses and calls sent, not received. For 200 players over 10 s,
        // 40,000 poses and 2,000 calls give 4,200 messages per second and 20 poses per second per
        // player.
        return new Result(rooms, seconds, callsSent, callsReceived, latencies, posesSent, posesReceived,
            (posesSent + callsSent) / seconds, posesSent / (double)players.Count / seconds);
    }

    private static void Generate(List<Player> mine, DebugLog log, Phase phase)
    {
        var second = Stopwatch.Frequency;
        while (phase.Value != Phase.Done)
        {
            var now = Stopwatch.GetTimestamp();
            // Read once per pass, so that sending and counting follow the same phase for every
            // player even if it changes midway.
            var current = phase.Value;
            var sending = current is Phase.WarmingUp or Phase.Counting;
            var t = (float)(now / (double)second);
            foreach (var player in mine)
            {
                if (player.Machine is { } machine)
                {
                    if (sending)
                    {
                        player.Client.SetOwnedPose(machine.Identity, new Vector3(MathF.Sin(t) * 20, 0, MathF.Cos(t) * 20), Quaternion.Identity);
                    }
                    else
                    {
                        player.Client.StopPoseStream(machine.Identity);
                    }
                }

                if (sending && now >= player.NextCallAt)
                {
                    var counting = current == Phase.Counting;
                    // The timestamp is taken afresh rather than reusing the one from the start of
                    // the pass, which would add the time spent on earlier players to the latency.
                    player.Client.Call(SceneIdentity, "Beat", CallTarget.Others, (double)Stopwatch.GetTimestamp(), counting);
                    if (counting)
                    {
                        player.CallsSent++;
                    }

                    // Advances from the due time, not from now, so a late pass does not push back
                    // all later calls.
                    player.NextCallAt += second;
                }
                else if (!sending && now >= player.NextCallAt)
                {
                    // Skip the beat but keep each player's place in the second, so calls stay spread out.
                    player.NextCallAt += second;
                }

                // Pumping goes on in the silent phases too, so that messages still on their way
                // can arrive and be counted.
                player.Client.Tick();
                player.Dispatcher.Drain(log);
            }

            Thread.Yield();
        }
    }

    /// <summary>Which part of the run the generators are in; set by the run, read by every generator thread.</summary>
    private sealed class Phase
    {
        public const int WarmingUp = 0;
        public const int Quiet = 1;
        public const int Counting = 2;
        public const int Draining = 3;
        public const int Done = 4;

        /// <summary>
        /// Volatile so that the generators' polling loops see each change made by the running
        /// thread; a new instance starts at zero, which is warming up.
        /// </summary>
        private volatile int value;

        public int Value
        {
            get => value;
            set => this.value = value;
        }
    }

    /// <summary>
    /// Ticks only the players it is given, until all satisfy the condition. Both setup waits pass
    /// the same stopwatch, so the 120 seconds are a limit on the whole setup, not on each wait.
    /// </summary>
    private static void PumpUntil(List<Player> players, DebugLog log, Func<Player, bool> done, Stopwatch clock)
    {
        while (!players.All(done))
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(120))
            {
                throw new TimeoutException("the load run's players did not all get into their rooms");
            }

            foreach (var player in players)
            {
                player.Client.Tick();
                player.Dispatcher.Drain(log);
            }

            Thread.Sleep(1);
        }
    }
}
