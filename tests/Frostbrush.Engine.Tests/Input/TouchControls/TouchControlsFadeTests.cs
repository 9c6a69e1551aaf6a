/*
 * Runs the fade component inside a small UI scene and watches the alpha of its canvas group.
 * Driving input, from keys or the stick, takes the alpha down to FaintAlpha over a number of
 * steps, while the mouse or a finger sets it back to 1. The constructor builds the scene, and
 * Faded brings it to the faint state that the tests of coming back start from. Input is noticed
 * only when the scene steps.
 */
using Frostbrush.Engine.Controls;
using Frostbrush.Engine.Tests.UI;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.Input.TouchControls;

/// <summary>The on-screen controls fading while the keys or a gamepad drive, over a left/right pad at x 40..340, y 500..660.</summary>
public class TouchControlsFadeTests
{
    private readonly UiScene scene = new();
    private readonly CanvasGroup group;
    private readonly ArrowPad pad;

    public TouchControlsFadeTests()
    {
        scene.AddEventSystem();
        var canvas = scene.AddCanvas();
        var controls = scene.Box("Touch Controls", canvas, 0f, 0f, 1280f, 720f);
        group = controls.AddComponent<CanvasGroup>();
        // The fade gets its group through this callback, so the group has to be added first.
        controls.AddComponent<TouchControlsFade>(f => f.group = group);
        var go = scene.Box("LeftArrows2", controls.GetComponent<RectTransform>()!, 40f, 500f, 300f, 160f);
        // The image is fully transparent, yet the pad still takes presses.
        go.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0f));
        pad = go.AddComponent<ArrowPad>();
        // A known starting place for the pointer, from which the distances of the later moves are
        // measured.
        scene.MoveTo(640f, 360f);
    }

    [Fact]
    public void Driving_with_a_key_fades_the_controls_to_faint_in_half_a_second_and_they_stay_faint()
    {
        scene.Input.SetKey(Key.UpArrow, true);
        Frames(15);
        Assert.True(group.Alpha is > TouchControlsFade.FaintAlpha and < 1f, $"half way: {group.Alpha}");
        Frames(20);
        Assert.Equal(TouchControlsFade.FaintAlpha, group.Alpha);

        scene.Input.SetKey(Key.UpArrow, false);
        Frames(120);
        // Letting go of the key is not enough: 120 idle steps must not bring the controls back.
        Assert.Equal(TouchControlsFade.FaintAlpha, group.Alpha);
    }

    [Fact]
    public void A_faint_pad_still_takes_the_mouse_and_the_press_brings_the_controls_back_at_once()
    {
        Faded();

        // x 80 is in the left half of the pad, 40 to 190, hence the -1.
        scene.Input.SetPointerPosition(new System.Numerics.Vector2(80f, 580f));
        scene.Input.SetMouseButton(0, true);
        scene.Step();
        scene.Step();

        // Fading out is still under way after 15 steps, so a full alpha only two steps after the
        // press means a jump and not a glide.
        Assert.Equal((-1f, 1f), (pad.Horizontal, group.Alpha));
    }

    [Theory]
    [InlineData("a finger anywhere", true)]
    [InlineData("a mouse press away from the pads", true)]
    [InlineData("the mouse moved", true)]
    [InlineData("the mouse jittering a pixel or two", false)]
    [InlineData("the gamepad's stick", false)]
    public void The_mouse_or_a_finger_bring_faint_controls_back_and_nothing_else_does(string use, bool back)
    {
        Faded();

        switch (use)
        {
            case "a finger anywhere":
                scene.Touch(1, 900f, 200f, TouchPhase.Began);
                break;
            case "a mouse press away from the pads":
                scene.Press(900f, 200f);
                break;
            case "the mouse moved":
                scene.MoveTo(700f, 380f);
                break;
            case "the mouse jittering a pixel or two":
                // This is 2 and 1 away from the start at (640, 360), within what is ignored, while
                // (700, 380) above is 60 and 20 away.
                scene.MoveTo(642f, 361f);
                break;
            // The stick row lands here, and so would any new row without a case of its own.
            default:
                scene.Input.SetGamepadAxis(InputState.HorizontalAxis, 0.6f);
                scene.Step();
                break;
        }

        Assert.True(back ? group.Alpha == 1f : group.Alpha == TouchControlsFade.FaintAlpha, $"{use}: alpha {group.Alpha}");
    }

    [Fact]
    public void The_gamepads_stick_fades_them_like_the_keys()
    {
        scene.Input.SetGamepadAxis(InputState.VerticalAxis, 0.8f);
        Frames(40);

        Assert.Equal(TouchControlsFade.FaintAlpha, group.Alpha);
    }

    /// <summary>
    /// Lets go of the key and steps once more, so no driving input is left to disturb the test. The
    /// assertion makes a failed fade show up here and not as a misleading result later.
    /// </summary>
    private void Faded()
    {
        scene.Input.SetKey(Key.LeftArrow, true);
        Frames(40);
        scene.Input.SetKey(Key.LeftArrow, false);
        scene.Step();
        Assert.Equal(TouchControlsFade.FaintAlpha, group.Alpha);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            scene.Step();
        }
    }
}
