using Frostbrush.Engine;
using Raylib_cs;

namespace Frostbrush.Desktop.Input;

/// <summary>
/// How the first gamepad plays: the left stick drives the Horizontal and Vertical axes (stick up is +1), and
/// buttons press game keys — A (bottom face button) is Space, B (right face button) is Escape (back),
/// Start is Enter, and the d-pad is the arrow keys.
/// </summary>
internal static class GamepadMap
{
    /// <summary>Stick travel, from the centre, that reads as no input.</summary>
    public const float DeadZone = 0.2f;

    public static IReadOnlyList<(GamepadButton Button, Key Key)> Buttons { get; } =
    [
        (GamepadButton.RightFaceDown, Key.Space),
        (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Enter),
        (GamepadButton.LeftFaceUp, Key.UpArrow),
        (GamepadButton.LeftFaceDown, Key.DownArrow),
        (GamepadButton.LeftFaceLeft, Key.LeftArrow),
        (GamepadButton.LeftFaceRight, Key.RightArrow),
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
