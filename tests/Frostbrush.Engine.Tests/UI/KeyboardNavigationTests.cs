using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    private readonly UiScene scene = new();
    private readonly List<string> pressed = [];
    private readonly KeyboardNavigation navigation;
    private readonly Button[,] grid = new Button[2, 3];

    // Two rows of three buttons: a1 a2 a3 / b1 b2 b3.
    public KeyboardNavigationTests()
    {
        var canvas = scene.AddCanvas();
        var events = scene.AddEventSystem();
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var name = $"{(char)('a' + row)}{column + 1}";
                var button = scene.ButtonBox(name, canvas, 100f + (200f * column), 100f + (150f * row), 150f, 80f);
                button.OnClick.AddListener(() => pressed.Add(name));
                grid[row, column] = button;
            }
        }

        navigation = scene.World.CreateObject("Navigation").AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        scene.Step();
    }

    private void Tap(Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Step();
        scene.Input.SetKey(key, false);
        scene.Step();
    }

    [Fact]
    public void The_first_key_selects_the_top_left_control_and_arrows_move_to_the_neighbour()
    {
        Tap(Key.DownArrow);
        Assert.Same(grid[0, 0], navigation.Selected);
        Assert.Equal(SelectableState.Highlighted, grid[0, 0].State);

        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Assert.Same(grid[0, 2], navigation.Selected);

        Tap(Key.DownArrow);
        Assert.Same(grid[1, 2], navigation.Selected);
        Assert.Equal(SelectableState.Normal, grid[0, 2].State);

        Tap(Key.Enter);
        Assert.Equal(["b3"], pressed);
    }

    [Fact]
    public void A_control_that_stops_being_usable_is_skipped_and_dropped()
    {
        grid[0, 1].Interactable = false;
        Tap(Key.Space);
        Tap(Key.RightArrow);
        Assert.Same(grid[0, 2], navigation.Selected);

        grid[0, 2].Interactable = false;
        scene.Step();
        Assert.Null(navigation.Selected);
        Tap(Key.Enter);
        Assert.Empty(pressed);
    }

    [Fact]
    public void Going_down_from_a_wide_button_lands_on_the_row_of_small_ones_under_it_not_the_next_wide_one()
    {
        var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var events = ui.AddEventSystem();
        var wide = ui.ButtonBox("wide", canvas, 700f, 100f, 380f, 80f);
        var left = ui.ButtonBox("left", canvas, 700f, 200f, 186f, 60f);
        ui.ButtonBox("right", canvas, 894f, 200f, 186f, 60f);
        var under = ui.ButtonBox("under", canvas, 700f, 300f, 380f, 60f);
        var keys = ui.World.CreateObject("Navigation").AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        ui.Step();

        keys.Select(wide);
        ui.Input.SetKey(Key.DownArrow, true);
        ui.Step();
        Assert.Same(left, keys.Selected);
        ui.Input.SetKey(Key.DownArrow, false);
        ui.Step();
        ui.Input.SetKey(Key.DownArrow, true);
        ui.Step();
        Assert.Same(under, keys.Selected);
    }

    [Theory]
    [InlineData(false, 4, "b1")] // a1 a2 a3 b1: rows top to bottom, each left to right
    [InlineData(false, 7, "a1")] // past b3, round to the start
    [InlineData(true, 1, "b3")] // back from nothing chosen: the last
    [InlineData(true, 3, "b1")]
    public void Tab_steps_through_the_controls_in_reading_order_and_Shift_Tab_back(bool back, int taps, string expected)
    {
        // A shorter control a little lower in the same row still reads as part of it.
        grid[0, 1].GetComponent<RectTransform>()!.AnchoredPosition = new System.Numerics.Vector2(300f, 120f);
        grid[0, 1].GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(150f, 40f);
        for (var i = 0; i < taps; i++)
        {
            scene.Input.SetKey(Key.LeftShift, back);
            Tap(Key.Tab);
        }

        Assert.Equal(expected, navigation.Selected!.Name);
        Tap(Key.Enter);
        Assert.Equal([expected], pressed);
    }
}
