/*
 * Stands between one client and a server on loopback: the client sends to the front socket's port,
 * and the server sees the back socket as the sender. Two receiving threads give each datagram a
 * due time and put it in one shared queue; a third thread sends what has come due towards the side
 * its flag names. The constructor starts all three threads, and disposal joins them before closing
 * the sockets they use.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// A UDP forwarder for one client that holds every datagram for a base delay plus a random jitter, each way.
/// The LiteNetLib package is built without its own latency simulation, so the delay is put on the wire here.
/// </summary>
internal sealed class DelayingProxy : IDisposable
{
    private readonly Socket front = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly Socket back = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly IPEndPoint server;
    private readonly double oneWayMs;
    private readonly double jitterMs;
    /// <summary>
    /// Ordered by due time in Stopwatch ticks, not by arrival, so with jitter a later datagram can
    /// overtake an earlier one.
    /// </summary>
    private readonly PriorityQueue<(byte[] Data, bool ToServer), long> pending = new();
    /// <summary>
    /// Held around the queue and the random generator, because both receiving threads use them and
    /// neither type is thread-safe.
    /// </summary>
    private readonly Lock gate = new();
    private readonly Random random;
    private readonly List<Thread> threads = [];
    /// <summary>
    /// Sender of the latest datagram on the front socket; until there is one, datagrams from the
    /// server are dropped for want of an address.
    /// </summary>
    private EndPoint? client;
    private volatile bool stopping;

    public DelayingProxy(int serverPort, double roundTripMs, double jitterMs, int seed)
    {
        random = new Random(seed);
        server = new IPEndPoint(IPAddress.Loopback, serverPort);
        oneWayMs = roundTripMs / 2;
        this.jitterMs = jitterMs;
        front.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        back.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        // A blocked receive gives up after 200 ms and checks the stop flag, which bounds how long
        // disposal waits.
        front.ReceiveTimeout = 200;
        back.ReceiveTimeout = 200;
        threads.Add(Start(() => Receive(front, toServer: true)));
        threads.Add(Start(() => Receive(back, toServer: false)));
        threads.Add(Start(Deliver));
    }

    public int Port => ((IPEndPoint)front.LocalEndPoint!).Port;

    public void Dispose()
    {
        stopping = true;
        foreach (var thread in threads)
        {
            thread.Join();
        }

        front.Dispose();
        back.Dispose();
    }

    private static Thread Start(ThreadStart run)
    {
        var thread = new Thread(run) { IsBackground = true };
        thread.Start();
        return thread;
    }

    private void Receive(Socket socket, bool toServer)
    {
        var buffer = new byte[2048];
        while (!stopping)
        {
            try
            {
                EndPoint from = new IPEndPoint(IPAddress.Any, 0);
                var length = socket.ReceiveFrom(buffer, ref from);
                lock (gate)
                {
                    if (toServer)
                    {
                        client = from;
                    }

                    // Jitter only adds: a 40 ms round trip with 10 ms jitter holds each direction
                    // 20 to 30 ms, so 40 to 60 ms both ways.
                    var delay = oneWayMs + (random.NextDouble() * jitterMs);
                    var due = Stopwatch.GetTimestamp() + (long)(delay / 1000 * Stopwatch.Frequency);
                    // The range copies the bytes out, since the next receive overwrites the
                    // buffer.
                    pending.Enqueue((buffer[..length], toServer), due);
                }
            }
            catch (SocketException)
            {
                // Timeouts let the loop see that it should stop.
            }
        }
    }

    private void Deliver()
    {
        while (!stopping)
        {
            (byte[] Data, bool ToServer) next = ([], false);
            var ready = false;
            lock (gate)
            {
                if (pending.TryPeek(out _, out var due) && due <= Stopwatch.GetTimestamp())
                {
                    next = pending.Dequeue();
                    ready = true;
                }
            }

            if (!ready)
            {
                // Gives up only the time slice; a timed sleep would add its own delay to datagrams
                // falling due.
                Thread.Sleep(0);
                continue;
            }

            if (next.ToServer)
            {
                back.SendTo(next.Data, server);
            }
            else if (client is not null)
            {
                front.SendTo(next.Data, client);
            }
        }
    }
}
