using System.Numerics;

namespace Frostbrush.Engine.UI;

/// <summary>
/// The menu actions, mapped once from the devices: Submit is Enter, Space or a gamepad's bottom face button (A);
/// Cancel is Escape (the phone's back button) or the right face button (B); Navigate is the arrows, the d-pad, a
/// push of the left stick and, where a screen asks for it, WASD. Each reads what went down this frame.
/// </summary>
public static class UiActions
{
    public static bool Submit(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetGamepadButtonDown(GamepadButton.South);
    }

    public static bool Cancel(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East);
    }

    /// <summary>The screen direction (y down) to move the selection this frame, or zero.</summary>
    public static Vector2 Navigate(InputState input, bool withWasd = false)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (Pressed(input, Key.UpArrow, GamepadButton.DpadUp) || (withWasd && input.GetKeyDown(Key.W)))
        {
            return -Vector2.UnitY;
        }

        if (Pressed(input, Key.DownArrow, GamepadButton.DpadDown) || (withWasd && input.GetKeyDown(Key.S)))
        {
            return Vector2.UnitY;
        }

        if (Pressed(input, Key.LeftArrow, GamepadButton.DpadLeft) || (withWasd && input.GetKeyDown(Key.A)))
        {
            return -Vector2.UnitX;
        }

        if (Pressed(input, Key.RightArrow, GamepadButton.DpadRight) || (withWasd && input.GetKeyDown(Key.D)))
        {
            return Vector2.UnitX;
        }

        return input.StickStep;
    }

    private static bool Pressed(InputState input, Key key, GamepadButton button) =>
        input.GetKeyDown(key) || input.GetGamepadButtonDown(button);
}
