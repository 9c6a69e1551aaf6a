/*
 * Checks that choosing a control through keyboard navigation scrolls its list just far enough to
 * show it. Each test selects a row, steps the scene and reads the scroll offset, which should put
 * the row inside the viewport with the margin to spare, or stay unchanged if the row is already
 * visible.
 */
using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class ScrollToSelectionTests
{
    private const float RowHeight = 50f;

    private readonly UiScene scene = new();
    private readonly ScrollRect view;
    private readonly KeyboardNavigation navigation;
    private readonly Button[] rows = new Button[20];

    // Twenty buttons of 50 pixels seen through a viewport of 400 x 300 at (100, 100); the margin is 16.
    public ScrollToSelectionTests()
    {
        var events = scene.AddEventSystem();
        navigation = events.GameObject.AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        var canvas = scene.AddCanvas();
        var viewport = scene.Box("Viewport", canvas, 100f, 100f, 400f, 300f);
        viewport.AddComponent<Image>();
        viewport.AddComponent<RectMask>();
        var content = scene.World.CreateObject("Content", viewport.Transform).AddComponent<RectTransform>(r => r.SizeDelta = new Vector2(0f, rows.Length * RowHeight));
        for (var i = 0; i < rows.Length; i++)
        {
            rows[i] = scene.ButtonBox($"Row {i}", content, 0f, i * RowHeight, 400f, RowHeight);
        }

        view = viewport.AddComponent<ScrollRect>(s => s.Content = content);
        viewport.AddComponent<ScrollToSelection>();
        scene.Step();
    }

    [Fact]
    public void A_chosen_control_outside_the_view_is_brought_just_inside_it_from_either_side()
    {
        // Row 15 ends at 800 in the content; with the margin its end meets the viewport's at 816 -
        // 300 = 516.
        navigation.Select(rows[15]);
        scene.Step();
        Assert.Equal((16 * RowHeight) + 16f - 300f, view.ScrollOffset, 0.01f);

        // Row 12 covers 600 to 650, inside the visible 516 to 816.
        navigation.Select(rows[12]); // already in view: the list stays
        scene.Step();
        Assert.Equal((16 * RowHeight) + 16f - 300f, view.ScrollOffset, 0.01f);

        // Row 2 starts at 100, above the view, so its top is aligned instead: 100 - 16 = 84.
        navigation.Select(rows[2]);
        scene.Step();
        Assert.Equal((2 * RowHeight) - 16f, view.ScrollOffset, 0.01f);
    }

    [Fact]
    public void The_wheel_still_scrolls_away_from_the_chosen_control()
    {
        navigation.Select(rows[0]);
        scene.Step();

        scene.Input.SetPointerPosition(new Vector2(300f, 250f));
        scene.Input.AddScrollDelta(new Vector2(0f, -5f));
        scene.Step();
        // The second step would expose a view that pulls back to row 0, which is still selected
        // but now out of sight.
        scene.Step();

        Assert.Equal(300f, view.ScrollOffset, 0.01f);
    }
}
