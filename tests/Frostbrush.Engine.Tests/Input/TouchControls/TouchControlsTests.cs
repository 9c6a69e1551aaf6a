/*
 * Drives on-screen pads, a wheel and a joystick with simulated fingers and a mouse, and checks
 * what they read directly and through the registry that finds them by name. The constructor lays
 * out one scene that the tests share as a starting point, and xUnit builds the class anew for each
 * test, so no held finger carries over. A test feeds fingers through Touch or Touches, which run
 * one frame per call, and then reads the controls. Screen y grows downwards, while an upward push
 * reads as positive Vertical.
 */
using System.Numerics;
using Frostbrush.Engine.Controls;
using Frostbrush.Engine.Tests.UI;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.Input.TouchControls;

public class TouchControlsTests
{
    private readonly UiScene scene = new();
    private readonly Canvas canvas;
    private readonly GameObject layout;
    private readonly ArrowPad steering;
    private readonly ArrowPad throttle;
    private readonly SteeringWheel wheel;
    private readonly Joystick stick;

    // A left/right pad at x 40..340, an up/down pad at x 940..1140 (its middle at y 550), a wheel centred on
    // (520, 520) with radius 120 and a joystick centred on (800, 500) whose knob travels 60 pixels.
    public TouchControlsTests()
    {
        scene.AddEventSystem();
        // The canvas and layout have to exist before the first Control call, which parents its box
        // to the layout. The CanvasGroup on the layout lets one test hide all four controls
        // together.
        canvas = scene.AddCanvas();
        layout = scene.Box("Layout", canvas, 0f, 0f, 1280f, 720f);
        layout.AddComponent<CanvasGroup>();
        steering = Control<ArrowPad>("LeftArrows2", 40f, 500f, 300f, 160f);
        throttle = Control<ArrowPad>("RightArrows2", 940f, 420f, 200f, 260f);
        throttle.Axis = PadAxis.Vertical;
        wheel = Control<SteeringWheel>("steeringWheel1", 400f, 400f, 240f, 240f);
        stick = Control<Joystick>("moveJoystick0", 700f, 400f, 200f, 200f);
        // One frame runs once everything is built, so a test's first touch meets a scene that has
        // already stepped.
        scene.Step();
    }

    /// <summary>
    /// The registry is looked up from the world on each read. The Controls prefix is needed because
    /// plain TouchControls would here mean the test's own namespace.
    /// </summary>
    private Controls.TouchControls Registry => Controls.TouchControls.Of(scene.World);

    [Fact]
    public void Controls_are_found_by_name_and_an_unknown_name_reads_zero()
    {
        // x 300 lies right of the pad's middle at 190, so the right arrow is held and Horizontal
        // is 1. Vertical stays 0 because this pad works along one axis.
        Touch(1, 300f, 580f, TouchPhase.Began);

        Assert.Same(steering, Registry.Find("LeftArrows2"));
        Assert.Equal(1f, Registry.Horizontal("LeftArrows2"));
        Assert.Equal(0f, Registry.Vertical("LeftArrows2"));
        // Names are matched with their case, so the lower-case spelling finds nothing.
        Assert.Null(Registry.Find("leftarrows2"));
        Assert.Equal(0f, Registry.Horizontal("NoSuchControl"));
        Assert.Equal(0f, Registry.Vertical("NoSuchControl"));
    }

    [Theory]
    [InlineData("LeftArrows2", 80f, 580f, -1f, 0f)]
    [InlineData("LeftArrows2", 300f, 580f, 1f, 0f)]
    [InlineData("RightArrows2", 1040f, 440f, 0f, 1f)]
    [InlineData("RightArrows2", 1040f, 660f, 0f, -1f)]
    public void A_pad_held_by_a_finger_reads_its_arrow_and_lets_go_to_zero(string name, float x, float y, float horizontal, float vertical)
    {
        Touch(1, x, y, TouchPhase.Began);
        // The second frame shows that the reading lasts while the finger rests, not just on the
        // frame where it lands.
        Touch(1, x, y, TouchPhase.Stationary);
        Assert.Equal((horizontal, vertical), (Registry.Horizontal(name), Registry.Vertical(name)));

        Touch(1, x, y, TouchPhase.Ended);
        Assert.Equal((0f, 0f), (Registry.Horizontal(name), Registry.Vertical(name)));
    }

    [Fact]
    public void A_held_mouse_button_holds_a_pad_and_a_thumb_can_slide_to_the_other_arrow()
    {
        scene.Press(80f, 580f);
        scene.Step();
        Assert.Equal(-1f, steering.Horizontal);

        // x 190 is the exact middle of 40..340.
        scene.MoveTo(190f, 580f); // the middle band keeps the arrow already held
        Assert.Equal(-1f, steering.Horizontal);

        scene.MoveTo(300f, 580f);
        Assert.Equal(1f, steering.Horizontal);

        scene.Release(300f, 580f);
        Assert.Equal(0f, steering.Horizontal);
    }

    [Fact]
    public void Two_fingers_on_two_controls_are_read_at_once_and_let_go_separately()
    {
        // Each finger keeps its own number from call to call, which is how one touch is followed
        // across frames.
        Touches((1, 80f, 580f, TouchPhase.Began), (2, 1040f, 440f, TouchPhase.Began));
        Touches((1, 80f, 580f, TouchPhase.Stationary), (2, 1040f, 440f, TouchPhase.Stationary));
        Assert.Equal(-1f, steering.Horizontal);
        Assert.Equal(1f, throttle.Vertical);

        // Finger 2 has to be listed again although it has not moved, since each call gives the
        // complete set of fingers for its frame.
        Touches((1, 80f, 580f, TouchPhase.Ended), (2, 1040f, 440f, TouchPhase.Stationary));
        Assert.Equal(0f, steering.Horizontal);
        Assert.Equal(1f, throttle.Vertical);
    }

    [Fact]
    public void When_the_latest_finger_lets_go_an_older_one_still_on_the_pad_steers_it()
    {
        Touches((1, 80f, 580f, TouchPhase.Began));
        // Finger 2 lands on the right arrow while finger 1 still rests on the left one, and the
        // newer finger decides: 1, not -1.
        Touches((1, 80f, 580f, TouchPhase.Stationary), (2, 300f, 580f, TouchPhase.Began));
        Assert.Equal(1f, steering.Horizontal);

        // Finger 1 has not moved from x 80, so once finger 2 lifts the pad reads -1 again without
        // a new press.
        Touches((1, 80f, 580f, TouchPhase.Stationary), (2, 300f, 580f, TouchPhase.Ended));
        Assert.Equal(-1f, steering.Horizontal);
    }

    [Fact]
    public void The_wheel_turns_with_the_drag_round_its_centre_and_springs_back()
    {
        // From the top of the wheel a quarter turn clockwise to its right side.
        Touch(1, 520f, 420f, TouchPhase.Began);
        // (591, 449) is 71 right of and 71 above the centre, the 45 degree point, so the quarter
        // turn arrives in two equal steps.
        Touch(1, 591f, 449f, TouchPhase.Moved);
        Touch(1, 620f, 520f, TouchPhase.Moved);
        Assert.Equal(90f, wheel.Angle, 0.5f);
        Assert.Equal(90f / wheel.MaxAngle, Registry.Horizontal("steeringWheel1"), 0.01f);

        // On past its lock: held at full steering.
        Touch(1, 520f, 620f, TouchPhase.Moved);
        Assert.Equal(1f, wheel.Horizontal);

        // A single frame passes here, so the wheel is caught on its way back. The 30 frames that
        // follow run without fingers and bring it to exactly 0.
        Touch(1, 520f, 620f, TouchPhase.Ended);
        Assert.True(wheel.Horizontal is > 0f and < 1f, "the wheel turns back over a few frames, not at once");
        scene.World.RunFrames(30);
        Assert.Equal(0f, wheel.Angle);
    }

    [Fact]
    public void The_wheel_steers_by_how_far_it_turns_not_where_it_was_grabbed()
    {
        // The grab is at the right side, a quarter turn from the top. A wheel that took its angle
        // from the finger's place would already read 90 degrees here.
        Touch(1, 620f, 520f, TouchPhase.Began);
        Touch(1, 620f, 520f, TouchPhase.Stationary);
        Assert.Equal(0f, wheel.Horizontal);

        Touch(1, 591f, 591f, TouchPhase.Moved); // an eighth of a turn clockwise
        Assert.Equal(45f, wheel.Angle, 0.5f);
    }

    [Theory]
    [InlineData(800f, 440f, 0f, 1f)] // straight up, full travel
    [InlineData(860f, 500f, 1f, 0f)]
    [InlineData(800f, 690f, 0f, -1f)] // dragged out past the ring and the control: held at the ring's edge
    [InlineData(803f, 497f, 0f, 0f)] // inside the dead zone
    public void The_joystick_knob_follows_the_finger_inside_its_ring(float x, float y, float horizontal, float vertical)
    {
        // The finger lands on the centre first, so the knob's offset comes wholly from the move.
        // With 60 pixels of travel, (800, 440) is a full push up, (800, 690) is 190 down and is
        // cut to -1, and (803, 497) is only about 4 pixels off and reads 0.
        Touch(1, 800f, 500f, TouchPhase.Began);
        Touch(1, x, y, TouchPhase.Moved);

        Assert.Equal(horizontal, Registry.Horizontal("moveJoystick0"), 0.01f);
        Assert.Equal(vertical, Registry.Vertical("moveJoystick0"), 0.01f);
    }

    [Fact]
    public void The_joystick_springs_back_to_the_centre_when_let_go()
    {
        Touch(1, 800f, 440f, TouchPhase.Began);
        Touch(1, 800f, 440f, TouchPhase.Ended);
        // Twelve frames without fingers are enough for the knob to reach exactly zero, not merely
        // come near it.
        scene.World.RunFrames(12);

        Assert.Equal(Vector2.Zero, stick.Knob);
        Assert.Equal(0f, stick.Vertical);
    }

    [Fact]
    public void A_layout_hidden_by_its_canvas_group_lets_go_reads_zero_and_ignores_presses()
    {
        Touches((1, 300f, 580f, TouchPhase.Began), (2, 800f, 440f, TouchPhase.Began));
        Touches((1, 300f, 580f, TouchPhase.Stationary), (2, 800f, 440f, TouchPhase.Stationary));
        Assert.Equal(1f, steering.Horizontal);

        var group = layout.GetComponent<CanvasGroup>()!;
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        // Both fingers are still reported as resting on the controls, so the zero readings come
        // from the hidden group and not from a lifted finger.
        Touches((1, 300f, 580f, TouchPhase.Stationary), (2, 800f, 440f, TouchPhase.Stationary));
        Assert.Equal(0f, Registry.Horizontal("LeftArrows2"));
        Assert.Null(Registry.Find("LeftArrows2"));
        Assert.False(steering.IsHeld);
        Assert.False(stick.IsHeld);

        // Shown again, the old finger does not grab it back, and the joystick is at rest.
        group.Alpha = 1f;
        group.BlocksRaycasts = true;
        Touches((1, 300f, 580f, TouchPhase.Stationary), (2, 800f, 440f, TouchPhase.Stationary));
        Assert.Equal(0f, steering.Horizontal);
        Assert.Equal(Vector2.Zero, stick.Knob);

        // Finger 3 is a new press on the left arrow, and it takes hold where the resting finger 1
        // could not.
        Touches((1, 300f, 580f, TouchPhase.Ended), (3, 80f, 580f, TouchPhase.Began));
        Assert.Equal(-1f, steering.Horizontal);
    }

    [Fact]
    public void A_switched_off_control_leaves_the_registry()
    {
        Touch(1, 300f, 580f, TouchPhase.Began);
        // No frame is run after the switch-off, so the control has to leave the registry and drop
        // its reading at once.
        steering.GameObject.SetActive(false);

        Assert.Null(Registry.Find("LeftArrows2"));
        Assert.Equal(0f, steering.Horizontal);
        Assert.DoesNotContain(steering, Registry.All);
    }

    /// <summary>
    /// Adds a control of the given type to the layout, with its box given by the left and top edge
    /// and the size in canvas units. Its Image has zero alpha, so the control has a graphic but
    /// nothing is seen.
    /// </summary>
    private T Control<T>(string name, float x, float y, float width, float height)
        where T : TouchControl, new()
    {
        var go = scene.Box(name, layout.GetComponent<RectTransform>()!, x, y, width, height);
        go.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        return go.AddComponent<T>();
    }

    private void Touch(int finger, float x, float y, TouchPhase phase) => Touches((finger, x, y, phase));

    /// <summary>
    /// Runs one frame with exactly these fingers down and then empties the input, so frames run
    /// later by other means see no touch. The movement delta is zero even for a Moved finger, so a
    /// control can learn of a drag only from the change in position.
    /// </summary>
    private void Touches(params (int Finger, float X, float Y, TouchPhase Phase)[] fingers)
    {
        scene.Input.SetTouches(fingers.Select(f => new Touch(f.Finger, new Vector2(f.X, f.Y), Vector2.Zero, f.Phase)));
        scene.Step();
        scene.Input.SetTouches([]);
    }
}
