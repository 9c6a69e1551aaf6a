/*
 * Accepts every connection and sends each packet on to all peers but its sender, with the delivery
 * method it arrived by. The work happens in the listener's callbacks, which share the peer list
 * under a lock because the manager raises events on its own threads.
 */
using System.Net;
using LiteNetLib;

namespace Frostbrush.Bench.Relay;

/// <summary>The baseline: a bare LiteNetLib server that passes every packet from one of its two peers to the other.</summary>
internal sealed class RawForwarder : IDisposable
{
    private readonly NetManager manager;
    private readonly List<NetPeer> peers = [];
    private readonly Lock gate = new();

    public RawForwarder()
    {
        var listener = new EventBasedNetListener();
        listener.ConnectionRequestEvent += request => request.Accept();
        listener.PeerConnectedEvent += peer =>
        {
            lock (gate)
            {
                peers.Add(peer);
            }
        };
        listener.NetworkReceiveEvent += (from, reader, _, delivery) =>
        {
            lock (gate)
            {
                foreach (var peer in peers)
                {
                    if (peer != from)
                    {
                        peer.Send(reader.GetRemainingBytesSpan(), 0, delivery);
                    }
                }
            }

            // Asks the manager to send now instead of at its next periodic update, whose wait
            // would otherwise show up in the measured round trip.
            manager!.TriggerUpdate();
        };
        manager = BenchNetwork.Manager(listener);
        // Port 0 lets the system choose a free port, so the port is known only after this call.
        manager.Start(IPAddress.Loopback, IPAddress.IPv6None, 0);
    }

    public int Port => manager.LocalPort;

    public void Dispose() => manager.Stop();
}
