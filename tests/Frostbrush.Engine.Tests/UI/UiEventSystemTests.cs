/*
 * Checks how pointer, touch and submit input turns into clicks, button states and selection. The
 * constructor sets up one event system and two buttons whose listeners count clicks, so each test
 * starts from zero. Most tests feed input at screen positions through the scene helper and then
 * compare the counters; others read a button's state, its image's tint or the logged errors. A
 * click needs a press and a release over the same enabled button, with nothing that takes hits
 * lying in front.
 */
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class UiEventSystemTests
{
    private readonly UiScene scene = new();
    private readonly Canvas canvas;
    private readonly Button button;
    private readonly Button other;
    /// <summary>
    /// Raised only by the "play" listener, as otherClicks is by "quit", so a click that lands on
    /// the wrong button shows up in the wrong counter.
    /// </summary>
    private int clicks;
    private int otherClicks;

    // Two buttons side by side: "play" covers x 100..300, "quit" x 400..600, both y 100..200.
    public UiEventSystemTests()
    {
        scene.AddEventSystem();
        canvas = scene.AddCanvas();
        button = scene.ButtonBox("play", canvas, 100f, 100f, 200f, 100f);
        other = scene.ButtonBox("quit", canvas, 400f, 100f, 200f, 100f);
        button.OnClick.AddListener(() => clicks++);
        other.OnClick.AddListener(() => otherClicks++);
    }

    [Fact]
    public void A_button_is_clicked_when_the_press_is_let_go_not_when_it_goes_down()
    {
        scene.Press(150f, 150f);
        Assert.Equal(0, clicks);

        // A further frame with the button held must not count as a click either.
        scene.Step();
        Assert.Equal(0, clicks);

        // The release is a little away from the press but still on the button, which is enough.
        scene.Release(160f, 140f);
        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);
    }

    /// <summary>
    /// Both coordinates are x positions at y = 150. An x of 50 is left of both buttons, 150 is on
    /// play and 450 on quit.
    /// </summary>
    [Theory]
    [InlineData(150f, 450f, 0, 0)] // pressed on play, let go on quit
    [InlineData(50f, 150f, 0, 0)] // pressed on nothing, let go on play
    [InlineData(150f, 50f, 0, 0)] // pressed on play, let go on nothing
    [InlineData(450f, 450f, 0, 1)]
    public void Only_a_release_over_the_pressed_button_clicks(float pressX, float releaseX, int playClicks, int quitClicks)
    {
        scene.Press(pressX, 150f);
        scene.Release(releaseX, 150f);

        Assert.Equal(playClicks, clicks);
        Assert.Equal(quitClicks, otherClicks);
    }

    [Fact]
    public void Dragging_off_and_back_onto_the_button_before_letting_go_still_clicks()
    {
        scene.Press(150f, 150f);
        scene.MoveTo(500f, 150f);
        // While the pointer is away the button looks normal, yet the press still belongs to it, so
        // coming back shows it pressed again.
        Assert.Equal(SelectableState.Normal, button.State);
        scene.MoveTo(150f, 150f);
        Assert.Equal(SelectableState.Pressed, button.State);
        scene.Release(150f, 150f);

        Assert.Equal(1, clicks);
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_still_clicks()
    {
        // Down and up are both set before the single step, so the button is already up when the
        // frame looks; the press must be noticed all the same.
        scene.Input.SetPointerPosition(new(150f, 150f));
        scene.Input.SetMouseButton(0, true);
        scene.Input.SetMouseButton(0, false);
        scene.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_button_tints_its_image_for_hover_press_and_disabled()
    {
        // The cast holds because the button made by the helper targets an image, whose tint is
        // what the state changes.
        var image = (Image)button.TargetGraphic!;
        scene.MoveTo(150f, 150f);
        Assert.Equal(SelectableState.Highlighted, button.State);
        Assert.Equal(button.Colors.Highlighted, image.Tint);

        scene.Press(150f, 150f);
        Assert.Equal(button.Colors.Pressed, image.Tint);

        scene.Release(150f, 150f);
        // After the release the pointer is still over the button, so it has to leave before the
        // normal tint can be expected.
        scene.MoveTo(700f, 150f);
        Assert.Equal(button.Colors.Normal, image.Tint);

        button.Interactable = false;
        // The disabled look is checked only after a step, with the pointer elsewhere.
        scene.Step();
        Assert.Equal(SelectableState.Disabled, button.State);
        Assert.Equal(button.Colors.Disabled, image.Tint);
    }

    [Fact]
    public void A_button_that_slides_under_a_still_mouse_is_hovered_within_a_few_frames()
    {
        // This is below both buttons, which end at y = 200.
        scene.MoveTo(450f, 300f);
        Assert.Equal(SelectableState.Normal, other.State);

        // The pointer stays put; the button moves under it.
        other.GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(400f, 250f);
        // The button now covers y 250 to 350, with the pointer at 300 inside it. No pointer
        // movement announces that, so hovering has to be looked up again within these twelve
        // frames.
        for (var i = 0; i < 12; i++)
        {
            scene.Step();
        }

        Assert.Equal(SelectableState.Highlighted, other.State);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_in_a_group_that_is_not_does_not_click()
    {
        button.Interactable = false;
        scene.Click(150f, 150f);
        Assert.Equal(0, clicks);

        button.Interactable = true;
        // The group sits on the canvas object, above the button, so this shows that the setting
        // reaches down the tree: the button's own Interactable is true here.
        var group = canvas.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        scene.Click(150f, 150f);
        Assert.Equal(0, clicks);
        Assert.Equal(SelectableState.Disabled, button.State);

        group.Interactable = true;
        scene.Click(150f, 150f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Ways to lay something over the play button; only the opaque image is expected to stop the
    /// click.
    /// </summary>
    public enum Cover
    {
        OpaqueImage,
        ImageNotATarget,
        ImageInGroupLettingHitsThrough,
        TextLabel,
        ImageOnAHigherCanvasLettingHitsThrough,
    }

    [Theory]
    [InlineData(Cover.OpaqueImage, 0)]
    [InlineData(Cover.ImageNotATarget, 1)]
    [InlineData(Cover.ImageInGroupLettingHitsThrough, 1)]
    [InlineData(Cover.TextLabel, 1)]
    [InlineData(Cover.ImageOnAHigherCanvasLettingHitsThrough, 1)]
    public void Something_drawn_over_the_button_blocks_the_click_only_if_it_takes_hits(Cover cover, int expectedClicks)
    {
        // Each cover spans the full 1280 x 720 and is added after the buttons, so it lies over
        // them; what differs is whether it takes hits.
        switch (cover)
        {
            case Cover.OpaqueImage:
                scene.ImageBox("curtain", canvas, 0f, 0f, 1280f, 720f);
                break;
            case Cover.ImageNotATarget:
                scene.ImageBox("curtain", canvas, 0f, 0f, 1280f, 720f).RaycastTarget = false;
                break;
            case Cover.ImageInGroupLettingHitsThrough:
                var group = scene.Box("group", canvas, 0f, 0f, 1280f, 720f);
                // The image itself still accepts hits here; it is the group above it that lets
                // them through.
                group.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
                scene.ImageBox("curtain", group.Transform, 0f, 0f, 1280f, 720f);
                break;
            case Cover.TextLabel:
                scene.Box("label", canvas, 0f, 0f, 1280f, 720f).AddComponent<Text>(t => t.Value = "Play");
                break;
            // Handles ImageOnAHigherCanvasLettingHitsThrough, the one value without a case of its
            // own.
            default:
                var overlay = scene.AddCanvas("overlay", sortingOrder: 10);
                overlay.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
                scene.ImageBox("curtain", overlay, 0f, 0f, 1280f, 720f);
                break;
        }

        scene.Click(150f, 150f);

        Assert.Equal(expectedClicks, clicks);
    }

    [Fact]
    public void The_higher_canvas_takes_the_click_where_buttons_overlap()
    {
        var popup = scene.AddCanvas("popup", sortingOrder: 1);
        var ok = scene.ButtonBox("ok", popup, 120f, 120f, 50f, 50f);
        var okClicks = 0;
        ok.OnClick.AddListener(() => okClicks++);

        // The popup's button covers 120 to 170 both ways, so the first click is over both buttons
        // and the second only over play.
        scene.Click(130f, 130f);
        scene.Click(250f, 130f);

        Assert.Equal(1, okClicks);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_on_a_child_graphic_reaches_the_button_above_it()
    {
        // This button has no graphic of its own, so it can be hit only through a child; the icon
        // covers x 710 to 760 and y 110 to 160.
        var bare = scene.Box("bare", canvas, 700f, 100f, 200f, 100f).AddComponent<Button>();
        scene.ImageBox("icon", bare, 10f, 10f, 50f, 50f);
        var bareClicks = 0;
        bare.OnClick.AddListener(() => bareClicks++);

        scene.Click(720f, 120f);
        scene.Click(850f, 180f); // on the button's rect but on no graphic

        Assert.Equal(1, bareClicks);
    }

    [Fact]
    public void A_throwing_click_listener_is_logged_with_the_buttons_name_and_nothing_else_stops()
    {
        // Drops the counter added by the constructor, so that the one added below comes after the
        // throwing listener and proves that later listeners still run.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks++);

        scene.Click(150f, 150f);
        scene.Click(150f, 150f);
        scene.Click(450f, 150f);

        Assert.Equal(2, clicks);
        Assert.Equal(1, otherClicks);
        Assert.Equal(
            ["play: a click listener failed: InvalidOperationException: boom", "play: a click listener failed: InvalidOperationException: boom"],
            scene.Errors);
        // A failure in a listener must not switch the button off, which is also why the second
        // click was counted and logged again.
        Assert.True(button.Enabled);
    }

    [Fact]
    public void A_throwing_handler_of_a_games_own_component_is_logged_and_the_event_system_goes_on()
    {
        var bad = scene.ImageBox("bad", canvas, 700f, 100f, 100f, 100f).GameObject.AddComponent<ThrowingClickHandler>();

        // The failing handler goes first, so the click on play shows that the event system
        // survived it.
        scene.Click(750f, 150f);
        scene.Click(150f, 150f);

        Assert.Equal(1, clicks);
        // The entry names the object, then the component type and method, then the exception.
        Assert.Equal(["bad: ThrowingClickHandler.OnPointerClick failed: InvalidOperationException: nope"], scene.Errors);
        Assert.True(bad.Enabled);
    }

    [Fact]
    public void A_touch_clicks_when_it_ends_over_the_button_and_not_when_cancelled()
    {
        // The first number identifies the finger; each sequence uses a new one, so nothing carries
        // over from the one before.
        scene.Touch(3, 150f, 150f, TouchPhase.Began);
        Assert.Equal(0, clicks);
        scene.Touch(3, 160f, 150f, TouchPhase.Ended);
        Assert.Equal(1, clicks);

        scene.Touch(4, 150f, 150f, TouchPhase.Began);
        scene.Touch(4, 150f, 150f, TouchPhase.Canceled);
        Assert.Equal(1, clicks);

        scene.Touch(5, 150f, 150f, TouchPhase.Began);
        scene.Step(); // the finger vanished from the list without ending
        // The press was given up when the finger disappeared, so this late end has nothing to
        // complete and the count stays at 1.
        scene.Touch(5, 150f, 150f, TouchPhase.Ended);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Only_one_event_system_delivers_input_and_the_next_takes_over_when_it_goes()
    {
        var second = scene.AddEventSystem("second");

        scene.Click(150f, 150f);
        // One click, not two: the second system must stay quiet while the first is enabled.
        Assert.Equal(1, clicks);
        Assert.Contains(scene.Log.Messages(LogLevel.Warning), m => m.StartsWith("second:", StringComparison.Ordinal));

        // The lookup has to return the constructor's system for the takeover to be tested; the
        // last assertion confirms that the second was not the one disabled.
        scene.World.FindObjectOfType<UiEventSystem>()!.Enabled = false;
        scene.Click(150f, 150f);
        Assert.Equal(2, clicks);
        Assert.True(second.Enabled);
    }

    [Fact]
    public void A_pressed_button_becomes_selected_and_submitting_it_clicks()
    {
        var events = scene.World.FindObjectOfType<UiEventSystem>()!;
        scene.Click(450f, 150f);
        Assert.Same(other.GameObject, events.Selected);

        // Submitting clicks the selected button without any pointer, bringing the count from 1 to
        // 2.
        Assert.True(events.SubmitSelected());
        Assert.Equal(2, otherClicks);

        // A click on empty space clears the selection, after which submitting reports false.
        scene.Click(900f, 500f);
        Assert.Null(events.Selected);
        Assert.False(events.SubmitSelected());
    }

    [Fact]
    public void Without_its_own_input_it_reads_the_world_input_and_with_one_only_that()
    {
        var events = scene.World.FindObjectOfType<UiEventSystem>()!;
        // With no input of its own the system falls back on the world's, which is where the
        // scene's clicks arrive.
        events.Input = null;
        scene.Click(150f, 150f);
        Assert.Equal(1, clicks);

        // This state receives no events, so the same click goes unnoticed and the count stays at
        // 1.
        events.Input = new InputState { Screen = scene.Input.Screen };
        scene.Click(150f, 150f);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Stands for a component that handles clicks itself, so that the exception comes from the
    /// handler and not from a button's listener.
    /// </summary>
    private sealed class ThrowingClickHandler : Behaviour, IPointerClickHandler
    {
        public void OnPointerClick(PointerInfo pointer) => throw new InvalidOperationException("nope");
    }
}
