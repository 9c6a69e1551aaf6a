/*
 * Checks how InputState turns host reports into what a game reads in a frame. Set and Add calls
 * only collect reports, and BeginFrame publishes them, so reads between two BeginFrame calls do
 * not change. Held states, the pointer and touches last until reported again, while down and up
 * flags and scrolling cover a single frame. Other tests pin the refused arguments and the keyboard
 * hold, by which one object keeps key input from all other readers.
 */
using System.Numerics;

namespace Frostbrush.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// No expected value here depends on this length; BeginFrame just needs a valid one.
    /// </summary>
    private const float Frame = 1f / 60f;

    private readonly InputState input = new();

    // Each space-separated group is one frame. Before it the host reports: 'd' down, 'u' up (in that order,
    // several allowed), '.' nothing. The game then reads: H held, D went down, U went up, '-' for no.
    [Theory]
    [InlineData("d . u .", "HD- H-- --U ---")]
    [InlineData("du .", "-DU ---")]
    [InlineData("d d d u u", "HD- H-- H-- --U ---")]
    [InlineData("d ud .", "HD- HDU H--")]
    [InlineData("u . d", "--- --- HD-")]
    public void Keys_and_mouse_buttons_report_what_changed_since_the_previous_frame(string reports, string expected)
    {
        var frames = reports.Split(' ');
        var reads = expected.Split(' ');
        for (var frame = 0; frame < frames.Length; frame++)
        {
            // Reports of one group arrive in order with no BeginFrame between them. So "du" leaves
            // the key up yet sets both change flags, and "ud" on a held key reads "HDU". A
            // repeated 'd' on a held key gives no second down, and a 'u' on a key already up gives
            // nothing.
            foreach (var report in frames[frame].Where(c => c != '.'))
            {
                input.SetKey(Key.Space, report == 'd');
                input.SetMouseButton(1, report == 'd');
            }

            input.BeginFrame(Frame);

            // The three flags are put into one string in the script's own order, so a failure
            // shows the whole state side by side.
            var keyRead = $"{(input.GetKey(Key.Space) ? 'H' : '-')}{(input.GetKeyDown(Key.Space) ? 'D' : '-')}{(input.GetKeyUp(Key.Space) ? 'U' : '-')}";
            var buttonRead = $"{(input.GetMouseButton(1) ? 'H' : '-')}{(input.GetMouseButtonDown(1) ? 'D' : '-')}{(input.GetMouseButtonUp(1) ? 'U' : '-')}";
            Assert.True(reads[frame] == keyRead, $"key in frame {frame + 1}: expected {reads[frame]}, read {keyRead}");
            Assert.True(reads[frame] == buttonRead, $"mouse button in frame {frame + 1}: expected {reads[frame]}, read {buttonRead}");
            // Neither of these is ever reported, so a hit would mean that state leaks from one key
            // or button to another.
            Assert.False(input.GetKey(Key.Enter) || input.GetKeyDown(Key.Enter) || input.GetMouseButton(0));
        }
    }

    [Fact]
    public void What_the_host_reports_mid_frame_waits_for_the_next_frame()
    {
        input.BeginFrame(Frame);
        input.SetKey(Key.Escape, true);
        input.SetMouseButton(0, true);
        input.SetPointerPosition(new Vector2(10, 20));
        input.AddScrollDelta(new Vector2(0, 1));
        input.SetTouches([new Touch(1, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began)]);
        input.SetAcceleration(new Vector3(0.5f, 0f, -0.8f));
        input.SetTilt(0.4f);

        // Up to the next BeginFrame the reads must still show the idle state of the frame already
        // begun. For acceleration that is FlatAcceleration, not zero.
        Assert.False(input.GetKey(Key.Escape) || input.GetKeyDown(Key.Escape));
        Assert.False(input.GetMouseButton(0) || input.GetMouseButtonDown(0));
        Assert.Equal(Vector2.Zero, input.PointerPosition);
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
        Assert.Equal(0, input.TouchCount);
        Assert.Equal(InputState.FlatAcceleration, input.Acceleration);
        Assert.Equal(0f, input.Tilt);

        // The same reports, untouched since, all appear together with this one call.
        input.BeginFrame(Frame);

        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        Assert.Equal(new Vector2(0, 1), input.ScrollDelta);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Vector3(0.5f, 0f, -0.8f), input.Acceleration);
        Assert.Equal(0.4f, input.Tilt);
    }

    [Fact]
    public void Tilt_is_held_to_a_full_turn_either_way_and_refuses_nan()
    {
        input.SetTilt(-3f);
        input.BeginFrame(Frame);
        // Out of range values are cut rather than refused: -3 reads as -1.
        Assert.Equal(-1f, input.Tilt);

        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetTilt(float.NaN));
        // Beginning another frame shows that the refused NaN did not replace the stored tilt.
        input.BeginFrame(Frame);
        Assert.Equal(-1f, input.Tilt);
    }

    [Fact]
    public void Scrolling_adds_up_within_a_frame_and_starts_again_at_zero_the_next()
    {
        input.AddScrollDelta(new Vector2(0, 1));
        input.AddScrollDelta(new Vector2(0.5f, 2));
        input.BeginFrame(Frame);
        // Both parts are summed: 0 + 0.5 and 1 + 2.
        Assert.Equal(new Vector2(0.5f, 3), input.ScrollDelta);

        input.BeginFrame(Frame);
        Assert.Equal(Vector2.Zero, input.ScrollDelta);
    }

    [Fact]
    public void Touches_are_copied_from_the_host_and_kept_until_it_reports_again()
    {
        var first = new Touch(3, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began);
        var second = new Touch(7, new Vector2(400, 300), new Vector2(2, -1), TouchPhase.Moved);
        var hostList = new List<Touch> { first, second };
        input.SetTouches(hostList);
        // Clearing the list before BeginFrame proves that SetTouches takes its copy at the call
        // and does not wait for the frame.
        hostList.Clear();

        input.BeginFrame(Frame);
        Assert.Equal(2, input.TouchCount);
        Assert.Equal(second, input.GetTouch(1));
        Assert.Equal([first, second], input.Touches);

        input.BeginFrame(Frame);
        // With no new report the touches stay, so a host must send an empty list once the last
        // finger lifts, as below.
        Assert.Equal(2, input.TouchCount);

        input.SetTouches([]);
        input.BeginFrame(Frame);
        Assert.Equal(0, input.TouchCount);
    }

    [Fact]
    public void Mouse_and_touch_stay_separate()
    {
        input.SetMouseButton(0, true);
        input.SetPointerPosition(new Vector2(30, 40));
        input.BeginFrame(Frame);
        Assert.Equal(0, input.TouchCount);

        input.SetMouseButton(0, false);
        input.SetTouches([new Touch(0, new Vector2(500, 600), Vector2.Zero, TouchPhase.Began)]);
        input.BeginFrame(Frame);
        // A finger going down must not count as a mouse press, nor move the pointer from (30, 40)
        // to the touch.
        Assert.False(input.GetMouseButton(0) || input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(30, 40), input.PointerPosition);
    }

    /// <summary>
    /// With two touches the valid indexes are 0 and 1, so 2 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    public void Reading_a_touch_past_the_list_throws(int index)
    {
        input.SetTouches([default, default]);
        input.BeginFrame(Frame);

        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(index));
    }

    /// <summary>
    /// Buttons count from 0, which makes MouseButtonCount itself the first invalid number. Reading
    /// is checked as strictly as reporting.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(InputState.MouseButtonCount)]
    public void Mouse_buttons_outside_the_known_range_throw(int button)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetMouseButton(button, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButton(button));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButtonDown(button));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetMouseButtonUp(button));
    }

    [Fact]
    public void Keys_outside_the_enum_throw_and_None_is_never_held()
    {
        // Reporting Key.None is accepted without an exception but has no effect, unlike the values
        // outside the enum below.
        input.SetKey(Key.None, true);
        input.BeginFrame(Frame);

        Assert.False(input.GetKey(Key.None));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.SetKey((Key)10_000, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetKeyDown((Key)(-1)));
    }

    /// <summary>
    /// Zero is not in this list because a frame of no length is valid.
    /// </summary>
    [Theory]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_frame_time_that_is_negative_or_not_finite_is_refused(float deltaTime) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => input.BeginFrame(deltaTime));

    /// <summary>
    /// Each row breaks one argument and keeps the other two valid, so the exception can only come
    /// from that one.
    /// </summary>
    [Theory]
    [InlineData(0, 720, 96f)]
    [InlineData(1280, -1, 96f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, float.NaN)]
    public void A_screen_needs_a_positive_size_and_density(int width, int height, float dpi) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => new ScreenInfo(width, height, dpi));

    [Fact]
    public void A_held_keyboard_reads_as_idle_to_all_but_its_holder_until_the_frame_after_it_lets_go()
    {
        var holder = new object();
        input.HoldKeyboard(holder);
        input.SetKey(Key.Escape, true);
        input.SetKey(Key.RightArrow, true);
        input.AddTypedCharacter('x');
        input.BeginFrame(Frame);

        // The holder has to pass the same object it held the keyboard with; a different object
        // reads the key as idle.
        Assert.True(input.GetKeyDownFor(Key.Escape, holder));
        Assert.False(input.GetKeyDownFor(Key.Escape, new object()));
        Assert.False(input.GetKeyDown(Key.Escape) || input.GetKey(Key.Escape));
        // The hold also covers what is derived from keys: the axis stays at 0 with the right arrow
        // down, and the typed 'x' is not shown.
        Assert.Equal(0f, input.GetAxisRaw(InputState.HorizontalAxis));
        Assert.Empty(input.TypedCharacters);

        // The key that closed the holder's screen is not read by anyone else in that frame.
        input.ReleaseKeyboard(holder);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.True(input.IsKeyboardHeld);

        // The release takes effect here. Escape and the right arrow were never let go, so they now
        // read as held for everyone.
        input.BeginFrame(Frame);
        Assert.False(input.IsKeyboardHeld);
        Assert.True(input.GetKey(Key.Escape));
        Assert.Equal(1f, input.GetAxisRaw(InputState.HorizontalAxis));
    }

    [Fact]
    public void Only_the_holder_can_let_go_of_the_keyboard()
    {
        var holder = new object();
        input.HoldKeyboard(holder);
        // A release by another object is ignored without an exception, and the frame after it
        // gives a wrongly accepted release the chance to show.
        input.ReleaseKeyboard(new object());
        input.BeginFrame(Frame);

        Assert.True(input.IsKeyboardHeld);
    }
}
