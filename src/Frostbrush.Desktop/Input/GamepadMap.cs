using Frostbrush.Engine;
using PadButton = Raylib_cs.GamepadButton;

namespace Frostbrush.Desktop.Input;

/// <summary>
/// How the first gamepad plays: the left stick drives the Horizontal and Vertical axes (stick up is +1), and
/// buttons press game keys — A (bottom face button) is Space, B (right face button) is Escape (back),
/// Start is Enter, and the d-pad is the arrow keys. Each button is reported as itself too, for the menus'
/// Submit, Cancel and Navigate actions.
/// </summary>
internal static class GamepadMap
{
    /// <summary>Stick travel, from the centre, that reads as no input.</summary>
    public const float DeadZone = 0.2f;

    public static IReadOnlyList<(PadButton Button, Key Key)> Buttons { get; } =
    [
        (PadButton.RightFaceDown, Key.Space),
        (PadButton.RightFaceRight, Key.Escape),
        (PadButton.MiddleRight, Key.Enter),
        (PadButton.LeftFaceUp, Key.UpArrow),
        (PadButton.LeftFaceDown, Key.DownArrow),
        (PadButton.LeftFaceLeft, Key.LeftArrow),
        (PadButton.LeftFaceRight, Key.RightArrow),
    ];

    /// <summary>The pad's buttons by place, as the game names them.</summary>
    public static IReadOnlyList<(PadButton Button, Engine.GamepadButton Game)> PadButtons { get; } =
    [
        (PadButton.RightFaceDown, Engine.GamepadButton.South),
        (PadButton.RightFaceRight, Engine.GamepadButton.East),
        (PadButton.RightFaceLeft, Engine.GamepadButton.West),
        (PadButton.RightFaceUp, Engine.GamepadButton.North),
        (PadButton.MiddleRight, Engine.GamepadButton.Start),
        (PadButton.MiddleLeft, Engine.GamepadButton.Select),
        (PadButton.LeftFaceUp, Engine.GamepadButton.DpadUp),
        (PadButton.LeftFaceDown, Engine.GamepadButton.DpadDown),
        (PadButton.LeftFaceLeft, Engine.GamepadButton.DpadLeft),
        (PadButton.LeftFaceRight, Engine.GamepadButton.DpadRight),
    ];

    /// <summary>
    /// Turns a raw stick reading (x right, y down, as the devices report it) into axis values with y up:
    /// a round dead zone around the centre, then the rest of the travel stretched back to 0..1.
    /// </summary>
    public static (float Horizontal, float Vertical) Stick(float rawX, float rawY)
    {
        if (!float.IsFinite(rawX) || !float.IsFinite(rawY))
        {
            return (0f, 0f);
        }

        var length = MathF.Sqrt((rawX * rawX) + (rawY * rawY));
        if (length <= DeadZone)
        {
            return (0f, 0f);
        }

        var scaled = MathF.Min((length - DeadZone) / (1f - DeadZone), 1f) / length;
        return (Math.Clamp(rawX * scaled, -1f, 1f), Math.Clamp(-rawY * scaled, -1f, 1f));
    }
}
