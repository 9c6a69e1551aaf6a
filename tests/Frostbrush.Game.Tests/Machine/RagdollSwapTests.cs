/*
 * Covers a skater being knocked down: a trigger contact with the machine swaps the model for a
 * ragdoll posed like it, the ragdoll falls, and a delay hides it again. The first tests ram a
 * complete skater from WanderingFixture; the later ones build small worlds by hand to isolate
 * joint matching and the delay. PoseProbe sits on the model and compares the two poses during the
 * contact itself, before physics can move the ragdoll.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Engine.Navigation;
using Frostbrush.Game.Machine;

namespace Frostbrush.Game.Tests.Machine;

public class RagdollSwapTests
{
    /// <summary>
    /// The lower-case row shows that the tag is compared with regard to case.
    /// </summary>
    [Theory]
    [InlineData("Player", true)]
    [InlineData("Untagged", false)]
    [InlineData("AI", false)]
    [InlineData("Star", false)]
    [InlineData("player", false)]
    public void Only_the_machine_knocks_a_skater_down(string tag, bool knocked)
    {
        var f = new WanderingFixture();
        var skater = f.Skater(new Vector3(6f, 0f, 6f));
        var model = WanderingFixture.Model(skater);
        // A stopped agent keeps the skater where the rammer is aimed, so a missing swap cannot be
        // blamed on the skater having walked away.
        model.GetComponent<NavMeshAgent>()!.isStopped = true;
        f.Frames(2);
        f.Rammer(skater, tag);

        // For the tags that must not knock the skater down, this runs the full 1.5, giving a wrong
        // swap time to appear.
        var entered = f.RunUntil(() => WanderingFixture.Ragdoll(skater).ActiveSelf, 1.5f);

        Assert.Equal(knocked, entered);
        Assert.Equal(knocked, WanderingFixture.Ragdoll(skater).ActiveSelf);
    }

    [Fact]
    public void The_ragdoll_takes_the_models_pose_and_falls_onto_the_ice_away_from_the_machine()
    {
        var f = new WanderingFixture();
        var skater = f.Skater(new Vector3(6f, 0f, 6f));
        var model = WanderingFixture.Model(skater);
        model.GetComponent<NavMeshAgent>()!.isStopped = true;
        // Turned away from its starting heading, so a ragdoll that kept its own rotation would
        // fail the comparison.
        model.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
        f.Frames(20);
        var ragdoll = WanderingFixture.Ragdoll(skater);
        // Added after the swap component, so its trigger handler runs second and sees the ragdoll
        // already posed.
        var probe = model.AddComponent<PoseProbe>();
        probe.Ragdoll = ragdoll.Transform;
        f.Frames(1);
        f.Rammer(skater, "Player");

        // Caught in the physics step of the hit: the ragdoll stands exactly as the model did.
        Assert.True(f.RunUntil(() => probe.Compared, 1.5f));
        Assert.True(probe.WorstOffset < 1e-4f, $"a joint was {probe.WorstOffset} m from its namesake");

        // Hidden after its delay, by then lying still on the ice, pushed the machine's way.
        var joints = ragdoll.GetComponent<Ragdoll>()!.Joints;
        var fallenAt = Vector3.Zero;
        var lowest = float.PositiveInfinity;
        Assert.True(f.RunUntil(() =>
        {
            // Samples only while the ragdoll is shown: lowest keeps the minimum over the whole
            // fall, and fallenAt ends as the last visible place of the first joint.
            if (ragdoll.ActiveSelf)
            {
                lowest = MathF.Min(lowest, joints.Min(j => j.Position.Y));
                fallenAt = joints[0].Position;
            }

            return !ragdoll.ActiveSelf;
        }, 5f));
        Assert.True(lowest >= 0f, $"a joint sank to {lowest}");
        Assert.True(joints.Max(j => j.Position.Y) < 0.6f, "the skater should lie on the ice");
        Assert.True(ragdoll.GetComponent<Ragdoll>()!.IsResting);
        // The skater stood at x = 6, so this asks for a push of at least 0.3 m along the machine's
        // direction.
        Assert.True(fallenAt.X > 6.3f, $"fell at {fallenAt}, the machine came along +x");
    }

    [Fact]
    public void Ragdoll_joints_without_a_namesake_keep_their_own_pose_and_the_first_namesake_wins()
    {
        var world = new World(randomSeed: 1);
        var model = world.CreateObject("Model");
        Transform Joint(GameObject parent, string name, Vector3 local, float yaw)
        {
            var go = world.CreateObject(name, parent.Transform);
            go.Transform.LocalPosition = local;
            go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
            return go.Transform;
        }

        model.Transform.Position = new Vector3(2f, 0f, 3f);
        // The two hands are mirrored in place and yaw, so the ragdoll hand's final pose tells
        // which of them was copied.
        var firstHand = Joint(model, "Hand", new Vector3(1f, 1f, 0f), 0.3f);
        Joint(model, "Hand", new Vector3(-1f, 1f, 0f), -0.3f);
        Joint(model, "Foot", new Vector3(0f, 0.1f, 0.5f), 0f);

        var ragdoll = world.CreateObject("Ragdoll");
        var hand = Joint(ragdoll, "Hand", Vector3.Zero, 0f);
        var tail = Joint(ragdoll, "Tail", new Vector3(0f, 0.5f, -0.7f), 1.1f);
        // Names match by case, so "foot" finds no partner in "Foot" and must keep its pose, just
        // like the tail, which has no counterpart at all.
        var foot = Joint(ragdoll, "foot", new Vector3(0f, 0.2f, 0f), 0.5f);
        ragdoll.SetActive(false);

        model.AddComponent<RagdollReplace>(r =>
        {
            r.agentModel = model.Transform;
            r.replacement = ragdoll.Transform;
        });
        var machine = world.CreateObject("Machine");
        machine.Tag = "Player";
        // The machine already stands on the model but has no collider, so no contact happens until
        // one is added below.
        machine.Transform.Position = model.Transform.Position;
        model.AddComponent<SphereCollider>(c => { c.IsTrigger = true; c.Radius = 0.5f; });
        world.RunFrames(1);
        // Taken before the contact and in local space, because the ragdoll's root moves to the
        // model and changes the world pose of joints that were left alone.
        var tailLocal = (tail.LocalPosition, tail.LocalRotation);
        var footLocal = (foot.LocalPosition, foot.LocalRotation);
        // Without gravity the machine stays inside the trigger while the contact is reported.
        machine.AddComponent<Rigidbody>(b => b.UseGravity = false);
        machine.AddComponent<SphereCollider>(c => c.Radius = 0.5f);
        world.RunFrames(3);

        Assert.True(ragdoll.ActiveSelf);
        Assert.Equal(model.Transform.Position, ragdoll.Transform.Position);
        Assert.True(Vector3.Distance(firstHand.Position, hand.Position) < 1e-4f);
        Assert.True(Quaternion.Dot(firstHand.Rotation, hand.Rotation) > 0.9999f);
        Assert.Equal(tailLocal, (tail.LocalPosition, tail.LocalRotation));
        Assert.Equal(footLocal, (foot.LocalPosition, foot.LocalRotation));
    }

    [Fact]
    public void A_ragdoll_shown_again_waits_its_full_delay()
    {
        var world = new World(randomSeed: 1);
        var ragdoll = world.CreateObject("Ragdoll");
        var despawn = ragdoll.AddComponent<RagdollDespawn>(d => d.despawnDelay = 4f);

        // The first round uses the delay as set up, the next two a ragdoll shown again. A
        // countdown that was not restarted would end those rounds early.
        for (var round = 0; round < 3; round++)
        {
            var shown = 0f;
            while (ragdoll.ActiveSelf && shown < 10f)
            {
                world.Step(0.1f);
                shown += 0.1f;
            }

            // Time advances in steps of 0.1, so the upper bound leaves room for about two steps
            // beyond the 4 s.
            Assert.InRange(shown, 4f, 4.25f);
            ragdoll.SetActive(true);
            // The configured delay must read 4 again here; a countdown that left its remainder in
            // this field would shorten the next showing.
            Assert.Equal(4f, despawn.despawnDelay);
        }
    }

    [Fact]
    public void The_despawn_delay_stands_still_while_the_game_is_paused()
    {
        var world = new World(randomSeed: 1);
        var ragdoll = world.CreateObject("Ragdoll");
        ragdoll.AddComponent<RagdollDespawn>();
        world.Time.TimeScale = 0f;
        // Frames go on but scaled time does not, so a delay counted in frames or in unscaled time
        // would run down here.
        world.RunFrames(600);
        Assert.True(ragdoll.ActiveSelf);
    }
}

/// <summary>
/// On the skater's model, after its ragdoll swap: when the machine comes in, measures how far each ragdoll joint
/// lies from the model joint of the same name, right after the swap posed it.
/// </summary>
internal sealed class PoseProbe : Behaviour
{
    public Transform? Ragdoll { get; set; }

    public bool Compared { get; private set; }

    /// <summary>
    /// The worst value over the joints, mixing two measures: distance in metres, and one minus the
    /// absolute quaternion dot product, which is 0 for equal rotations.
    /// </summary>
    public float WorstOffset { get; private set; }

    protected override void OnTriggerEnter(Collider other)
    {
        // Only the first contact with the machine counts, since by a later one the ragdoll would
        // have fallen out of the copied pose.
        if (Ragdoll is null || Compared || other.GameObject.Tag != "Player")
        {
            return;
        }

        // Skips the ragdoll's root, which is not matched by name.
        foreach (var joint in Ragdoll.DepthFirst().Skip(1))
        {
            // Takes the first namesake in depth-first order, and throws if there is none, so the
            // probe suits only ragdolls whose joints all have one.
            var source = Transform.DepthFirst().First(go => go.Name == joint.Name).Transform;
            WorstOffset = MathF.Max(WorstOffset, Vector3.Distance(source.Position, joint.Transform.Position));
            WorstOffset = MathF.Max(WorstOffset, 1f - MathF.Abs(Quaternion.Dot(source.Rotation, joint.Transform.Rotation)));
        }

        Compared = true;
    }
}
