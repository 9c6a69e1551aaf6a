/*
 * Checks a row of pages turned by dragging, flicking, calls and arrow keys. The view keeps two
 * values that the tests watch separately: CurrentScreen, the page index, which changes at once,
 * and ScrollPosition, measured in pages, which may slide there over later frames. Settle runs
 * enough frames for the slide to end, and changes records each ScreenChanged value so that
 * needless events show up too.
 */
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class PagedSwipeViewTests
{
    /// <summary>
    /// One page is as wide as the window, so a drag of 800 pixels is worth exactly one page. Y
    /// falls inside the box, which spans 100 to 500.
    /// </summary>
    private const float PageWidth = 800f;
    private const float Y = 300f;

    private readonly UiScene scene = new();
    private readonly PagedSwipeView view;
    private readonly List<int> changes = [];

    // Five pages seen through a window 800 pixels wide, x 240..1040.
    public PagedSwipeViewTests()
    {
        scene.AddEventSystem();
        var canvas = scene.AddCanvas();
        var box = scene.Box("Swipe", canvas, 240f, 100f, PageWidth, 400f);
        box.AddComponent<Image>();
        view = box.AddComponent<PagedSwipeView>();
        for (var i = 0; i < 5; i++)
        {
            // Pages are plain children of the view's object and are added before the first step;
            // nothing else tells the view about them.
            scene.World.CreateObject($"Page {i}", box.Transform).AddComponent<Image>();
        }

        view.ScreenChanged += changes.Add;
        scene.Step();
    }

    /// <summary>
    /// In pages, 420 / 800 is 0.525 and rounds to 1, 380 / 800 is 0.475 and rounds to 0, and 1250 /
    /// 800 is about 1.56 and rounds to 2. That last drag ends at x -610, so movement must still
    /// count once the pointer has left the window.
    /// </summary>
    [Theory]
    [InlineData(-420f, 1)] // more than half a page left: on to the next
    [InlineData(-380f, 0)] // less than half: back
    [InlineData(-1250f, 2)] // a page and a half and a bit
    [InlineData(300f, 0)] // toward the front of the row: nothing there
    public void A_slow_drag_snaps_to_the_nearest_page(float distance, int page)
    {
        SlowDrag(640f, distance);
        Settle();

        Assert.Equal(page, view.CurrentScreen);
        Assert.Equal(page, view.ScrollPosition, 0.002f);
    }

    /// <summary>
    /// 120 pixels are only 0.15 of a page, which a slow drag would snap back. Here the speed has to
    /// decide.
    /// </summary>
    [Theory]
    [InlineData(-120f, 1)]
    [InlineData(120f, 0)] // flicked toward the front from the first page: clamped
    public void A_quick_flick_goes_to_the_next_page_that_way(float distance, int page)
    {
        scene.Press(640f, Y);
        scene.MoveTo(640f + (distance / 2f), Y);
        scene.Release(640f + distance, Y);
        Settle();

        Assert.Equal(page, view.CurrentScreen);
    }

    [Fact]
    public void A_flick_back_from_the_middle_returns_one_page()
    {
        view.GoToScreen(3, animate: false);
        scene.Press(640f, Y);
        scene.MoveTo(700f, Y);
        scene.Release(760f, Y);

        // Read without settling, because the index changes on release and not when the slide ends.
        Assert.Equal(2, view.CurrentScreen);
    }

    [Fact]
    public void Dragging_past_an_end_gives_way_a_little_and_springs_back()
    {
        scene.Press(300f, Y);
        // The pointer travels 700 pixels, or 0.875 of a page, but the row may follow only as far
        // as MaxOverscroll.
        for (var x = 300f; x <= 1000f; x += 35f)
        {
            scene.MoveTo(x, Y);
        }

        Assert.InRange(view.ScrollPosition, -PagedSwipeView.MaxOverscroll, -0.1f);
        scene.Step();
        scene.Step();
        scene.Release(1000f, Y);
        Settle();

        Assert.Equal(0, view.CurrentScreen);
        Assert.Equal(0f, view.ScrollPosition);
        // The index never left 0, so pulling past the end must not raise an event.
        Assert.Empty(changes);
    }

    [Fact]
    public void Next_and_previous_step_one_page_and_stop_at_both_ends()
    {
        view.PreviousScreen();
        Assert.Equal(0, view.CurrentScreen);

        // Four of the six calls move from 0 to 4. The other two, like the PreviousScreen call at
        // page 0, change nothing and must raise no event.
        for (var i = 0; i < 6; i++)
        {
            view.NextScreen();
        }

        Assert.Equal(4, view.CurrentScreen);
        view.PreviousScreen();
        Assert.Equal(3, view.CurrentScreen);
        Assert.Equal([1, 2, 3, 4, 3], changes);
    }

    [Theory]
    [InlineData(99, 4)]
    [InlineData(-3, 0)]
    [InlineData(2, 2)]
    public void Going_to_a_page_clamps_to_the_pages_there_are(int asked, int shown)
    {
        view.GoToScreen(asked, animate: false);

        Assert.Equal(shown, view.CurrentScreen);
        // Without animation the position is already there, with no frame run in between.
        Assert.Equal(shown, view.ScrollPosition);
    }

    [Fact]
    public void An_animated_change_slides_there_while_the_page_index_changes_at_once()
    {
        view.GoToScreen(2);
        Assert.Equal(2, view.CurrentScreen);
        Assert.Equal([2], changes);

        scene.Step();
        // One frame on, the position must lie strictly between pages 0 and 2, neither still at the
        // start nor already there.
        Assert.InRange(view.ScrollPosition, 0.01f, 1.99f);
        Settle();
        Assert.Equal(2f, view.ScrollPosition);
    }

    [Fact]
    public void At_rest_only_the_current_page_shows_and_takes_presses_and_it_fills_the_view()
    {
        view.GoToScreen(1, animate: false);
        scene.Step();

        // The constructor adds only an Image to each page, but the view is expected to control
        // each one through a CanvasGroup.
        var pages = Enumerable.Range(0, 5).Select(i => view.Transform.GetChild(i).GameObject.GetComponent<CanvasGroup>()!).ToArray();
        Assert.Equal([0f, 1f, 0f, 0f, 0f], pages.Select(g => g.Alpha));
        Assert.Equal([false, true, false, false, false], pages.Select(g => g.BlocksRaycasts));
        var rect = pages[1].GetComponent<RectTransform>()!.GetScreenRect(scene.ScreenSize);
        // The pages were given no size or position, so matching the window's rect shows that the
        // view lays them out.
        Assert.Equal(new Rect(240f, 100f, PageWidth, 400f), rect);
    }

    [Fact]
    public void Arrow_keys_turn_the_pages_only_when_switched_on()
    {
        PressKey(Key.RightArrow);
        Assert.Equal(0, view.CurrentScreen);

        view.ArrowKeys = true;
        PressKey(Key.RightArrow);
        PressKey(Key.RightArrow);
        PressKey(Key.LeftArrow);
        // Right, Right, Left gives 1. The earlier Right, sent while the keys were off, must not be
        // made up later.
        Assert.Equal(1, view.CurrentScreen);
    }

    /// <summary>
    /// Moves in 30 equal steps, 14 pixels each for a drag of 420, and then pauses, so the release
    /// counts as a slow drag and not as a flick.
    /// </summary>
    private void SlowDrag(float fromX, float distance)
    {
        const int steps = 30;
        scene.Press(fromX, Y);
        for (var i = 1; i <= steps; i++)
        {
            scene.MoveTo(fromX + (distance * i / steps), Y);
        }

        // Held still for a moment before letting go.
        for (var i = 0; i < 5; i++)
        {
            scene.Step();
        }

        scene.Release(fromX + distance, Y);
    }

    private void Settle() => scene.World.RunFrames(60);

    private void PressKey(Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Step();
        scene.Input.SetKey(key, false);
        scene.Step();
    }
}
