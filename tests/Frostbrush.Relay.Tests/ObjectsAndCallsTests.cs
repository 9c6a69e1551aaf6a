/*
 * Checks what players in a room send one another: network objects, calls, room properties and
 * poses. Creations, calls and property changes keep their order and are held while a client loads
 * a scene, until NotifySceneLoaded releases them. Poses take another path: they are not held, and
 * one for an object that is still unknown is dropped. The guest's recorded events and calls serve
 * as evidence of what arrived and in which order.
 */
using System.Numerics;
using Frostbrush.Relay.Protocol;
using Frostbrush.Relay.Tests.Support;
using Frostbrush.Services.Relay;

namespace Frostbrush.Relay.Tests;

public class ObjectsAndCallsTests
{
    /// <summary>
    /// A fixed number that serves only as a call target. The tests create no object under it, so
    /// calls to it are delivered without one.
    /// </summary>
    private const int ScoreManagerIdentity = 7;

    [Fact]
    public void A_network_object_has_the_same_identity_owner_and_place_on_both_sides_and_goes_with_destroy_all()
    {
        using var relay = new RelayFixture();
        // Three places, so that a late player can still join after the objects have been made.
        var host = relay.Host("host", maxPlayers: 3);
        var guest = relay.Join("guest", host);
        var at = new Vector3(3, 0, -4);
        var turned = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);

        var puck = host.Client.CreateObject("PuckNet", at, turned)!;
        var machine = guest.Client.CreateObject("Glacero", Vector3.Zero, Quaternion.Identity)!;
        // The creators have their identities already; the wait is for each object to reach the
        // other side.
        relay.WaitFor(() => guest.Client.Objects.ContainsKey(puck.Identity) && host.Client.Objects.ContainsKey(machine.Identity), "both objects");

        var copy = guest.Client.Objects[puck.Identity];
        // Position and rotation are compared without a tolerance, so they must arrive exactly as
        // given.
        Assert.Equal(("PuckNet", 1, at, turned, false), (copy.Template, copy.Owner, copy.CreatedAt, copy.CreatedRotation, copy.IsMine));
        // An identity combines the owner's actor number with that owner's own count: the host's
        // first object is (1, 1) and the guest's first is (2, 1), so the two can create at the
        // same moment without a clash.
        Assert.Equal(NetworkIdentity.Create(1, 1), puck.Identity);
        Assert.Equal(NetworkIdentity.Create(2, 1), machine.Identity);

        var late = relay.Join("late", host);
        Assert.True(late.Client.Objects.ContainsKey(puck.Identity));

        // Clears the guest's machine as well as the host's own puck, and the host's list must be
        // empty too.
        host.Client.DestroyAllObjects();
        relay.WaitFor(() => guest.Client.Objects.Count == 0 && late.Client.Objects.Count == 0, "every copy to go");
        Assert.Empty(host.Client.Objects);
    }

    [Fact]
    public void A_call_to_all_runs_here_at_once_and_there_once_a_call_to_others_only_there()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        Vector3[] points = [new(1, 0, 2), new(3, 0, 4)];

        host.Client.Call(ScoreManagerIdentity, "SyncGeneratedPoints", CallTarget.All, points);
        // Checked straight after the call with no waiting in between, so the local run must happen
        // inside Call itself.
        Assert.Single(host.Calls);
        host.Client.Call(ScoreManagerIdentity, "SyncBonusScore", CallTarget.Others, 100);
        Assert.Single(host.Calls);

        relay.Barrier(host, guest);
        relay.Barrier(guest, host);
        Assert.Equal(["SyncGeneratedPoints", "SyncBonusScore"], guest.Calls.Select(c => c.Name));
        Assert.Equal(points, guest.Calls[0].Arguments[0].AsVector3Array);
        Assert.Equal(100, guest.Calls[1].Arguments[0].AsInt);
        Assert.All(guest.Calls, c => Assert.Equal(1, c.Sender));
        // Checked again after the barriers, when a call to All that was echoed back to its sender
        // would show up as a second entry.
        Assert.Single(host.Calls);
    }

    [Fact]
    public void Every_argument_type_arrives_as_sent()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        // Each element converts to a CallArgument of its own type. The double has more digits than
        // a float can hold, and the empty array must arrive as an array with no elements.
        CallArgument[] sent = [7, 1.5f, 851335206.123456789, true, "nothingSticker", new Vector3(1, 2, 3), new Vector3[] { new(4, 5, 6) }, new Vector3[0]];

        host.Client.Call(ScoreManagerIdentity, "Everything", CallTarget.Others, sent);
        relay.WaitFor(() => guest.Calls.Count == 1, "the call");
        // Relies on CallArgument comparing by value, array contents included.
        Assert.Equal(sent, guest.Calls[0].Arguments);
    }

    [Fact]
    public void Creations_calls_and_property_changes_from_one_player_arrive_in_the_order_sent()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);

        var expected = new List<string>();
        // Alternates three kinds of message, so the order must hold across the kinds and not just
        // within each one.
        for (var i = 0; i < 20; i++)
        {
            var puck = host.Client.CreateObject("PuckNet", new Vector3(i, 0, 0), Quaternion.Identity)!;
            expected.Add($"object {puck.Identity} PuckNet owner 1");
            host.Client.Call(ScoreManagerIdentity, "AddToList", CallTarget.All, puck.Identity);
            expected.Add("call AddToList from 1");
            host.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["n"] = i });
            expected.Add($"room n={i}:Int");
        }

        // This property change is the last thing sent, so with the order kept, everything before
        // it has arrived as well.
        relay.WaitFor(() => guest.Events.Contains("room n=19:Int"), "everything");
        // Skips the events from connecting and joining, which leaves the 60 expected entries.
        Assert.Equal(expected, guest.Events.SkipWhile(e => !e.StartsWith("object", StringComparison.Ordinal)));
    }

    [Fact]
    public void Owned_poses_stream_to_the_other_side_and_are_blended_there()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        var skater = host.Client.CreateObject("HokejistaNet", Vector3.Zero, Quaternion.Identity)!;
        relay.WaitFor(() => guest.Client.Objects.ContainsKey(skater.Identity), "the skater");

        var target = new Vector3(10, 0, 5);
        host.Client.SetOwnedPose(skater.Identity, target, Quaternion.Identity);
        // Waits for exact equality, so the blending has to end on the target itself and not merely
        // close to it.
        relay.WaitFor(() => guest.Client.TryGetPose(skater.Identity, out var p, out _) && p == target, "the pose to settle there");
        Assert.True(guest.Client.ReceivedPoseSamples > 0);
    }

    [Fact]
    public void Poses_of_an_object_before_its_creation_is_known_are_dropped()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);
        host.Client.LoadRoomScene("ArenaMult");
        // The guest must already be holding messages, or the creation could reach it before the
        // pose and nothing would be dropped.
        relay.WaitFor(() => guest.Client.IsHoldingMessages, "the guest to start loading");

        // The creation waits with the guest's held messages; the poses do not wait.
        var skater = host.Client.CreateObject("HokejistaNet", Vector3.Zero, Quaternion.Identity)!;
        host.Client.SetOwnedPose(skater.Identity, Vector3.One, Quaternion.Identity);
        relay.WaitFor(() => guest.Client.DroppedPoseSamples > 0, "a pose to arrive early");
        Assert.False(guest.Client.Objects.ContainsKey(skater.Identity));

        guest.Client.NotifySceneLoaded();
        // The pose was set only once, before the object was known here, so it has to go on being
        // sent for a sample to count now.
        relay.WaitFor(() => guest.Client.ReceivedPoseSamples > 0, "poses after the creation");
    }

    [Fact]
    public void Messages_sent_while_a_player_loads_the_scene_arrive_in_order_once_it_has_loaded()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host");
        var guest = relay.Join("guest", host);

        host.Client.LoadRoomScene("ArenaMult");
        Assert.True(host.Client.IsHoldingMessages);
        // Loading a scene puts the host itself on hold too, so it reports its own load as finished
        // before it goes on.
        host.Client.NotifySceneLoaded();
        var machine = host.Client.CreateObject("Glacero", Vector3.Zero, Quaternion.Identity)!;
        host.Client.SetRoomProperties(new Dictionary<string, PropertyValue> { ["st"] = 851335206.5 });
        host.Client.Call(ScoreManagerIdentity, "SyncGeneratedPoints", CallTarget.All, new Vector3[] { Vector3.UnitX });

        // The three are the creation, the property change and the call.
        relay.WaitFor(() => guest.Client.HeldMessageCount == 3, "the three messages to be held");
        // The load is still the newest event, so held messages have not been acted on yet.
        Assert.Equal("load ArenaMult", guest.Events[^1]);

        guest.Client.NotifySceneLoaded();
        // Compared without a wait, so NotifySceneLoaded must deliver the held messages, in order,
        // before it returns.
        Assert.Equal(
            ["load ArenaMult", $"object {machine.Identity} Glacero owner 1", "room st=851335206.5:Double", "call SyncGeneratedPoints from 1"],
            guest.Events.SkipWhile(e => e != "load ArenaMult"));
        Assert.False(guest.Client.IsHoldingMessages);
    }

    [Fact]
    public void A_player_joining_after_the_scene_was_loaded_is_told_to_load_it()
    {
        using var relay = new RelayFixture();
        var host = relay.Host("host", maxPlayers: 3);
        host.Client.LoadRoomScene("ArenaMult");
        host.Client.NotifySceneLoaded();
        relay.Join("guest", host);

        var late = relay.Join("late", host);
        Assert.Contains("load ArenaMult", late.Events);
        // Stays on hold until this client reports its own scene as loaded; the host having
        // finished does not release it.
        Assert.True(late.Client.IsHoldingMessages);
    }
}
