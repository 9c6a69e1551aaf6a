/*
 * Builds a stick figure out of plain transforms, lets Ragdoll simulate its fall, and checks where
 * the joints end up. Figure creates the joint hierarchy and adds the Ragdoll last; a test then
 * pushes it or switches it on, steps the world and reads ragdoll.Joints. Those joints are live
 * transforms, so positions or bone lengths needed for a later comparison are copied into arrays
 * before stepping.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Physics;

public class RagdollTests
{
    /// <summary>A stick figure 1.8 m tall standing at <paramref name="at"/>: hips, spine, head, arms, legs with feet.</summary>
    private static Ragdoll Figure(World world, Vector3 at, bool active = true)
    {
        var root = world.CreateObject("Figure");
        root.Transform.Position = at;
        // Set before the joints and the Ragdoll are added, so with active false the component
        // joins an object that is already switched off.
        root.SetActive(active);
        // Offsets are relative to the parent and add up: the hips stand at 0.95 m, the spine at
        // 1.40, the head at 1.75 and the feet at 0.11.
        Transform Joint(Transform parent, string name, Vector3 local)
        {
            var go = world.CreateObject(name, parent);
            go.Transform.LocalPosition = local;
            return go.Transform;
        }

        var hips = Joint(root.Transform, "Hips", new Vector3(0f, 0.95f, 0f));
        var spine = Joint(hips, "Spine", new Vector3(0f, 0.45f, 0f));
        Joint(spine, "Head", new Vector3(0f, 0.35f, 0f));
        foreach (var side in new[] { -1f, 1f })
        {
            var arm = Joint(spine, $"Arm {side}", new Vector3(0.22f * side, 0f, 0f));
            var forearm = Joint(arm, $"Forearm {side}", new Vector3(0f, -0.28f, 0f));
            Joint(forearm, $"Hand {side}", new Vector3(0f, -0.26f, 0f));
            var leg = Joint(hips, $"Leg {side}", new Vector3(0.1f * side, -0.04f, 0f));
            var shin = Joint(leg, $"Shin {side}", new Vector3(0f, -0.42f, 0f));
            Joint(shin, $"Foot {side}", new Vector3(0f, -0.38f, 0f));
        }

        return root.AddComponent<Ragdoll>();
    }

    private static float Highest(Ragdoll ragdoll) => ragdoll.Joints.Max(j => j.Position.Y);

    public static TheoryData<float, float> Pushes => new()
    {
        { 0.5f, 0f },
        { 5f, 0f },
        { -3f, 6f },
        { 10f, 10f },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void A_pushed_figure_falls_and_comes_to_rest_lying_on_the_ice(float pushX, float pushZ)
    {
        var scene = new PhysicsScene();
        scene.Rink();
        var ragdoll = Figure(scene.World, new Vector3(3f, 0f, 2f));
        ragdoll.Push(new Vector3(pushX, 0.5f, pushZ));
        // Measured before the first step, so these are the lengths of the standing figure.
        var lengths = Bones(ragdoll);

        var lowest = float.PositiveInfinity;
        // The condition also records the lowest joint each time it is evaluated, so a dip through
        // the ice during the fall is caught even if the figure ends above it. The limit of 250
        // steps is 5 s.
        var rested = scene.World.RunUntil(() =>
        {
            lowest = MathF.Min(lowest, ragdoll.Joints.Min(j => j.Position.Y));
            return ragdoll.IsResting;
        }, 250, PhysicsScene.Step);

        Assert.True(rested, $"still moving after 5 s; highest joint at {Highest(ragdoll)}");
        Assert.True(lowest >= 0f, $"a joint went through the ice to {lowest}");
        // The head starts at 1.75 m, so a highest joint under 0.6 m means the figure is no longer
        // standing.
        Assert.True(Highest(ragdoll) < 0.6f, $"not lying down: a joint at {Highest(ragdoll)} m");

        // The bones kept their lengths while it fell.
        var now = Bones(ragdoll);
        for (var i = 0; i < lengths.Length; i++)
        {
            Assert.True(MathF.Abs(lengths[i] - now[i]) < 0.02f, $"bone {i}: {lengths[i]} became {now[i]}");
        }
    }

    /// <summary>
    /// Gives one length for each joint whose parent is also a joint, which leaves out a joint
    /// hanging directly from the figure's root. The order follows Joints, so equal indexes in two
    /// results mean the same bone.
    /// </summary>
    private static float[] Bones(Ragdoll ragdoll) =>
        [.. ragdoll.Joints.Where(j => j.Parent is { } p && ragdoll.Joints.Contains(p)).Select(j => Vector3.Distance(j.Position, j.Parent!.Position))];

    [Fact]
    public void A_figure_pushed_at_the_boards_stays_inside_them()
    {
        var scene = new PhysicsScene();
        scene.Rink(length: 20f, width: 10f, cornerRadius: 3f);
        // A 20 m rink has its end boards at x = 10, so the figure starts 1.5 m away and is pushed
        // straight at them.
        var ragdoll = Figure(scene.World, new Vector3(8.5f, 0f, 0f));
        ragdoll.Push(new Vector3(12f, 0f, 0f));
        scene.Steps(200);

        foreach (var joint in ragdoll.Joints)
        {
            Assert.True(joint.Position.X <= 10f - ragdoll.JointRadius + 1e-3f, $"{joint.Name} at {joint.Position}");
        }
    }

    [Fact]
    public void The_fall_starts_from_the_pose_the_joints_were_given_when_it_was_switched_on()
    {
        var scene = new PhysicsScene();
        var ragdoll = Figure(scene.World, Vector3.Zero, active: false);
        scene.Steps(1);

        // Switched on, then posed elsewhere in the same frame, as the skater's swap does.
        ragdoll.GameObject.SetActive(true);
        var root = ragdoll.Transform;
        // The root moves after SetActive but before the next step, so a pose captured at
        // activation would throw the joints back to the origin.
        root.Position = new Vector3(4f, 0f, -2f);
        root.Rotation = PhysicsScene.Yaw(90f);
        var posed = ragdoll.Joints.Select(j => j.Position).ToArray();
        scene.Steps(1);

        for (var i = 0; i < posed.Length; i++)
        {
            // One step of falling moves a joint very little, so 5 cm separates normal motion from
            // a jump to an old pose.
            Assert.True(Vector3.Distance(posed[i], ragdoll.Joints[i].Position) < 0.05f, $"{ragdoll.Joints[i].Name} jumped from {posed[i]} to {ragdoll.Joints[i].Position}");
        }

        // Shown again later it starts over from its new pose, not from where it came to rest.
        Assert.True(scene.World.RunUntil(() => ragdoll.IsResting, 400, PhysicsScene.Step));
        ragdoll.GameObject.SetActive(false);
        root.Position = new Vector3(-4f, 0f, 0f);
        foreach (var joint in ragdoll.Joints)
        {
            joint.LocalRotation = Quaternion.Identity;
        }

        // Stands the hips at their original height again; the check below allows them to sink less
        // than 0.1 m in the first step.
        ragdoll.Joints[0].LocalPosition = new Vector3(0f, 0.95f, 0f);
        ragdoll.GameObject.SetActive(true);
        scene.Steps(1);
        // The figure was resting when it was switched off, so switching it on has to clear that
        // state.
        Assert.False(ragdoll.IsResting);
        Assert.True(ragdoll.Joints[0].Position.Y > 0.85f, $"hips at {ragdoll.Joints[0].Position}");
    }

    [Fact]
    public void A_joint_turns_with_its_bone()
    {
        var scene = new PhysicsScene();
        var ragdoll = Figure(scene.World, Vector3.Zero);
        ragdoll.Push(new Vector3(4f, 0f, 0f));
        scene.Steps(150);

        // The shin's local "down" still points from the knee to the foot.
        var shin = ragdoll.Joints.First(j => j.Name == "Shin 1");
        var foot = ragdoll.Joints.First(j => j.Name == "Foot 1");
        var bone = Vector3.Normalize(foot.Position - shin.Position);
        // The foot was placed straight below the shin, so the shin's local -Y is the bone's
        // direction. A dot product of 0.99 allows about 8° between them.
        var down = Vector3.Transform(-Vector3.UnitY, shin.Rotation);
        Assert.True(Vector3.Dot(bone, down) > 0.99f, $"bone {bone}, joint's down {down}");
    }

    [Fact]
    public void Falling_allocates_nothing_once_started()
    {
        var scene = new PhysicsScene();
        scene.Rink();
        var ragdoll = Figure(scene.World, Vector3.Zero);
        // A zero threshold is there so that the measured steps cover a moving figure and not one
        // already at rest.
        ragdoll.RestSpeed = 0f;
        ragdoll.Push(new Vector3(3f, 0f, 1f));
        // The first steps may compile code and set up buffers, so they run before the count
        // starts.
        scene.Steps(5);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            scene.World.Step(PhysicsScene.Step);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
