/*
 * Drives room and player properties through a real relay and checks what the clients on the other
 * side see. Each test builds its own RelayFixture, lets a host open a room and a guest join it,
 * and then acts through the client. Answers arrive later, so a test first waits on the recorded
 * Events or Refusals and only then asserts. The host is actor 1 and master, the guest actor 2, and
 * the refusal tests rest on that difference.
 */
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;

namespace Frostbrush.Relay.Tests;

public class PropertyTests
{
    [Fact]
    public void Room_properties_keep_their_types_and_everyone_is_told_the_changed_keys_only()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host", tier: 1);
        var guest = relay.Join("guest", host);
        // The tier given to Host comes back as the room property "ti", so the joining guest must
        // find it as the integer 1 and not as text.
        Assert.Equal(PropertyValue.FromInt(1), guest.Client.Room!.Properties["ti"]);

        host.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["st"] = 851335206.25, ["arena"] = "A2" });
        // The sender hears of its own change through the relay too, so both players are awaited;
        // Single below would throw for one whose event had not come yet.
        relay.WaitFor(() => guest.Events.Any(e => e.StartsWith("room ", StringComparison.Ordinal)) && host.Events.Any(e => e.StartsWith("room ", StringComparison.Ordinal)), "the change");

        foreach (var player in new[] { host, guest })
        {
            // The untouched "ti" must be missing from this text although the room still holds it.
            // Single also fails if the change is announced twice.
            Assert.Equal("room st=851335206.25:Double,arena=A2:Text", player.Events.Single(e => e.StartsWith("room ", StringComparison.Ordinal)));
            Assert.Equal(851335206.25, player.Client.Room!.Properties["st"].AsDouble);
            Assert.Equal(1, player.Client.Room.Properties["ti"].AsInt);
        }
    }

    [Fact]
    public void Player_properties_are_visible_to_the_room_and_changes_are_announced()
    {
        using var relay = new RelayFixture();
        var host = relay.Connect("host");
        // Set before there is a room, so the guest can learn "lvl" only from the state it is given
        // on joining, not from a change event.
        host.Client.SetPlayerProperties(new Dictionary<string, string> { ["lvl"] = "7", ["t"] = "nothingSkin" });
        host.Client.CreateRoom(RelayFixture.TierRoom("Room 77", 0));
        relay.WaitFor(() => host.Client.Room is not null, "the room");
        var guest = relay.Join("guest", host);

        Assert.Equal("7", guest.Client.Room!.Player(1)!.Properties["lvl"]);
        guest.Client.SetPlayerProperties(new Dictionary<string, string> { ["lvl"] = "12" });
        relay.WaitFor(() => host.Events.Contains("player 2 lvl=12"), "the change");
        Assert.Equal("12", host.Client.Room!.Player(2)!.Properties["lvl"]);
    }

    [Fact]
    public void Only_the_master_sets_the_reserved_properties_and_the_room_never_sees_a_refused_change()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);

        guest.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["st"] = 5.0 });
        guest.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["ti"] = 2 });
        guest.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["note"] = "hi" });
        // Two refusals and one "note" event account for the three requests, so the checks below
        // see the final state.
        relay.WaitFor(() => host.Events.Any(e => e.StartsWith("room note", StringComparison.Ordinal)) && guest.Refusals.Count == 2, "the allowed change and both refusals");

        Assert.Equal([(MessageType.SetRoomProperties, RefusalReason.NotMaster), (MessageType.SetRoomProperties, RefusalReason.NotMaster)], guest.Refusals);
        Assert.False(host.Client.Room!.Properties.ContainsKey("st"));
        Assert.Equal(0, host.Client.Room.Properties["ti"].AsInt);
        Assert.Single(host.Events, e => e.StartsWith("room ", StringComparison.Ordinal));
    }

    [Fact]
    public void Properties_beyond_the_table_limit_are_refused()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        // These keys fill the limit exactly. The room already holds "ti", so it is the merged
        // table that goes over, not the one that is sent.
        var many = Enumerable.Range(0, WireLimits.MaxPropertiesPerTable).ToDictionary(i => $"k{i}", i => PropertyValue.FromInt(i));

        host.Client.SetRoomProperties(many);
        relay.WaitFor(() => host.Refusals.Count > 0, "the refusal");
        Assert.Equal((MessageType.SetRoomProperties, RefusalReason.TooManyProperties), host.Refusals.Single());
    }

    [Theory]
    [InlineData("close the room")]
    [InlineData("hide the room")]
    [InlineData("destroy every object")]
    [InlineData("load the room's scene")]
    public void Only_the_master_may_change_the_room_as_a_whole(string action)
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        var c = guest.Client;

        // Only the chosen arm runs, and running it sends the request. The client reports true even
        // for a guest, so the refusal has to come from the relay.
        var (expected, sent) = action switch
        {
            "close the room" => (MessageType.SetRoomFlags, c.SetRoomFlags(open: false, visible: null)),
            "hide the room" => (MessageType.SetRoomFlags, c.SetRoomFlags(open: null, visible: false)),
            "destroy every object" => (MessageType.DestroyAllObjects, c.DestroyAllObjects()),
            _ => (MessageType.LoadScene, c.LoadRoomScene("ArenaMult")),
        };

        Assert.True(sent);
        relay.WaitFor(() => guest.Refusals.Count > 0, "the refusal");
        Assert.Equal((expected, RefusalReason.NotMaster), guest.Refusals.Single());
        // The refusal shows only what came back to the guest. The barrier stands before the check
        // that the host saw nothing, as an absence proves little while messages may be on their
        // way.
        relay.Barrier(guest, host);
        Assert.DoesNotContain(host.Events, e => e is "flags" or "load ArenaMult" || e.StartsWith("removed", StringComparison.Ordinal));
        Assert.True(host.Client.Room!.IsOpen && host.Client.Room.IsVisible);
    }
}
