/*
 * Drives a scroll view with wheel, drag, arrow keys and direct calls, and checks its offset and
 * what it shows. The constructor builds a fresh scene for each test, with the rows inside a masked
 * viewport, and steps it once. A test then feeds input into the scene, steps it so the view can
 * react, and reads the offset or the resulting layout. Offsets grow as the list moves up and are
 * held between 0 and the content height less the viewport height.
 */
using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class ScrollRectTests
{
    private const float RowHeight = 50f;

    private readonly UiScene scene = new();
    private readonly ScrollRect view;
    private readonly GameObject[] rows = new GameObject[20];

    // Twenty rows of 50 pixels (1,000 in all) seen through a viewport of 400 x 300 at (100, 100): 700 to scroll.
    public ScrollRectTests()
    {
        scene.AddEventSystem();
        var canvas = scene.AddCanvas();
        var viewport = scene.Box("Viewport", canvas, 100f, 100f, 400f, 300f);
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        // The height follows from the row count, 20 * 50 = 1,000, and sets the scroll range; the
        // rows bring their own width, so the content's can be zero.
        var content = scene.World.CreateObject("Content", viewport.Transform).AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, rows.Length * RowHeight));
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = scene.Box($"Row {i}", content, 0f, i * RowHeight, 400f, RowHeight);
            rows[i].AddComponent<Image>();
        }

        // Content is set in the callback, so the view has its list before the first step.
        view = viewport.AddComponent<ScrollRect>(s => s.Content = content);
        scene.Step();
    }

    /// <summary>
    /// Three notches give 180, so a notch is worth 60. A hundred would be 6,000 and stops at 700;
    /// two the other way would be -120 and stop at 0.
    /// </summary>
    [Theory]
    [InlineData(-3f, 180f)] // three notches toward the player: further down the list
    [InlineData(-100f, 700f)] // stops at the end
    [InlineData(2f, 0f)] // nothing above the top
    public void The_wheel_over_the_view_scrolls_within_the_ends(float notches, float offset)
    {
        scene.Input.SetPointerPosition(new Vector2(300f, 250f));
        scene.Input.AddScrollDelta(new Vector2(0f, notches));
        scene.Step();

        Assert.Equal(offset, view.ScrollOffset, 0.01f);
        // The rows must really move, not just the number: at offset 180 the first row's top sits
        // at -80.
        Assert.Equal(100f - offset, RowTop(0), 0.01f);
    }

    [Fact]
    public void The_wheel_elsewhere_leaves_the_view_alone()
    {
        // The viewport ends at x = 500, so this pointer is beside it though level with it.
        scene.Input.SetPointerPosition(new Vector2(700f, 250f));
        scene.Input.AddScrollDelta(new Vector2(0f, -3f));
        scene.Step();

        Assert.Equal(0f, view.ScrollOffset);
    }

    [Fact]
    public void Dragging_moves_the_list_with_the_pointer_and_stops_at_the_ends()
    {
        // Moving the pointer up from 380 to 200 pulls the list up by the same 180 pixels.
        scene.Press(300f, 380f);
        scene.MoveTo(300f, 200f);
        Assert.Equal(180f, view.ScrollOffset, 0.01f);
        Assert.True(view.IsDragging);

        scene.MoveTo(300f, -2000f);
        Assert.Equal(700f, view.ScrollOffset, 0.01f);

        scene.Release(300f, -2000f);
        Assert.False(view.IsDragging);
        // With the button up, a move of over 2,000 pixels back down must not carry the list along.
        scene.MoveTo(300f, 380f);
        Assert.Equal(700f, view.ScrollOffset, 0.01f);
    }

    [Fact]
    public void Held_arrow_keys_scroll_only_when_the_view_takes_them()
    {
        scene.Input.SetKey(Key.DownArrow, true);
        scene.Step();
        Assert.Equal(0f, view.ScrollOffset);

        // The key is still held from above, so switching the option on is all that changes.
        view.ArrowKeys = true;
        scene.World.RunFrames(30);
        // Thirty frames count as half a second at 60 a second; the tolerance of one pixel leaves
        // room for frame timing.
        Assert.Equal(view.KeySpeed * 30f / 60f, view.ScrollOffset, 1f);
    }

    [Fact]
    public void Rows_are_cut_to_the_viewport_and_hidden_rows_are_neither_drawn_nor_hit()
    {
        view.ScrollTo(75f); // row 1 is half above the top edge, rows 0 and 8+ are outside
        var layout = scene.Layout();

        var drawn = layout.Items.Select(i => i.Graphic.Name).ToList();
        Assert.DoesNotContain("Row 0", drawn);
        Assert.Contains("Row 1", drawn);
        // Row 7 spans y 375 to 425 on screen and crosses the bottom edge at 400, so it is still
        // drawn; row 8 starts at 425.
        Assert.Contains("Row 7", drawn);
        Assert.DoesNotContain("Row 8", drawn);
        var partial = layout.Items.Single(i => i.Graphic.Name == "Row 1");
        // The clip is the whole viewport, not the part of the row that shows.
        Assert.Equal(new Rect(100f, 100f, 400f, 300f), partial.Clip);

        // Row 1 reaches above the viewport on screen, but only its visible part takes the pointer.
        Assert.Equal("Row 1", layout.Raycast(new Vector2(300f, 110f))?.Name);
        // y = 90 lies within row 1's own rectangle, 75 to 125, but above the viewport.
        Assert.Null(layout.Raycast(new Vector2(300f, 90f)));
    }

    [Fact]
    public void A_view_in_a_group_that_rests_ignores_the_wheel_and_the_keys()
    {
        view.ArrowKeys = true;
        var group = view.GameObject.AddComponent<CanvasGroup>(g => g.Interactable = false);
        scene.Input.SetPointerPosition(new Vector2(300f, 250f));
        scene.Input.AddScrollDelta(new Vector2(0f, -3f));
        scene.Input.SetKey(Key.DownArrow, true);
        scene.Step();
        Assert.Equal(0f, view.ScrollOffset);

        // The arrow key is still down, so one step after the group wakes is enough to move the
        // list.
        group.Interactable = true;
        scene.Step();
        Assert.True(view.ScrollOffset > 0f);
    }

    [Fact]
    public void A_list_that_gets_shorter_keeps_the_view_within_its_end()
    {
        view.ScrollTo(700f);
        // Eight rows make 400 pixels, which leaves 100 to scroll, so the old offset of 700 has to
        // be pulled back on the next step.
        view.Content!.SizeDelta = new Vector2(0f, 8 * RowHeight);
        scene.Step();

        Assert.Equal(100f, view.ScrollOffset, 0.01f);
    }

    private float RowTop(int index) => rows[index].GetComponent<RectTransform>()!.GetScreenRect(scene.ScreenSize).Y;
}
