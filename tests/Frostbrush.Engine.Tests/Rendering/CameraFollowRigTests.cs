/*
 * Checks that the follow camera stays behind and above its target, moves smoothly, and keeps its
 * view clear at the rink boards. The constructor sets up a machine facing +x and a rig that
 * follows it, so "behind" means a smaller x in these tests. A test changes the machine's position,
 * rotation or velocity, advances the world in 60 Hz frames, and reads the rig. The machine moves
 * in fixed steps while the camera is judged by frame, and that mismatch is what the smoothness
 * test is about.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Rendering;

public class CameraFollowRigTests
{
    private readonly World world = new();
    private readonly Mover machine;
    private readonly CameraFollowRig rig;

    public CameraFollowRigTests()
    {
        // The machine has to exist first, because the rig takes its transform as the target while
        // being added.
        machine = world.CreateObject("machine").AddComponent<Mover>();
        machine.Transform.Rotation = Yaw(90f);
        rig = world.CreateObject("camera").AddComponent<CameraFollowRig>(r => r.Target = machine.Transform);
    }

    [Fact]
    public void Starts_in_place_behind_and_above_looking_past_the_target()
    {
        world.Step(1f / 60f);

        var camera = rig.Transform.Position;
        Assert.Equal(-rig.Distance, camera.X, 3);
        Assert.Equal(rig.Height, camera.Y, 3);
        Assert.Equal(0f, camera.Z, 3);
        Assert.True(rig.Transform.Forward.X > 0.5f, "looks along the machine's heading");
    }

    [Fact]
    public void Glides_at_an_even_pace_while_the_target_moves_in_uneven_fixed_steps()
    {
        // 50 Hz steps under 60 Hz frames: the machine moves 0 or 1 step a frame, now and then 2.
        machine.velocity = new Vector3(12f, 0f, 0f);
        // Two seconds of running in, so the measurement starts once the camera has caught up with
        // the speed.
        world.RunFrames(120);
        var targetSteps = new List<float>();
        var cameraSteps = new List<float>();
        for (var i = 0; i < 120; i++)
        {
            var target = machine.Transform.Position.X;
            var camera = rig.Transform.Position.X;
            world.Step(1f / 60f);
            targetSteps.Add(machine.Transform.Position.X - target);
            cameraSteps.Add(rig.Transform.Position.X - camera);
        }

        var perFrame = 12f / 60f;
        // At 12 m/s a fixed step covers 0.24 m, so the machine's frames show 0 or 0.24 m around a
        // mean of 0.2. Without that jitter an even camera would prove nothing.
        Assert.True(Spread(targetSteps) > perFrame * 0.9f, "the test must see the uneven steps");
        Assert.True(Spread(cameraSteps) < perFrame * 0.25f, $"camera steps vary by {Spread(cameraSteps)} m a frame");
        Assert.Equal(perFrame, cameraSteps.Average(), 2);
    }

    [Fact]
    public void Reversing_keeps_the_camera_behind_the_machine_instead_of_swinging_round()
    {
        world.Step(1f / 60f);
        machine.velocity = new Vector3(-6f, 0f, 0f);
        world.RunFrames(180);

        Assert.Equal(90f, rig.HeadingDegrees, 1);
        // The machine backs towards the camera, which lags a little and so may come closer than
        // its full distance.
        Assert.True(rig.Transform.Position.X < machine.Transform.Position.X - (rig.Distance * 0.8f));
        Assert.True(rig.Transform.Forward.X > 0.5f, "still faces the way the machine faces");
    }

    /// <summary>
    /// Headings are not wrapped at 180: from 170 to -170 the short way is +20, which ends at 190,
    /// and the mirrored case ends at -190.
    /// </summary>
    [Theory]
    [InlineData(90f, 180f, 180f)]
    [InlineData(170f, -170f, 190f)]
    [InlineData(-170f, 170f, -190f)]
    public void A_turn_is_followed_gradually_and_the_short_way_round(float from, float to, float expected)
    {
        machine.Transform.Rotation = Yaw(from);
        // Takes over the starting heading at once, so the steps measured below belong to the turn
        // alone.
        rig.Snap();
        world.Step(1f / 60f);
        machine.Transform.Rotation = Yaw(to);

        var previous = rig.HeadingDegrees;
        var largestStep = 0f;
        for (var i = 0; i < 240; i++)
        {
            world.Step(1f / 60f);
            largestStep = MathF.Max(largestStep, MathF.Abs(rig.HeadingDegrees - previous));
            previous = rig.HeadingDegrees;
        }

        Assert.Equal(expected, rig.HeadingDegrees, 0);
        // The lower bound shows that the camera turned at all, the upper one that no single frame
        // took a big part of the turn.
        Assert.InRange(largestStep, 0.1f, 10f);
    }

    [Fact]
    public void A_jump_to_another_arena_snaps_the_camera_instead_of_flying_it_there()
    {
        world.RunFrames(3);
        machine.Transform.Position = new Vector3(0f, 0f, -400f);
        world.Step(1f / 60f);

        // One frame after a 400 m jump the camera must be exactly in place, with no trace of
        // gliding.
        Assert.Equal(new Vector3(-rig.Distance, rig.Height, -400f), Round(rig.Transform.Position));
    }

    [Fact]
    public void Without_a_target_it_stays_where_it_is()
    {
        rig.Target = null;
        rig.Transform.Position = new Vector3(1f, 2f, 3f);
        world.RunFrames(5);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Transform.Position);
    }

    [Fact]
    public void Backing_into_the_end_boards_swings_the_camera_up_to_see_past_the_glass_and_back_down_after()
    {
        // A 60 x 26 m rink round the origin; the machine faces +x and backs towards the boards at x = -30.
        world.CreateObject("rink").AddComponent<RinkBoardsCollider>(b =>
        {
            b.Length = 60f;
            b.Width = 26f;
            b.CornerRadius = 8.5f;
        });
        const float wallTop = 2.7f;
        rig.WallHeight = wallTop;
        machine.Transform.Position = new Vector3(-15f, 0f, 0f);
        world.Step(1f / 60f);
        // 250 frames at 3 m/s bring the machine about 12.5 m back, to x ≈ -27.5, where the
        // camera's usual place behind it reaches towards the boards.
        machine.velocity = new Vector3(-3f, 0f, 0f);
        var swungUp = false;
        for (var frame = 0; frame < 250; frame++)
        {
            world.Step(1f / 60f);
            var camera = rig.Transform.Position;
            var target = machine.Transform.Position;
            // Samples the line of sight in steps of 1 %. A point beyond the boards and lower than
            // their top means that the view passes through them.
            for (var t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(target, camera, t);
                Assert.False(Outside(p) > 0f && p.Y < wallTop, $"frame {frame}: the boards stand between the camera at {camera} and the machine at {target}");
            }

            swungUp |= camera.Y > rig.Height + 1f;
        }

        // Guards the test itself: if the camera never rose, the sight checks above would not have
        // tried the swing.
        Assert.True(swungUp, "the camera never had to swing up");
        machine.velocity = Vector3.Zero;
        world.RunFrames(60);
        Assert.True(rig.Transform.Position.Y > rig.Height + 1f, "a camera at the boards stays up");
        // The camera swings on an arc about the machine: it gains height but keeps its
        // straight-line distance.
        Assert.Equal(new Vector2(rig.Distance, rig.Height).Length(), Vector3.Distance(rig.Transform.Position, machine.Transform.Position), 1);

        machine.velocity = new Vector3(4f, 0f, 0f);
        world.RunFrames(120);
        machine.velocity = Vector3.Zero;
        world.RunFrames(180);
        var away = rig.Transform.Position - machine.Transform.Position;
        Assert.Equal(rig.Distance, -away.X, 1);
        Assert.Equal(rig.Height, away.Y, 1);
    }

    /// <summary>Distance of a point from that rink's boards, negative inside.</summary>
    private static float Outside(Vector3 p)
    {
        // Distance to a rounded rectangle: shrink the half sizes 30 and 13 by the corner radius,
        // measure to that inner box, then take the radius off. For (-32, 0, 0): qx = 10.5, qz =
        // -4.5, so 10.5 + 0 - 8.5 = 2 m outside. The origin gives -4.5 - 8.5 = -13. The numbers
        // must match the rink built in the test.
        var qx = MathF.Abs(p.X) - (30f - 8.5f);
        var qz = MathF.Abs(p.Z) - (13f - 8.5f);
        return new Vector2(MathF.Max(qx, 0f), MathF.Max(qz, 0f)).Length() + MathF.Min(MathF.Max(qx, qz), 0f) - 8.5f;
    }

    private static Quaternion Yaw(float degrees) => Transform.FromEuler(new Vector3(0f, degrees, 0f));

    private static float Spread(List<float> values) => values.Max() - values.Min();

    /// <summary>
    /// Two decimals are enough for a position and let an exact comparison ignore float noise.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2), MathF.Round(v.Z, 2));

    /// <summary>Moves like a physics body: only in fixed steps.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 velocity;

        /// <summary>
        /// A frame without a fixed step leaves the machine where it is, which gives the camera its
        /// uneven input.
        /// </summary>
        protected override void FixedUpdate() => Transform.Position += velocity * World.Time.FixedDeltaTime;
    }
}
