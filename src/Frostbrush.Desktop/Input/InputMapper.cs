using System.Numerics;
using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Input;

/// <summary>
/// Reports the desktop's keyboard, mouse, touch screen, first gamepad and window size to the world once per frame,
/// before it steps. A game key reads as held while any of its desktop keys or its gamepad button is down. The
/// device tilt is faked from the steering keys and the left stick (<see cref="TiltEmulation"/>).
/// </summary>
internal sealed class InputMapper
{
    private const int GamepadIndex = 0;

    private readonly Dictionary<Key, bool> down = [];
    private readonly Dictionary<KeyboardKey, Key> gameKeyOf = KeyboardMap.Keys
        .SelectMany(pair => pair.Value.Select(k => (Desktop: k, Game: pair.Key)))
        .GroupBy(p => p.Desktop)
        .ToDictionary(g => g.Key, g => g.First().Game);
    private readonly HashSet<Key> tapped = [];
    private readonly TiltEmulation tilt = new();
    private readonly TouchReporter touches = new();
    private readonly MouseButtonEvents mouseEvents = new();
    private readonly List<(int Button, bool Down)> buttonEvents = [];
    private ScreenInfo? lastScreen;

    /// <summary>Hears the open window's mouse-button events from now on (see <see cref="MouseButtonEvents"/>); false where it cannot.</summary>
    public unsafe bool ListenToWindow() => mouseEvents.Listen((nint)Raylib.GetWindowHandle());

    public void Report(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var input = world.Input;
        foreach (var (key, desktopKeys) in KeyboardMap.Keys)
        {
            var held = false;
            foreach (var k in desktopKeys)
            {
                held |= Raylib.IsKeyDown(k);
            }

            down[key] = held;
        }

        var padAvailable = Raylib.IsGamepadAvailable(GamepadIndex);
        if (padAvailable)
        {
            foreach (var (button, key) in GamepadMap.Buttons)
            {
                if (Raylib.IsGamepadButtonDown(GamepadIndex, button))
                {
                    down[key] = true;
                }
            }
        }

        // By index: an enumerator over the read-only list would be garbage every frame.
        var padButtons = GamepadMap.PadButtons;
        for (var i = 0; i < padButtons.Count; i++)
        {
            var (button, game) = padButtons[i];
            input.SetGamepadButton(game, padAvailable && Raylib.IsGamepadButtonDown(GamepadIndex, button));
        }

        // A tap pressed and let go within one frame is only in the pressed-keys queue; reporting it down first
        // lets the world read it as pressed and released.
        tapped.Clear();
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (gameKeyOf.TryGetValue((KeyboardKey)k, out var key))
            {
                tapped.Add(key);
            }
        }

        foreach (var (key, held) in down)
        {
            if (!held && tapped.Contains(key))
            {
                input.SetKey(key, true);
            }

            input.SetKey(key, held);
        }

        var (horizontal, vertical) = padAvailable
            ? GamepadMap.Stick(
                Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.LeftX),
                Raylib.GetGamepadAxisMovement(GamepadIndex, GamepadAxis.LeftY))
            : (0f, 0f);
        input.SetGamepadAxis(InputState.HorizontalAxis, horizontal);
        input.SetGamepadAxis(InputState.VerticalAxis, vertical);
        input.SetTilt(tilt.Step(down[Key.LeftArrow] || down[Key.A], down[Key.RightArrow] || down[Key.D], horizontal, Raylib.GetFrameTime()));
        touches.Report(input);
        TypedTextReporter.Report(input);

        var pointer = Raylib.GetMousePosition();
        if (float.IsFinite(pointer.X) && float.IsFinite(pointer.Y))
        {
            input.SetPointerPosition(pointer);
        }

        // The presses and releases heard since the last frame first, so a tap inside one poll still reads as
        // pressed and released; then the held state, which is all there is where the events are not heard.
        mouseEvents.Drain(buttonEvents);
        foreach (var (button, pressed) in buttonEvents) // a List's own enumerator: no garbage
        {
            if ((uint)button < InputState.MouseButtonCount)
            {
                input.SetMouseButton(button, pressed);
            }
        }

        for (var button = 0; button < InputState.MouseButtonCount; button++)
        {
            input.SetMouseButton(button, Raylib.IsMouseButtonDown((MouseButton)button));
        }

        var wheel = Raylib.GetMouseWheelMoveV();
        if (wheel != Vector2.Zero && float.IsFinite(wheel.X) && float.IsFinite(wheel.Y))
        {
            input.AddScrollDelta(wheel);
        }

        ReportScreen(world);
    }

    /// <summary>The window's size in screen pixels (what the pointer is measured in) and its pixel density.</summary>
    private void ReportScreen(World world)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        if (width <= 0 || height <= 0)
        {
            return;
        }

        var scale = Raylib.GetWindowScaleDPI().X;
        var dpi = float.IsFinite(scale) && scale > 0f ? ScreenInfo.DefaultDpi * scale : ScreenInfo.DefaultDpi;
        if (lastScreen is { } last && last.Width == width && last.Height == height && last.Dpi == dpi)
        {
            return;
        }

        lastScreen = new ScreenInfo(width, height, dpi);
        world.Screen = lastScreen;
        world.Input.Screen = lastScreen;
    }
}
