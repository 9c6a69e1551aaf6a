/*
 * Exercises the relay's way in, from the connection token to the confirmed peer, and the frame
 * check applied to peers that are already connected. The first two tests drive ConnectionTokens
 * directly under a settable clock. The others start a relay through RelayFixture, send it honest
 * clients, raw peers and junk datagrams, and then compare close reasons, peer counts and dropped
 * datagrams. Waits go through the fixture, and the asserts after them read state that has settled.
 */
using System.Net;
using System.Numerics;
using Frostbrush.Relay.Peers;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;
using Frostbrush.Services.Relay;

namespace Frostbrush.Relay.Tests;

/// <summary>
/// Who gets a slot: only a client that asked for a token from its own address and came back with it in time, and
/// confirmed the accepted connection. Noise from anywhere costs no slot and locks nobody out.
/// </summary>
public class AdmissionTests
{
    /// <summary>
    /// Bytes 1 to 32 in rising order, so the reversed copy used below is a different key of the
    /// same length.
    /// </summary>
    private static readonly byte[] Key = [.. Enumerable.Range(1, 32).Select(i => (byte)i)];
    private static readonly IPEndPoint Client = new(IPAddress.Parse("203.0.113.7"), 40000);

    /// <summary>
    /// Columns are the case name, the endpoint and key used for checking, the windows that pass
    /// after issue, and whether the token holds. Tokens are issued to Client under Key, so each
    /// refused row differs from the first row in one input only.
    /// </summary>
    public static TheoryData<string, IPEndPoint, byte[], int, bool> TokenCases => new()
    {
        { "same address, same window", Client, Key, 0, true },
        { "same address, next window", Client, Key, 1, true },
        { "two windows later: expired", Client, Key, 2, false },
        { "another port", new IPEndPoint(Client.Address, 40001), Key, 0, false },
        { "another address", new IPEndPoint(IPAddress.Parse("203.0.113.8"), 40000), Key, 0, false },
        { "a relay with another key", Client, [.. Key.Reverse()], 0, false },
    };

    [Theory]
    [MemberData(nameof(TokenCases))]
    public void A_token_is_good_only_for_its_endpoint_its_key_and_a_short_while(string what, IPEndPoint checkedFor, byte[] checkingKey, int windowsLater, bool valid)
    {
        var time = new SettableTime(new DateTimeOffset(2026, 12, 28, 12, 0, 0, TimeSpan.Zero));
        var window = TimeSpan.FromSeconds(5);
        var token = new ConnectionTokens(Key, window, time).Issue(Client);

        // Moves the clock by whole windows: with 2 windows of 5 seconds the check happens 10
        // seconds after issue, and the table expects that to be too late.
        time.Now += window * windowsLater;

        // The check runs on a second instance that never issued the token, so validity has to
        // follow from the key, the clock, the endpoint and the token itself, not from a list of
        // issued tokens. Comparing inside Assert.True lets the case name serve as the failure
        // message.
        Assert.True(valid == new ConnectionTokens(checkingKey, window, time).IsValid(token, checkedFor), what);
    }

    [Fact]
    public void A_changed_hash_or_a_token_from_the_future_is_refused()
    {
        var time = new SettableTime(DateTimeOffset.UnixEpoch.AddDays(20000));
        var tokens = new ConnectionTokens(Key, TimeSpan.FromSeconds(5), time);
        var token = tokens.Issue(Client);
        // A copy, so that flipping a bit below leaves the genuine hash intact for the second
        // check.
        var hash = token.Hash.ToArray();
        hash[^1] ^= 1;

        Assert.False(tokens.IsValid(new ConnectionToken(token.Window, hash), Client));
        // The hash is the genuine one here; only the window number is moved one ahead of the
        // clock.
        Assert.False(tokens.IsValid(new ConnectionToken(token.Window + 1, token.Hash), Client));
    }

    [Fact]
    public void A_connection_request_without_a_valid_token_gets_no_slot()
    {
        using var relay = new RelayFixture();
        var honest = relay.Raw();
        var forged = relay.Raw(_ => StrangerDatagrams.ForgedHello());
        // Ignores the token issued to this peer and presents the honest peer's instead. That token
        // belongs to another endpoint, and the honest peer has to be created first because its
        // token is read here.
        var borrowed = relay.Raw(_ => RawPeer.Hello(honest.Token));

        relay.WaitFor(() => forged.Closed is not null && borrowed.Closed is not null, "both refusals");
        Assert.Equal(CloseReason.TokenRefused, forged.Closed!.Value.Reason);
        Assert.Equal(CloseReason.TokenRefused, borrowed.Closed!.Value.Reason);
        Assert.True(honest.IsConnected);
        Assert.Equal(1, relay.Server.PeerCount);
    }

    [Fact]
    public void Floods_of_malformed_and_unsigned_datagrams_never_lock_out_a_real_client_and_cost_few_log_lines()
    {
        // With three attempts a minute, the flood below would use up the allowance a thousand
        // times over if datagrams without a token counted as attempts.
        using var relay = new RelayFixture(new RelayOptions { ConnectionAttemptsPerAddress = 3, ConnectionAttemptWindow = TimeSpan.FromMinutes(1) });

        // From the client's own address, far more than its attempts: none of them carries a token.
        StrangerDatagrams.SendMixed(relay.Server.Port, 3000, seed: 1);
        var player = relay.Connect("player");

        Assert.True(player.Client.IsConnected);
        Assert.Equal(1, relay.Server.PeerCount);
        // The bound is far below one line per datagram, so logging may not grow in step with the
        // flood.
        Assert.True(relay.Log.Lines.Count() < 40, $"{relay.Log.Lines.Count()} log lines for 3000 bad datagrams");
    }

    [Fact]
    public async Task A_pair_meets_while_fake_connection_requests_pour_in_from_many_ports()
    {
        // Four slots leave two to spare beside the pair, so fake requests that took slots would
        // soon shut the players out.
        using var relay = new RelayFixture(new RelayOptions { MaxPeers = 4 });
        using var stop = new CancellationTokenSource();
        // Runs beside the test thread until cancelled, with a new seed for every batch of 50 so
        // that the batches are not all generated from the same one.
        var flood = Task.Run(() =>
        {
            for (var seed = 0; !stop.IsCancellationRequested; seed++)
            {
                StrangerDatagrams.SendMixed(relay.Server.Port, 50, seed);
            }
        });

        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        relay.Barrier(host, guest);
        await stop.CancelAsync();
        // Awaiting the task surfaces any exception from the flood and ensures that it has stopped
        // using the relay before the count is read and the relay is disposed.
        await flood;

        Assert.Equal(2, relay.Server.PeerCount);
    }

    [Fact]
    public void An_accepted_client_that_never_confirms_is_dropped_long_before_the_network_timeout()
    {
        // One second to confirm against sixty for the network timeout keeps the two limits far
        // apart, and the close reason below tells which one fired.
        using var relay = new RelayFixture(new RelayOptions { ConfirmationTimeout = TimeSpan.FromSeconds(1), DisconnectTimeoutMs = 60_000 });
        var silent = relay.Raw(confirm: false);
        var player = relay.Connect("player");

        relay.WaitFor(() => silent.Closed is not null, "the unconfirmed peer to be dropped");
        Assert.Equal(CloseReason.ConfirmationTimeout, silent.Closed!.Value.Reason);
        Assert.True(player.Client.IsConnected, player.LastDisconnection?.ToString());
        Assert.Equal(1, relay.Server.PeerCount);
    }

    [Fact]
    public void Garbage_frames_from_a_connected_peer_are_dropped_before_the_network_library_and_close_only_that_peer()
    {
        using var relay = new RelayFixture(new RelayOptions { BadFrameTolerance = 5 });
        var host = relay.Host("host");
        var garble = new GarbleAfterConnecting(seed: 7);
        var raw = relay.Raw(layer: garble);
        // Switched on only once the raw peer exists, because garbling from the start would spoil
        // the connection handshake too.
        garble.On = true;

        relay.WaitFor(() =>
        {
            // Sends again on each poll, since the relay tolerates some bad frames before it closes
            // the peer. The wait also ends when the relay counts one peer, which covers a close
            // that the raw peer itself has not seen.
            raw.Send([WireLimits.ProtocolVersion, (byte)MessageType.JoinLobby]);
            return raw.Closed is not null || relay.Server.PeerCount == 1;
        }, "the garbling peer to be closed");

        Assert.True(relay.Server.DroppedDatagrams > 0);
        Assert.DoesNotContain(relay.Log.Lines, l => l.Contains("network library", StringComparison.Ordinal) && l.Contains("Exception", StringComparison.Ordinal));
        host.Client.JoinLobby();
        relay.WaitFor(() => host.Client.InLobby || host.Client.Room is not null, "the host to be served");
        Assert.True(host.Client.IsConnected);
    }

    [Fact]
    public void Honest_play_with_every_kind_of_traffic_has_no_datagram_dropped_by_the_frame_check()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        var machine = host.Client.CreateObject("Glacero", Vector3.Zero, Quaternion.Identity)!;
        relay.WaitFor(() => guest.Client.Objects.ContainsKey(machine.Identity), "the machine");

        // A call too big for one datagram goes in fragments; poses go sequenced; the clock unreliable.
        var line = Enumerable.Range(0, 3000).Select(i => new Vector3(i, 0, -i)).ToArray();
        host.Client.Call(machine.Identity, "DrawLine", CallTarget.Others, line);
        for (var i = 0; i < 20; i++)
        {
            host.Client.SetOwnedPose(machine.Identity, new Vector3(i, 0, 0), Quaternion.Identity);
            host.Client.Call(1, "Tick", CallTarget.Others, i);
        }

        // Every kind of traffic must have arrived before the counter is read, or a zero could
        // merely mean that nothing had been checked yet. Poses need only one sample, while all 20
        // ticks are required.
        relay.WaitFor(() => guest.Calls.Count(c => c.Name == "Tick") == 20 && guest.Calls.Any(c => c.Name == "DrawLine") && guest.Client.ReceivedPoseSamples > 0 && guest.Client.Clock.IsSynchronised, "the traffic");
        Assert.Equal(0, relay.Server.DroppedDatagrams);
    }

    /// <summary>
    /// Stands still until a test sets Now, so token age depends on the test's own steps and not on
    /// how fast it runs.
    /// </summary>
    private sealed class SettableTime(DateTimeOffset start) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = start;

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
