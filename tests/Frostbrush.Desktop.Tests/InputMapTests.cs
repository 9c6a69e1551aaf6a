/*
 * Checks the tables and functions that turn desktop keys, pad buttons and stick readings into the
 * game's input. The table tests walk the game's enums, so a new Key or GamepadButton without an
 * entry fails here. The stick tests feed raw pairs to GamepadMap.Stick and check the two axis
 * values it returns.
 */
using Frostbrush.Desktop.Input;
using Frostbrush.Engine;

namespace Frostbrush.Desktop.Tests;

public class InputMapTests
{
    [Fact]
    public void Every_game_key_has_a_desktop_key_and_no_desktop_key_serves_two()
    {
        var unmapped = Enum.GetValues<Key>().Where(k => k != Key.None && !KeyboardMap.Keys.ContainsKey(k)).ToArray();
        Assert.Empty(unmapped);
        Assert.False(KeyboardMap.Keys.ContainsKey(Key.None));

        // Flattens the key lists and groups equal entries; a group of two or more is one desktop
        // key listed more than once.
        var shared = KeyboardMap.Keys.SelectMany(p => p.Value).GroupBy(k => k).Where(g => g.Count() > 1).Select(g => g.Key).ToArray();
        Assert.Empty(shared);
    }

    [Fact]
    public void Every_pad_button_the_game_names_is_read_from_one_pad_button()
    {
        // Comparing sorted lists catches missing, extra and repeated game buttons at once; the
        // distinct count then rules out one pad button serving two.
        Assert.Equal(Enum.GetValues<GamepadButton>().Order(), GamepadMap.PadButtons.Select(p => p.Game).Order());
        Assert.Equal(GamepadMap.PadButtons.Count, GamepadMap.PadButtons.Select(p => p.Button).Distinct().Count());
    }

    // Without the window layer's own press and release events, a click inside one event poll is lost.
    [Fact]
    public void The_bundled_window_layers_mouse_button_hook_is_found_in_the_shipped_library()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        Assert.NotNull(BundledFunction.Find("raylib", "glfwSetMouseButtonCallback", "GetWindowHandle"));
        Assert.Null(BundledFunction.Find("raylib", "noSuchFunctionAnywhere", "GetWindowHandle"));
        Assert.Null(BundledFunction.ReadSymbols("not an ELF file at all, but long enough to be read as a header....."u8, "a", "b"));
    }

    /// <summary>
    /// The numbers fit a dead zone of 0.2: -0.6 gives -(0.6 - 0.2) / (1 - 0.2) = -0.5. NaN on one
    /// axis zeroes both.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0.15f, -0.1f, 0f, 0f)] // inside the dead zone
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, 1f)] // pushed up: devices say -1, the game's Vertical says +1
    [InlineData(0f, 1f, 0f, -1f)]
    [InlineData(-0.6f, 0f, -0.5f, 0f)] // the travel past the dead zone is stretched to fill 0..1
    [InlineData(float.NaN, 0.5f, 0f, 0f)]
    public void Stick_readings_become_axis_values(float rawX, float rawY, float horizontal, float vertical)
    {
        var (h, v) = GamepadMap.Stick(rawX, rawY);
        Assert.Equal(horizontal, h, 4);
        Assert.Equal(vertical, v, 4);
    }

    [Fact]
    public void A_diagonal_stick_never_reads_past_full()
    {
        // The raw pair has length √2, about 1.41, so it must be scaled down to a length of about
        // 1.
        var (h, v) = GamepadMap.Stick(1f, -1f);
        Assert.InRange(MathF.Sqrt((h * h) + (v * v)), 0.99f, 1.0001f);
        Assert.True(h > 0f && v > 0f);
    }

    [Fact]
    public void The_gamepad_face_buttons_confirm_go_back_and_start()
    {
        var keys = GamepadMap.Buttons.Select(b => b.Key).ToArray();
        Assert.Contains(Key.Space, keys);
        Assert.Contains(Key.Escape, keys);
        Assert.Contains(Key.Enter, keys);
    }
}
