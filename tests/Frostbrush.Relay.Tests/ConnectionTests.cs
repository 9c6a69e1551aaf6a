/*
 * Covers how a client's connection begins, is refused, ends and is taken up again. Most tests run
 * a relay through RelayFixture and read the close reason or the recorded events. The last two
 * drive a bare RelayClient against an endpoint that cannot answer, so they must call Tick and
 * Drain themselves where the fixture would otherwise do the pumping.
 */
using System.Net;
using System.Net.Sockets;
using Frostbrush.Engine;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;
using Frostbrush.Services.Relay;

namespace Frostbrush.Relay.Tests;

public class ConnectionTests
{
    [Fact]
    public void Players_of_different_game_versions_never_meet_and_are_told_why()
    {
        using var relay = new RelayFixture();
        var current = relay.Connect("current", "6.0");
        var older = relay.Connect("older", "5.9");

        foreach (var player in new[] { current, older })
        {
            // Both ask for the same tier and player limit, so only the game version can keep them
            // out of one room.
            player.Client.JoinRandomOrCreateRoom(RelayFixture.Tier(0), 2, RelayFixture.TierRoom(string.Empty, 0));
        }

        relay.WaitFor(() => current.Client.Room is not null && older.Client.Room is not null, "both to be in rooms");
        Assert.Contains("created room", current.Events);
        Assert.Contains("created room", older.Events);
        Assert.NotEqual(current.Client.Room!.Name, older.Client.Room!.Name);

        var late = relay.Connect("late", "5.9");
        // Asking by exact name gets past matchmaking, and the refusal must then give the version
        // as its reason and not claim that there is no such room.
        late.Client.JoinRoom(current.Client.Room.Name);
        relay.WaitFor(() => late.Events.Any(e => e.StartsWith("join failed", StringComparison.Ordinal)), "the join to fail");
        Assert.Contains($"join failed {RefusalReason.GameVersionMismatch}", late.Events);
    }

    [Fact]
    public void A_relay_serving_one_version_refuses_others_with_the_reason()
    {
        using var relay = new RelayFixture(new RelayOptions { AcceptedGameVersions = new HashSet<string> { "6.0" } });
        var older = relay.Connect("older", "5.9");

        relay.WaitFor(() => older.LastDisconnection is not null, "the refusal");
        Assert.Equal(CloseReason.GameVersionNotServed, older.LastDisconnection!.Reason);
        Assert.Contains("5.9", older.LastDisconnection.Detail, StringComparison.Ordinal);
        // The same relay still admits the version it serves, so the refusal above was not a
        // general one.
        Assert.True(relay.Connect("current", "6.0").Client.IsConnected);
    }

    /// <summary>
    /// Each row sets the version byte and the bytes that follow the token. The last two rows keep
    /// the right version, so they must be refused for their content, with a different reason from
    /// the first.
    /// </summary>
    [Theory]
    [InlineData("another protocol", 99, new byte[] { 3, 0, 54, 46, 48 }, CloseReason.ProtocolMismatch)]
    [InlineData("cut short", WireLimits.ProtocolVersion, new byte[] { 3, 0 }, CloseReason.BadConnectionRequest)]
    [InlineData("no game version", WireLimits.ProtocolVersion, new byte[] { 0, 0, 0, 0, 0, 0 }, CloseReason.BadConnectionRequest)]
    public void Connection_requests_that_cannot_be_served_are_refused(string what, byte version, byte[] afterToken, CloseReason expected)
    {
        using var relay = new RelayFixture();
        // The hello carries the token this peer was really given, so the refusal cannot be a token
        // refusal.
        var raw = relay.Raw(token => RawPeer.Hello(token, version, afterToken));

        relay.WaitFor(() => raw.Closed is not null, $"the {what} request to be refused");
        Assert.Equal(expected, raw.Closed!.Value.Reason);
    }

    [Fact]
    public void Connection_attempts_over_the_limit_are_refused()
    {
        // The window of a minute keeps the first two attempts on the count while the third is
        // made.
        using var relay = new RelayFixture(new RelayOptions { ConnectionAttemptsPerAddress = 2, ConnectionAttemptWindow = TimeSpan.FromMinutes(1) });
        Assert.True(relay.Connect("first").Client.IsConnected);
        Assert.True(relay.Connect("second").Client.IsConnected);

        var third = relay.Connect("third");
        relay.WaitFor(() => third.LastDisconnection is not null, "the refusal");
        Assert.Equal(CloseReason.TooManyAttempts, third.LastDisconnection!.Reason);
    }

    [Fact]
    public void A_player_reconnects_after_leaving_and_can_play_again()
    {
        using var relay = new RelayFixture();
        var player = relay.Host("player");

        player.Client.Disconnect();
        // A disconnection that the client asked for itself is recorded with the reason Unknown.
        relay.WaitFor(() => player.Events.Contains("disconnected Unknown"), "the disconnection");
        Assert.Null(player.Client.Room);
        // The client knows that it has left before the relay does, so the relay's side is waited
        // for separately before reconnecting.
        relay.WaitFor(() => relay.Server.RoomCount == 0, "the relay to close the empty room");

        // Reconnect takes no arguments, so the client must still hold what it needs from its first
        // connection.
        Assert.True(player.Client.Reconnect());
        relay.WaitFor(() => player.Client.IsConnected, "the reconnection");
        player.Client.JoinLobby();
        relay.WaitFor(() => player.Client.InLobby, "the lobby");
        // One event for each connection, which shows that the handlers attached at the start still
        // work after the reconnection.
        Assert.Equal(2, player.Events.Count(e => e == "connected"));
    }

    [Fact]
    public void A_relay_that_cannot_be_reached_ends_in_a_disconnection_not_a_wait_without_end()
    {
        var dispatcher = new MainThreadDispatcher();
        // Names under .invalid are reserved and never resolve, so the attempt fails at the lookup.
        using var client = new RelayClient(new RelayClientOptions { Endpoint = new("no-such-host.invalid", 27960) }, dispatcher);
        RelayDisconnection? ended = null;
        client.Disconnected += d => ended = d;

        client.Connect(RelayFixture.Version);
        // A single drain with no Tick must be enough for the failure to be reported once Connect
        // has returned.
        dispatcher.Drain(new DebugLog());

        Assert.NotNull(ended);
        Assert.Equal(RelayConnectionState.Disconnected, client.State);
    }

    [Fact]
    public void A_relay_that_never_answers_the_token_request_is_asked_again_then_given_up_on()
    {
        // Bound so that requests have somewhere to arrive, but it never replies. Port 0 lets the
        // system pick a free port, which is read back below.
        using var silent = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        silent.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        var dispatcher = new MainThreadDispatcher();
        var port = ((IPEndPoint)silent.LocalEndPoint!).Port;
        using var client = new RelayClient(new RelayClientOptions { Endpoint = new("127.0.0.1", port), DisconnectTimeoutMs = 1000 }, dispatcher);
        RelayDisconnection? ended = null;
        client.Disconnected += d => ended = d;

        client.Connect(RelayFixture.Version);
        var requests = 0;
        var buffer = new byte[64];
        // 2000 passes of at least 5 ms give some ten seconds against a one-second timeout, so a
        // client that never gave up would fail the test and not hang it.
        for (var pumps = 0; ended is null && pumps < 2000; pumps++)
        {
            client.Tick();
            dispatcher.Drain(new DebugLog());
            // Receive would block on an empty socket, so it is called only when a datagram is
            // waiting.
            if (silent.Available > 0)
            {
                silent.Receive(buffer);
                requests++;
            }

            Thread.Sleep(5);
        }

        Assert.NotNull(ended);
        Assert.Contains("no answer", ended.Detail, StringComparison.Ordinal);
        Assert.True(requests > 1, $"{requests} token requests");
        Assert.Equal(RelayConnectionState.Disconnected, client.State);
    }
}
