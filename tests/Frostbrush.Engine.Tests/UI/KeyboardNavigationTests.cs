/*
 * Checks how KeyboardNavigation chooses, moves and presses the selected control from keys, a
 * gamepad and pointer clicks. Most tests share a grid of two rows by three buttons, each adding
 * its name to a list when pressed, so a test can check both what is selected and what was
 * activated. Tests about particular layouts build a scene of their own instead. Input is set first
 * and the scene stepped after it, since the navigation's reaction is read once the frame has run.
 */
using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Tests.UI;

public class KeyboardNavigationTests
{
    private readonly UiScene scene = new();
    private readonly List<string> pressed = [];
    private readonly KeyboardNavigation navigation;
    private readonly Button[,] grid = new Button[2, 3];
    private readonly Canvas canvas;

    // Two rows of three buttons: a1 a2 a3 / b1 b2 b3.
    public KeyboardNavigationTests()
    {
        canvas = scene.AddCanvas();
        var events = scene.AddEventSystem();
        for (var row = 0; row < 2; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var name = $"{(char)('a' + row)}{column + 1}";
                // Columns start at x 100, 300 and 500 and rows at y 100 and 250, so b3 covers x
                // 500 to 650 and y 250 to 330. The pointer and stepper tests depend on these
                // numbers.
                var button = scene.ButtonBox(name, canvas, 100f + (200f * column), 100f + (150f * row), 150f, 80f);
                // The name is declared inside the loop, so each listener captures its own and not
                // the last one.
                button.OnClick.AddListener(() => pressed.Add(name));
                grid[row, column] = button;
            }
        }

        navigation = scene.World.CreateObject("Navigation").AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        scene.Step();
    }

    /// <summary>
    /// Uses one frame down and one frame up, so tapping the same key again is a new press.
    /// </summary>
    private void Tap(Key key)
    {
        scene.Input.SetKey(key, true);
        scene.Step();
        scene.Input.SetKey(key, false);
        scene.Step();
    }

    private void Tap(GamepadButton button)
    {
        scene.Input.SetGamepadButton(button, true);
        scene.Step();
        scene.Input.SetGamepadButton(button, false);
        scene.Step();
    }

    /// <summary>Shows a screen (the canvas) naming <paramref name="control"/> as its default.</summary>
    private void ShowWithDefault(Button control)
    {
        // The canvas is off while DefaultFocus is added and given its control, so turning it back
        // on shows a screen whose default is already set.
        canvas.GameObject.SetActive(false);
        canvas.GameObject.AddComponent<DefaultFocus>(f => f.Controls = [control]);
        canvas.GameObject.SetActive(true);
        scene.Step();
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void The_first_submit_key_presses_the_shown_screens_default(Key key)
    {
        ShowWithDefault(grid[1, 1]);
        // The default is selected and highlighted before any key is touched, so the first submit
        // can press it straight away.
        Assert.Same(grid[1, 1], navigation.Selected);
        Assert.Equal(SelectableState.Highlighted, grid[1, 1].State);

        Tap(key);
        Assert.Equal(["b2"], pressed);
    }

    [Fact]
    public void The_pads_A_presses_and_its_d_pad_and_stick_move_one_control_a_push()
    {
        ShowWithDefault(grid[0, 0]);
        Tap(GamepadButton.DpadRight);
        Assert.Same(grid[0, 1], navigation.Selected);

        // Held past half way: one step, however long; back to the middle and out again: one more.
        scene.Input.SetGamepadAxis(InputState.HorizontalAxis, 0.9f);
        // Five frames with the stick held must give one move only, from a2 to a3.
        for (var i = 0; i < 5; i++)
        {
            scene.Step();
        }

        // Centring the stick for a frame is what allows the next push to count.
        scene.Input.SetGamepadAxis(InputState.HorizontalAxis, 0f);
        scene.Step();
        // A negative vertical value means down, from a3 to b3.
        scene.Input.SetGamepadAxis(InputState.VerticalAxis, -0.9f);
        scene.Step();
        Assert.Same(grid[1, 2], navigation.Selected);

        Tap(GamepadButton.South);
        Assert.Equal(["b3"], pressed);
    }

    [Fact]
    public void Arrows_move_to_the_neighbour_and_stop_at_the_edge()
    {
        // Three taps from a1 reach a2 and then a3; the third finds nothing further right and must
        // not wrap round.
        ShowWithDefault(grid[0, 0]);
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        Assert.Same(grid[0, 2], navigation.Selected);

        Tap(Key.DownArrow);
        Assert.Same(grid[1, 2], navigation.Selected);
        Assert.Equal(SelectableState.Normal, grid[0, 2].State);
    }

    [Fact]
    public void Without_a_named_default_the_first_submit_presses_the_first_control_in_reading_order()
    {
        // Nothing is selected beforehand, so the one Enter has to both choose a1 and press it.
        Assert.Null(navigation.Selected);
        Tap(Key.Enter);
        Assert.Equal(["a1"], pressed);
    }

    [Fact]
    public void A_selection_that_stops_being_usable_goes_back_to_the_default()
    {
        ShowWithDefault(grid[0, 0]);
        // Right from a1 skips the disabled a2 and lands on a3.
        grid[0, 1].Interactable = false;
        Tap(Key.RightArrow);
        Assert.Same(grid[0, 2], navigation.Selected);

        // The selected control itself is now disabled. One frame with no input is enough to drop
        // it for the default, a1.
        grid[0, 2].Interactable = false;
        scene.Step();
        Assert.Same(grid[0, 0], navigation.Selected);
        Tap(Key.Enter);
        Assert.Equal(["a1"], pressed);
    }

    [Fact]
    public void A_pointer_press_moves_the_one_selection_the_keys_go_on_from()
    {
        ShowWithDefault(grid[0, 0]);
        // The point lies inside b3. The click presses it and selects it too, so Left then goes to
        // b2 rather than on from the default, a1.
        scene.Click(525f, 290f);
        Assert.Equal(["b3"], pressed);
        Assert.Same(grid[1, 2], navigation.Selected);

        Tap(Key.LeftArrow);
        Tap(Key.Enter);
        Assert.Equal(["b3", "b2"], pressed);
    }

    [Fact]
    public void Going_down_from_a_wide_button_lands_on_the_row_of_small_ones_under_it_not_the_next_wide_one()
    {
        // Needs wide and narrow buttons, so it uses its own scene and not the shared grid. The
        // wide button's centre is at x 890, and the small ones' centres are at 793 and 987, both
        // 97 away. The test expects the left one to win that tie. "under" is straight below, but a
        // row further down.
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
        // A frame with the key up separates the two presses of Down.
        ui.Input.SetKey(Key.DownArrow, false);
        ui.Step();
        ui.Input.SetKey(Key.DownArrow, true);
        ui.Step();
        Assert.Same(under, keys.Selected);
    }

    // Layouts as the eye reads them: (name, x, y, width, height) by top-left corner.
    public static TheoryData<string, string, Key, string> InLineCases => new()
    {
        // A wide button over a row of two: Right from the left one is its neighbour, not the wide one above.
        { "wide 700 300 380 78; left 700 386 186 62; right 894 386 186 62", "left", Key.RightArrow, "right" },
        // A row of a switch over a stepper's row: Left from the row's right end stays in the row.
        { "switch 930 186 150 52; first 700 272 52 52; last 1000 272 52 52", "last", Key.LeftArrow, "first" },
        // Nothing in line: the nearest ahead.
        { "from 100 100 100 50; up-right 300 20 100 50; far-right 700 300 100 50", "from", Key.RightArrow, "up-right" },
    };

    /// <summary>
    /// The first two cases are traps for a search by nearest centre. In the first, the wide
    /// button's centre is 97 to the right of "left" and that of "right" is 194, yet "right" must
    /// win because it shares the row. In the second, the switch's centre is only 21 to the left of
    /// "last" and that of "first" is 300. In the third, neither candidate overlaps the row, so
    /// distance decides.
    /// </summary>
    [Theory]
    [MemberData(nameof(InLineCases))]
    public void Arrows_go_along_the_row_or_column_before_anything_aside(string layout, string from, Key key, string expected)
    {
        var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var events = ui.AddEventSystem();
        var buttons = new Dictionary<string, Button>();
        foreach (var part in layout.Split(';', StringSplitOptions.TrimEntries))
        {
            // Each part reads name, x, y, width, height. The invariant culture keeps the numbers
            // from being read by the machine's own format.
            var f = part.Split(' ');
            buttons[f[0]] = ui.ButtonBox(f[0], canvas, float.Parse(f[1], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[2], System.Globalization.CultureInfo.InvariantCulture),
                float.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture), float.Parse(f[4], System.Globalization.CultureInfo.InvariantCulture));
        }

        var keys = ui.World.CreateObject("Navigation").AddComponent<KeyboardNavigation>(n => n.eventSystem = events);
        ui.Step();
        keys.Select(buttons[from]);
        ui.Input.SetKey(key, true);
        ui.Step();
        Assert.Equal(expected, keys.Selected?.Name);
    }

    [Fact]
    public void Left_and_Right_step_a_selected_stepper_and_Up_and_Down_still_move()
    {
        var steps = new List<int>();
        // Sits at x 300 straight below b2, which is why Up at the end must reach grid[1, 1].
        var stepper = scene.Box("stepper", canvas, 300f, 400f, 150f, 60f).AddComponent<Stepper>(s => s.OnStep = steps.Add);
        scene.Step();
        navigation.Select(stepper);

        Tap(Key.LeftArrow);
        Tap(Key.RightArrow);
        Tap(Key.RightArrow);
        // Left gives -1 and Right gives +1, and the stepper keeps the selection although these
        // keys would otherwise move it.
        Assert.Equal([-1, 1, 1], steps);
        Assert.Same(stepper, navigation.Selected);

        Tap(Key.UpArrow);
        Assert.Same(grid[1, 1], navigation.Selected);
    }

    [Theory]
    [InlineData(false, 4, "b1")] // a1 a2 a3 b1: rows top to bottom, each left to right
    [InlineData(false, 7, "a1")] // past b3, round to the start
    [InlineData(true, 1, "b3")] // back from nothing chosen: the last
    [InlineData(true, 3, "b1")]
    public void Tab_steps_through_the_controls_in_reading_order_and_Shift_Tab_back(bool back, int taps, string expected)
    {
        // A shorter control a little lower in the same row still reads as part of it.
        grid[0, 1].GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(300f, 120f);
        // a2 now covers y 120 to 160, within a1's 100 to 180. Ordering by top edge alone would
        // read it after a3, and the first row of the table would fail.
        grid[0, 1].GetComponent<RectTransform>()!.SizeDelta = new Vector2(150f, 40f);
        for (var i = 0; i < taps; i++)
        {
            // Shift is not released after the loop, so in the backward cases Enter has to press
            // the control with Shift still down.
            scene.Input.SetKey(Key.LeftShift, back);
            Tap(Key.Tab);
        }

        Assert.Equal(expected, navigation.Selected!.Name);
        Tap(Key.Enter);
        Assert.Equal([expected], pressed);
    }
}
