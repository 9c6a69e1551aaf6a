using System.Buffers.Binary;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Frostbrush.Relay.Protocol;

namespace Frostbrush.Bench.Relay;

/// <summary>
/// Fake connection requests at a steady rate from many loopback addresses and ports, framed as LiteNetLib 2.1
/// frames them and carrying a well-formed hello with a token nobody issued: what used to fill the peer table.
/// </summary>
internal sealed class StrangerFlood : IDisposable
{
    private const int Sockets = 64;

    private readonly List<Socket> sockets = [];
    private readonly IPEndPoint relay;
    private readonly int perSecond;
    private readonly CancellationTokenSource stop = new();
    private readonly Thread thread;
    private long sent;
    private long startedAt;

    public StrangerFlood(int port, int perSecond)
    {
        relay = new IPEndPoint(IPAddress.Loopback, port);
        this.perSecond = perSecond;
        for (var i = 0; i < Sockets; i++)
        {
            var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            // The whole of 127/8 is loopback: each socket its own source address as well as its own port.
            socket.Bind(new IPEndPoint(new IPAddress([127, 0, (byte)(1 + (i / 200)), (byte)(2 + (i % 200))]), 0));
            sockets.Add(socket);
        }

        thread = new Thread(Flood) { IsBackground = true, Name = "stranger flood" };
    }

    /// <summary>Requests sent per second since the flood started.</summary>
    public double Rate => Interlocked.Read(ref sent) / Stopwatch.GetElapsedTime(startedAt).TotalSeconds;

    public void Start()
    {
        startedAt = Stopwatch.GetTimestamp();
        thread.Start();
    }

    public void Dispose()
    {
        stop.Cancel();
        thread.Join();
        stop.Dispose();
        foreach (var socket in sockets)
        {
            socket.Dispose();
        }
    }

    private static byte[] Request(long connectTime)
    {
        var hello = new WireWriter();
        new ClientHello(new ConnectionToken(connectTime, new byte[ConnectionToken.HashBytes]), "6.0", "flood", new Dictionary<string, string>()).Write(hello);
        var packet = new byte[18 + 16 + hello.Length];
        packet[0] = 6;
        BinaryPrimitives.WriteInt32LittleEndian(packet.AsSpan(1), 13);
        BinaryPrimitives.WriteInt64LittleEndian(packet.AsSpan(5), connectTime);
        packet[17] = 16;
        packet[18] = (byte)AddressFamily.InterNetwork;
        hello.Written.CopyTo(packet.AsSpan(34));
        return packet;
    }

    private void Flood()
    {
        var next = 0;
        while (!stop.IsCancellationRequested)
        {
            // Keep to the rate: send what is due, then wait a moment.
            var due = (long)(Stopwatch.GetElapsedTime(startedAt).TotalSeconds * perSecond);
            while (Interlocked.Read(ref sent) < due)
            {
                var socket = sockets[next++ % sockets.Count];
                socket.SendTo(Request(next), relay);
                Interlocked.Increment(ref sent);
            }

            Thread.Sleep(2);
        }
    }
}
