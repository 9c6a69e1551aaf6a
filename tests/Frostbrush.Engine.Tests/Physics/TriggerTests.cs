/*
 * Checks when trigger volumes report enter and exit, to whom and in what order. A test places a
 * gravity-free mover and static pickups, attaches a TriggerJournal to the objects of interest
 * through Listen, and steps the scene. The listeners write to one shared list, so an assertion on
 * that list also pins the order of events between objects. Listen has to come before the step
 * whose events are wanted, and some tests clear the list to look at the next phase alone.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class TriggerTests
{
    private readonly PhysicsScene scene = new();
    private readonly List<string> journal = [];

    /// <summary>
    /// Points the component at the shared list in place of its own and labels it with the object's
    /// name, so entries read like "mover.enter(pickup)".
    /// </summary>
    private TriggerJournal Listen(GameObject go) => go.AddComponent<TriggerJournal>(j =>
    {
        j.Journal = journal;
        j.Label = go.Name;
    });

    /// <summary>A body without gravity standing at a place, with a box collider; moved by setting its transform.</summary>
    private Rigidbody Mover(Vector3 position, bool trigger = false)
    {
        var body = scene.BoxBody(position, Vector3.One, name: "mover");
        body.UseGravity = false;
        body.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        return body;
    }

    private SphereCollider Pickup(Vector3 position, string name = "pickup") =>
        scene.Static<SphereCollider>(position, c =>
        {
            c.Radius = 0.5f;
            c.IsTrigger = true;
        }, name);

    [Fact]
    public void Enter_fires_once_on_both_sides_and_exit_when_they_part()
    {
        var mover = Mover(new Vector3(-3f, 1f, 0f));
        var pickup = Pickup(new Vector3(0f, 1f, 0f));
        Listen(mover.GameObject);
        Listen(pickup.GameObject);

        scene.Steps(2);
        Assert.Empty(journal);

        mover.Transform.Position = new Vector3(0f, 1f, 0f);
        // Five steps of overlap must still give one enter a side, not one a step.
        scene.Steps(5);
        Assert.Equal(["mover.enter(pickup)", "pickup.enter(mover)"], journal);

        journal.Clear();
        mover.Transform.Position = new Vector3(3f, 1f, 0f);
        scene.Steps(3);
        Assert.Equal(["mover.exit(pickup)", "pickup.exit(mover)"], journal);
    }

    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_body_object()
    {
        var mover = Mover(new Vector3(0f, 1f, 0f));
        var volume = scene.World.CreateObject("volume", mover.Transform);
        volume.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Size = new Vector3(1f, 1f, 1f);
            // The offset puts the child's box at z = 2, right on the pickup, while the mover's own
            // box ends at z = 0.5. The pickup starts at 1.5, so the overlap is the child's alone.
            c.Center = new Vector3(0f, 0f, 2f);
        });
        Listen(mover.GameObject);
        Listen(volume);
        Pickup(new Vector3(0f, 1f, 2f));

        scene.Steps(1);

        // The collider's own object hears first, then the object that carries the body.
        Assert.Equal(["volume.enter(pickup)", "mover.enter(pickup)"], journal);
    }

    [Fact]
    public void Two_static_colliders_never_report_and_solid_pairs_report_only_with_a_trigger()
    {
        var pickup = Pickup(new Vector3(0f, 1f, 0f));
        Listen(pickup.GameObject);
        // Pickup and wall share the same spot and one is a trigger, but neither has a body, so the
        // pair must stay silent.
        var wall = scene.Static<BoxCollider>(new Vector3(0f, 1f, 0f), c => c.Size = Vector3.One, "wall");
        Listen(wall.GameObject);
        var a = Mover(new Vector3(5f, 1f, 0f));
        // Overlaps the mover by half a metre. Both have bodies, but neither is a trigger, so no
        // trigger event is due.
        scene.BoxBody(new Vector3(5.5f, 1f, 0f), Vector3.One, name: "other").UseGravity = false;
        Listen(a.GameObject);

        scene.Steps(3);

        Assert.Empty(journal);
    }

    [Fact]
    public void Switching_a_trigger_off_ends_its_overlaps_at_once_and_back_on_enters_again()
    {
        var mover = Mover(new Vector3(0f, 1f, 0f));
        var pickup = Pickup(new Vector3(0f, 1f, 0f));
        Listen(mover.GameObject);
        scene.Steps(1);
        journal.Clear();

        pickup.Enabled = false;
        // The exit is already there before another step, so the Enabled setter itself must deliver
        // it; the steps that follow must not repeat it.
        Assert.Equal(["mover.exit(pickup)"], journal);
        scene.Steps(3);
        Assert.Single(journal);

        pickup.Enabled = true;
        scene.Steps(1);
        Assert.Equal(["mover.exit(pickup)", "mover.enter(pickup)"], journal);

        journal.Clear();
        pickup.GameObject.SetActive(false);
        // Off and on again between two steps still has to give an exit and a new enter, not pass
        // unnoticed.
        pickup.GameObject.SetActive(true);
        scene.Steps(1);
        Assert.Equal(["mover.exit(pickup)", "mover.enter(pickup)"], journal);
    }

    [Fact]
    public void Destroying_an_overlapping_object_sends_its_exit_and_play_goes_on()
    {
        var mover = Mover(new Vector3(0f, 1f, 0f));
        var pickup = Pickup(new Vector3(0f, 1f, 0f));
        Pickup(new Vector3(0.2f, 1f, 0f), "second");
        Listen(mover.GameObject);
        Listen(pickup.GameObject);
        scene.Steps(1);
        journal.Clear();

        scene.World.Destroy(pickup.GameObject);
        scene.Steps(3);

        // The pickup listens too, yet only the mover's exit is expected: the destroyed object gets
        // none. The overlap with "second" lives on, hence the count of 1.
        Assert.Equal(["mover.exit(pickup)"], journal);
        Assert.Equal(1, scene.Physics.TriggerOverlapCount);
        Assert.Empty(scene.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_callback_that_switches_off_the_next_overlap_gets_its_exit_after_the_enter()
    {
        var mover = Mover(new Vector3(0f, 1f, 0f));
        Pickup(new Vector3(0f, 1f, 0f), "first");
        var second = Pickup(new Vector3(0.1f, 1f, 0f), "second");
        var journalist = Listen(mover.GameObject);
        journalist.OnEnter = other =>
        {
            if (other.Name == "first")
            {
                // Runs while the step's enter events are still being handed out, with the one for
                // "second" yet to come.
                second.GameObject.SetActive(false);
            }
        };

        scene.Steps(2);

        // The enter for "second" is still delivered before its exit, so a listener never sees an
        // exit without an enter.
        Assert.Equal(["mover.enter(first)", "mover.enter(second)", "mover.exit(second)"], journal);
        Assert.Equal(1, scene.Physics.TriggerOverlapCount);
    }

    [Fact]
    public void A_failing_trigger_callback_is_contained_and_the_others_still_hear()
    {
        var mover = Mover(new Vector3(0f, 1f, 0f));
        var pickup = Pickup(new Vector3(0f, 1f, 0f));
        var broken = Listen(mover.GameObject);
        broken.OnEnter = _ => throw new InvalidOperationException("boom");
        Listen(pickup.GameObject);

        scene.Steps(2);

        // The failing listener writes its own entry before it throws, so the journal holds more
        // than this one; Contains allows for that.
        Assert.Contains("pickup.enter(mover)", journal);
        // The component that threw is switched off, and the error must name both the callback and
        // the exception's message.
        Assert.False(broken.Enabled);
        Assert.Contains(scene.Log.Messages(LogLevel.Error), e => e.Contains("OnTriggerEnter", StringComparison.Ordinal) && e.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_body_driving_through_a_row_of_pickups_enters_and_leaves_each_once()
    {
        var mover = Mover(new Vector3(-12f, 0.5f, 0f), trigger: true);
        mover.Velocity = new Vector3(20f, 0f, 0f);
        Listen(mover.GameObject);
        for (var i = 0; i < 10; i++)
        {
            Pickup(new Vector3(-9f + (i * 2f), 0.5f, 0f), $"p{i}");
        }

        // 75 steps at 0.4 m each carry the mover 30 m, from x = -12 to 18, well past the last
        // pickup at x = 9.
        scene.Steps(75);

        for (var i = 0; i < 10; i++)
        {
            // Filtered by pickup because the exit from one and the enter into the next fall close
            // together; only the order within a pickup matters here.
            Assert.Equal([$"mover.enter(p{i})", $"mover.exit(p{i})"], journal.Where(e => e.EndsWith($"(p{i})", StringComparison.Ordinal)));
        }
    }
}

internal sealed class TriggerJournal : Behaviour
{
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "";

    public Action<Collider>? OnEnter { get; set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // Written before the hook runs, so the entry stays even if the hook throws or switches
        // objects off.
        Journal.Add($"{Label}.enter({other.Name})");
        OnEnter?.Invoke(other);
    }

    protected override void OnTriggerExit(Collider other) => Journal.Add($"{Label}.exit({other.Name})");
}
