using System.Diagnostics;
using Frostbrush.Engine;
using Frostbrush.Relay;
using Frostbrush.Relay.Protocol;
using Frostbrush.Services.Relay;
using LiteNetLib;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// Round trips through a server on loopback, both arms in one run: one peer sends, the server passes it to the
/// other, which answers through the server. The raw arm is a bare LiteNetLib forwarder; the relay arm is a remote
/// call in a room, answered by a remote call. Same payload size, reliable ordered in both; rounds interleave.
/// </summary>
internal sealed class RoundTripRun : IDisposable
{
    private const int ScoreManagerIdentity = 7;

    private readonly RawForwarder forwarder = new();
    private readonly NetManager rawA;
    private readonly NetManager rawB;
    private readonly NetPeer rawAToServer;
    private readonly byte[] payload;
    private long rawAnswered;

    private readonly RelayServer relay = new(BenchNetwork.RelayOptions);
    private readonly RelayClient relayA;
    private readonly RelayClient relayB;
    private readonly MainThreadDispatcher dispatcherA = new();
    private readonly MainThreadDispatcher dispatcherB = new();
    private readonly DebugLog log = new();
    private readonly Thread answerer;
    private volatile bool stopping;
    private int relayAnswered;

    public RoundTripRun()
    {
        // The raw payload is exactly as long as the relay's call message.
        var call = new WireWriter().Begin(MessageType.Call);
        CallCodec.WriteBody(call, ScoreManagerIdentity, "SyncBonusScore", [0]);
        payload = call.Written.ToArray();

        var listenerA = new EventBasedNetListener();
        listenerA.NetworkReceiveEvent += (_, _, _, _) => Interlocked.Increment(ref rawAnswered);
        rawA = BenchNetwork.Manager(listenerA);
        var listenerB = new EventBasedNetListener();
        listenerB.NetworkReceiveEvent += (peer, reader, _, delivery) =>
        {
            peer.Send(reader.GetRemainingBytesSpan(), 0, delivery);
            rawB!.TriggerUpdate();
        };
        rawB = BenchNetwork.Manager(listenerB);
        rawA.Start();
        rawB.Start();
        rawAToServer = rawA.Connect("127.0.0.1", forwarder.Port, string.Empty);
        var rawBToServer = rawB.Connect("127.0.0.1", forwarder.Port, string.Empty);
        Wait(() => rawAToServer.ConnectionState == ConnectionState.Connected && rawBToServer.ConnectionState == ConnectionState.Connected, "the raw peers");

        relay.Start();
        var endpoint = new RelayEndpoint("127.0.0.1", relay.Port);
        relayA = new RelayClient(new RelayClientOptions { Endpoint = endpoint }, dispatcherA) { Nickname = "a" };
        relayB = new RelayClient(new RelayClientOptions { Endpoint = endpoint }, dispatcherB) { Nickname = "b" };
        relayA.CallReceived += _ => relayAnswered++;
        relayB.CallReceived += call => relayB.Call(call.Identity, call.Name, CallTarget.Others, call.Arguments[0]);
        relayA.Connected += () => relayA.CreateRoom(RoomSettings.Named("bench", 2));
        relayA.JoinedRoom += _ => relayB.Connect("6.0");
        relayB.Connected += () => relayB.JoinRoom("bench");
        relayA.Connect("6.0");
        Wait(() =>
        {
            dispatcherA.Drain(log);
            dispatcherB.Drain(log);
            return relayA.Room is { PlayerCount: 2 } && relayB.Room is not null;
        }, "the relay room");

        // The answering player runs its own main thread, draining as fast as it can.
        answerer = new Thread(() =>
        {
            while (!stopping)
            {
                dispatcherB.Drain(log);
                Thread.SpinWait(10);
            }
        }) { IsBackground = true, Name = "answering player" };
        answerer.Start();
    }

    public int PayloadBytes => payload.Length;

    /// <summary>One raw round trip in milliseconds.</summary>
    public double Raw()
    {
        var before = Interlocked.Read(ref rawAnswered);
        var start = Stopwatch.GetTimestamp();
        rawAToServer.Send(payload, 0, DeliveryMethod.ReliableOrdered);
        rawA.TriggerUpdate();
        while (Interlocked.Read(ref rawAnswered) == before)
        {
            Thread.SpinWait(10);
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>One round trip of a remote call and its answer, in milliseconds.</summary>
    public double Relay(int sequence)
    {
        var before = relayAnswered;
        var start = Stopwatch.GetTimestamp();
        relayA.Call(ScoreManagerIdentity, "SyncBonusScore", CallTarget.Others, sequence);
        while (relayAnswered == before)
        {
            dispatcherA.Drain(log);
            Thread.SpinWait(10);
        }

        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    public void Dispose()
    {
        stopping = true;
        answerer.Join();
        relayA.Dispose();
        relayB.Dispose();
        relay.Dispose();
        rawA.Stop();
        rawB.Stop();
        forwarder.Dispose();
    }

    private static void Wait(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(10))
            {
                throw new TimeoutException($"gave up waiting for {what}");
            }

            Thread.Sleep(1);
        }
    }
}
