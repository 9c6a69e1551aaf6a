/*
 * Checks how rooms are created, found and left, and who is master in them. Clients ask through
 * RelayFixture, each answer is recorded as an event string, and the tests wait for that event
 * before they compare rooms. Searches match on the tier property and the player limit, and
 * refusals carry a reason. The later tests follow actor numbers, mastership and a leaver's objects
 * when somebody goes.
 */
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;

namespace Frostbrush.Relay.Tests;

public class MatchmakingTests
{
    /// <summary>
    /// The host's room has tier 0 and two places. Each failing row differs from the first in one
    /// respect, so its failure has one cause, and a searched player limit of 0 matches any limit.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool, bool, bool> RandomJoinCases => new()
    {
        // case, searched tier, searched max players, close the room, hide the room, fill the room, joins
        { "same tier", 0, 2, false, false, false, true },
        { "any player limit", 0, 0, false, false, false, true },
        { "other tier", 1, 2, false, false, false, false },
        { "other player limit", 0, 3, false, false, false, false },
        { "closed room", 0, 2, true, false, false, false },
        { "hidden room", 0, 2, false, true, false, false },
        { "full room", 0, 2, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(RandomJoinCases))]
    public void Random_join_lands_only_in_an_open_visible_room_with_space_and_matching_properties(
        string what, int tier, int maxPlayers, bool close, bool hide, bool fill, bool joins)
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host", tier: 0);
        if (close || hide)
        {
            // Null leaves a flag as it was: hiding the room sends null and false, and the check
            // below then expects open to be true and visible to be false.
            host.Client.SetRoomFlags(close ? false : null, hide ? false : null);
            // The change must be confirmed before the seeker asks, or the search might still run
            // against the old flags.
            relay.WaitFor(() => host.Events.Contains("flags"), "the flags to change");
            Assert.Equal((!close, !hide), (host.Client.Room!.IsOpen, host.Client.Room.IsVisible));
        }

        if (fill)
        {
            // The host already holds one of the two places, so one more player fills the room.
            relay.Join("second", host);
        }

        var seeker = relay.Connect("seeker");
        seeker.Client.JoinRandomRoom(RelayFixture.Tier(tier), maxPlayers);
        // Waits for either outcome, so a wrong one fails at the asserts below and not as a
        // timeout.
        relay.WaitFor(() => seeker.Client.Room is not null || seeker.Events.Any(e => e.StartsWith("random join failed", StringComparison.Ordinal)), what);

        if (joins)
        {
            Assert.Equal(host.Client.Room!.Name, seeker.Client.Room!.Name);
        }
        else
        {
            Assert.Contains($"random join failed {RefusalReason.NoRoomMatched}", seeker.Events);
            Assert.Null(seeker.Client.Room);
        }
    }

    [Fact]
    public void Named_join_honours_closed_and_full_rooms()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        relay.Join("second", host);
        var third = relay.Connect("third");
        third.Client.JoinRoom(host.Client.Room!.Name);
        // Sent without waiting for the first answer, so the two refusals must also come back in
        // the order of the requests.
        third.Client.JoinRoom("no such room");
        relay.WaitFor(() => third.Events.Count(e => e.StartsWith("join failed", StringComparison.Ordinal)) == 2, "both joins to fail");
        Assert.Equal([$"join failed {RefusalReason.RoomFull}", $"join failed {RefusalReason.NoSuchRoom}"], third.Events.Where(e => e.StartsWith("join", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Every row asks for a name that is already in use, because the test creates the first room
    /// under the same one. The last two rows therefore also show that the room count and the
    /// options are refused ahead of a taken name.
    /// </summary>
    public static TheoryData<string, RelayOptions, int, RefusalReason> CreationFailures => new()
    {
        { "name taken", new RelayOptions(), 2, RefusalReason.NameTaken },
        { "too many rooms", new RelayOptions { MaxRooms = 1 }, 2, RefusalReason.TooManyRooms },
        { "player limit over the relay's", new RelayOptions { MaxPlayersPerRoom = 4 }, 5, RefusalReason.InvalidOptions },
    };

    [Theory]
    [MemberData(nameof(CreationFailures))]
    public void Room_creation_that_cannot_be_served_fails_with_the_reason(string what, RelayOptions options, int maxPlayers, RefusalReason expected)
    {
        using var relay = new RelayFixture(options);
        // Takes the name, and with MaxRooms at 1 also the only room the relay will hold.
        relay.Host("first", room: "Room 1234");
        var second = relay.Connect("second");

        second.Client.CreateRoom(RelayFixture.TierRoom("Room 1234", 0, maxPlayers));
        relay.WaitFor(() => second.Events.Any(e => e.StartsWith("create failed", StringComparison.Ordinal)), what);
        Assert.Contains($"create failed {expected}", second.Events);
        Assert.Null(second.Client.Room);
    }

    [Fact]
    public void No_matching_room_gives_a_random_join_failure_then_creation_opens_one_for_the_next_searcher()
    {
        using var relay = new RelayFixture();
        var first = relay.Connect("first");
        // A plain random join opens no room when nothing matches; it only reports the failure, and
        // creating one is left to the client.
        first.Client.JoinRandomRoom(RelayFixture.Tier(2), 2);
        relay.WaitFor(() => first.Events.Any(e => e.StartsWith("random join failed", StringComparison.Ordinal)), "the failure");
        first.Client.CreateRoom(RelayFixture.TierRoom("Room 5000", 2));
        relay.WaitFor(() => first.Client.Room is not null, "the creation");

        // Connected only after the room exists, so the search cannot run ahead of the creation.
        var second = relay.Connect("second");
        second.Client.JoinRandomRoom(RelayFixture.Tier(2), 2);
        relay.WaitFor(() => second.Client.Room is not null, "the join");
        Assert.Equal("Room 5000", second.Client.Room!.Name);
    }

    [Fact]
    public void Players_searching_at_the_same_moment_are_paired_not_left_in_rooms_of_their_own()
    {
        using var relay = new RelayFixture();
        var searchers = Enumerable.Range(0, 8).Select(i => relay.Connect($"searcher{i}")).ToList();

        // Everyone asks before anyone hears back.
        foreach (var searcher in searchers)
        {
            // The relay has to find or create a room for each request before it takes up the next,
            // or two searchers could both find nothing and both open a room.
            searcher.Client.JoinRandomOrCreateRoom(RelayFixture.Tier(1), 2, RelayFixture.TierRoom(string.Empty, 1));
        }

        relay.WaitFor(() => searchers.All(s => s.Client.Room is { PlayerCount: 2 }), "everyone to be in a full room");
        // Eight searchers in rooms of two make four rooms, and the next check has exactly four of
        // them as creators, so the other four joined a room that was already there.
        Assert.Equal(4, searchers.Select(s => s.Client.Room!.Name).Distinct().Count());
        Assert.Equal(4, searchers.Count(s => s.Events.Contains("created room")));
    }

    [Fact]
    public void Actors_count_from_one_the_creator_is_master_and_mastership_passes_to_the_remaining_player()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);

        Assert.Equal(1, host.Client.LocalActor);
        Assert.True(host.Client.IsMasterClient);
        Assert.Equal(2, guest.Client.LocalActor);
        Assert.False(guest.Client.IsMasterClient);
        // Players are listed in the order they arrived, with the creator first.
        Assert.Equal(["host", "guest"], guest.Client.Room!.Players.Select(p => p.Nickname));
        Assert.Contains("entered 2", host.Events);

        // Owned by the host, so it has to disappear from the guest's side when the host leaves.
        var hostsMachine = host.Client.CreateObject("Glacero", default, System.Numerics.Quaternion.Identity)!;
        relay.WaitFor(() => guest.Client.Objects.ContainsKey(hostsMachine.Identity), "the machine");

        host.Client.LeaveRoom();
        // Waits on both sides: the guest must have heard of the leave, and the host must have let
        // go of its own room.
        relay.WaitFor(() => guest.Events.Contains("left 1") && host.Client.Room is null, "the leave");
        Assert.True(guest.Client.IsMasterClient);
        // The new master is also announced as an event, which carries the remaining player's actor
        // number, 2.
        Assert.Contains("master 2", guest.Events);
        Assert.False(guest.Client.Objects.ContainsKey(hostsMachine.Identity));
        Assert.Equal(1, guest.Client.Room!.PlayerCount);
    }

    [Fact]
    public void A_player_who_drops_leaves_the_room_like_one_who_leaves()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);

        // Disposes the client without leaving the room first, so the relay has to turn the lost
        // connection into the same leave event.
        guest.Client.Dispose();
        relay.WaitFor(() => host.Events.Contains("left 2"), "the guest to be gone");
        Assert.Equal(1, host.Client.Room!.PlayerCount);
        // The one who dropped was not the master, so mastership stays where it was.
        Assert.True(host.Client.IsMasterClient);
    }
}
