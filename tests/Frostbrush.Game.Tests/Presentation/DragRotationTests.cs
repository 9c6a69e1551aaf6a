/*
 * Drives the orbit camera, the finger-turned model and the turntable through simulated touches and
 * fixed frames of a sixtieth of a second. OrbitRig and ModelRig build the objects and step once;
 * Touch and NoTouch then replace the input's touches and advance the world, so the components
 * react as they would in play. A drag has to be fed as Began, Moved and then Ended, since the
 * components follow the phases. Angles are in degrees, and headings read back from a transform
 * wrap at 360, which Turns undoes.
 */
using System.Numerics;
using Frostbrush.Engine;
using Frostbrush.Game.Presentation;

namespace Frostbrush.Game.Tests.Presentation;

/// <summary>The menu's drag-to-turn pieces: the orbit camera, the model turned by a finger, the turntable.</summary>
public class DragRotationTests
{
    private const float Frame = 1f / 60f;
    private readonly World world = new();

    [Fact]
    public void An_orbit_places_the_camera_behind_the_target_along_its_view_and_lowers_it_by_the_offset()
    {
        // With pitch 30 and yaw 90 the view runs along (0.866, -0.5, 0). Two units back from (1,
        // 2, 3) is (-0.732, 3, 3), and the offset lowers that to a height of 2.69.
        var (position, rotation) = Orbit.Place(new Vector3(1f, 2f, 3f), pitch: 30f, yaw: 90f, distance: 2f, yOffset: -0.31f);

        var c = MathF.Cos(MathF.PI / 6f);
        AssertNear(new Vector3(1f - (2f * c), 2f + 1f - 0.31f, 3f), position);
        AssertNear(Vector3.Normalize(new Vector3(c, -0.5f, 0f)), Vector3.Transform(Vector3.UnitZ, rotation));
    }

    [Fact]
    public void A_one_finger_drag_flings_the_orbit_by_a_thirtieth_of_the_screen_per_pixel_and_it_coasts_down()
    {
        var (orbit, camera) = OrbitRig();
        var startYaw = orbit.rotationYAxis;

        Touch(TouchPhase.Began);
        Touch(TouchPhase.Moved, new Vector2(128f, 0f));

        // 128 px of a 1280 px screen is 3 degrees, turned at once; then the fling eases off at smoothTime per second.
        Assert.Equal(startYaw + 3f, orbit.rotationYAxis, 3);
        // The easing already applies in the frame of the drag, so one frame's share of smoothTime
        // is gone from the 3 degrees.
        Assert.Equal(3f * (1f - (Frame * orbit.smoothTime)), orbit.velocityX, 4);
        Assert.Equal(startYaw + 3f, camera.EulerAngles.Y, 2);

        Touch(TouchPhase.Ended);
        // Three hundred frames are five seconds, ample for the fling to die away without changing
        // sign.
        NoTouch(300);
        Assert.False(orbit.IsDragging);
        Assert.InRange(orbit.velocityX, 0f, 0.001f);
    }

    [Fact]
    public void Dragging_the_orbit_past_its_pitch_limit_holds_it_at_the_limit()
    {
        var (orbit, _) = OrbitRig();
        orbit.yMaxLimit = 60f;

        Touch(TouchPhase.Began);
        // Thirty drags of 200 px ask for far more tilt than the 60 degree limit allows, so the
        // clamp is certain to be reached.
        for (var i = 0; i < 30; i++)
        {
            // Finger moving down the screen tips the camera over the top.
            Touch(TouchPhase.Moved, new Vector2(0f, 200f));
        }

        Assert.Equal(60f, orbit.rotationXAxis);
        NoTouch(60);
        // Any fling left after the finger stops must not carry the pitch past the limit, nor let
        // it sag back.
        Assert.Equal(60f, orbit.rotationXAxis);
    }

    /// <summary>
    /// One turn is added or removed only beyond 360 either way, and the clamp follows: 365 becomes
    /// 5 and fits 0 to 10, while 350 is not wrapped and so ends at 90 rather than at -10. The first
    /// case wraps -400 to -40, which the range then forces back to -400.
    /// </summary>
    [Theory]
    [InlineData(-400f, -400f, -400f)]
    [InlineData(400f, -90f, 90f)]
    [InlineData(-30f, -90f, 90f)]
    [InlineData(350f, -90f, 90f)]
    [InlineData(365f, 0f, 10f)]
    public void Orbit_pitch_wraps_once_then_clamps(float angle, float min, float max) =>
        Assert.Equal(Math.Clamp(angle < -360f ? angle + 360f : angle > 360f ? angle - 360f : angle, min, max), Orbit.ClampAngle(angle, min, max));

    [Fact]
    public void A_second_finger_neither_starts_an_orbit_drag_nor_turns_it()
    {
        var (orbit, _) = OrbitRig();
        world.Input.SetTouches([
            new Touch(0, new Vector2(500f, 300f), Vector2.Zero, TouchPhase.Began),
            new Touch(1, new Vector2(700f, 300f), Vector2.Zero, TouchPhase.Began),
        ]);
        world.Step(Frame);
        // One finger remains and moves 100 px, but it began together with another, so it must not
        // take up a drag halfway.
        world.Input.SetTouches([new Touch(0, new Vector2(600f, 300f), new Vector2(100f, 0f), TouchPhase.Moved)]);
        world.Step(Frame);

        Assert.False(orbit.IsDragging);
        Assert.Equal(0f, orbit.velocityX);
    }

    [Theory]
    [InlineData(60f, -1)]
    [InlineData(-60f, 1)]
    public void A_dragged_model_drifts_for_a_moment_then_spins_slowly_the_way_it_was_turned(float dragPixels, int direction)
    {
        // Dragging to the right (positive pixels) lowers the heading, hence the opposite signs of
        // dragPixels and direction in the cases.
        var (rotator, model) = ModelRig();
        Touch(TouchPhase.Began);
        for (var i = 0; i < 10; i++)
        {
            Touch(TouchPhase.Moved, new Vector2(dragPixels, 0f));
        }

        Touch(TouchPhase.Ended);
        Assert.Equal(ObjectRotator.DriftSeconds, rotator.rotationCooldown, 1);

        // Drift: keeps turning the drag's way, slower every frame, for the cooldown's 1.5 s.
        var turns = Turns(model, (int)(1.45f / Frame));
        // The sampled 1.45 s stops just short of the cooldown's end, so no idle spin is mixed into
        // the drift.
        Assert.All(turns, t => Assert.Equal(direction, Math.Sign(t)));
        Assert.True(MathF.Abs(turns[^1]) < MathF.Abs(turns[0]) * 0.01f);
        // The small allowance absorbs rounding from reading the angle back out of the rotation.
        Assert.All(turns.Zip(turns.Skip(1)), p => Assert.True(MathF.Abs(p.Second) <= MathF.Abs(p.First) + 1e-4f));

        // Idle spin: the same way, working up towards 6 degrees per second.
        NoTouch(10);
        // Ten more frames bring the total to about 1.6 s, past the 1.5 s cooldown.
        Assert.True(rotator.rotationCooldown < 0f);
        var spin = Turns(model, 600);
        Assert.All(spin, t => Assert.Equal(direction, Math.Sign(t)));
        Assert.True(MathF.Abs(spin[0]) < MathF.Abs(spin[^1]));
        // After ten seconds the spin has reached full speed: 6 degrees per second is 0.1 degrees
        // per frame.
        Assert.Equal(ObjectRotator.IdleSpinSpeed * Frame, MathF.Abs(spin[^1]), 3);
    }

    [Fact]
    public void The_sticker_view_turns_the_model_to_188_degrees_in_half_a_second_and_dragging_resumes_from_there()
    {
        var (rotator, model) = ModelRig();
        model.Rotation = Transform.FromEuler(new Vector3(0f, 28f, 0f));

        rotator.ShowStickerPos();
        // The rate is set from the distance left: 188 - 28 = 160 degrees in half a second is 320
        // per second. Fifteen frames then cover 80 degrees, giving 108, and the next twenty run
        // past the half second to show that the turn stops at its goal.
        Assert.Equal(320f, rotator.turningRate, 2);
        NoTouch(15);
        Assert.Equal(108f, model.EulerAngles.Y, 0);
        NoTouch(20);
        Assert.Equal(ObjectRotator.StickerHeading, model.EulerAngles.Y, 1);

        rotator.HideStickerPos();
        Assert.False(rotator.showingSticker);
        Assert.Equal(Quaternion.Identity, rotator._targetRotation);
        // The drag angle takes over the heading the model has reached; otherwise the next drag
        // would make it jump.
        Assert.Equal(ObjectRotator.StickerHeading, rotator.rotationYAxis, 1);
    }

    /// <summary>
    /// Headings read back between 0 and 360, so -45 degrees appears as 315.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(-45f, 315f)]
    public void The_turntable_turns_its_model_at_its_speed(float speed, float afterOneSecond)
    {
        var model = world.CreateObject("model");
        model.AddComponent<ModelRotator>(m => m.ySpeed = speed);
        world.RunFrames(60, Frame);

        Assert.Equal(afterOneSecond, model.Transform.EulerAngles.Y, 1);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>How far the model turns each frame, in degrees, over a number of frames without a finger down.</summary>
    private List<float> Turns(Transform model, int frames)
    {
        var turns = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            var before = model.EulerAngles.Y;
            NoTouch(1);
            var d = model.EulerAngles.Y - before;
            // A step across the 0/360 seam looks like nearly a full turn: 359 to 1 gives -358,
            // corrected to 2. This holds as long as the model turns less than 180 degrees in a
            // frame.
            turns.Add(d > 180f ? d - 360f : d < -180f ? d + 360f : d);
        }

        return turns;
    }

    private (Orbit Orbit, Transform Camera) OrbitRig()
    {
        var target = world.CreateObject("model").Transform;
        var camera = world.CreateObject("camera").Transform;
        // The camera is turned before the orbit is added because the orbit takes its starting
        // angles from it, as the assertion below confirms before any frame has run.
        camera.Rotation = Transform.FromEuler(new Vector3(10f, 20f, 0f));
        var orbit = world.CreateObject("orbit").AddComponent<Orbit>(o =>
        {
            o.target = target;
            o.camTransform = camera;
        });
        Assert.Equal((10f, 20f), (MathF.Round(orbit.rotationXAxis, 3), MathF.Round(orbit.rotationYAxis, 3)));
        world.Step(Frame);
        return (orbit, camera);
    }

    private (ObjectRotator Rotator, Transform Model) ModelRig()
    {
        var model = world.CreateObject("model");
        var rotator = world.CreateObject("rotator").AddComponent<ObjectRotator>(r => r.objectToRotate = model);
        world.Step(Frame);
        return (rotator, model.Transform);
    }

    private void Touch(TouchPhase phase, Vector2 delta = default)
    {
        // The position stays the same in each call; a movement is told by delta alone.
        world.Input.SetTouches([new Touch(0, new Vector2(640f, 360f), delta, phase)]);
        world.Step(Frame);
    }

    private void NoTouch(int frames)
    {
        world.Input.SetTouches([]);
        world.RunFrames(frames, Frame);
    }
}
