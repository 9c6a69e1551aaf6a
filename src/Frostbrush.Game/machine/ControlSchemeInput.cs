using Frostbrush.Engine;
using Frostbrush.Engine.Controls;
using Frostbrush.Game.Context;

namespace Frostbrush.Game.Machine;

/// <summary>
/// Steering and throttle for each control scheme: which on-screen control steers and which gives throttle.
/// The keyboard and gamepad axes add to the on-screen ones; the tilting schemes steer by tilt only.
/// </summary>
public static class ControlSchemeInput
{
    /// <summary>
    /// One physics step's input: steering and throttle for <paramref name="scheme"/>, kept as they were for a scheme
    /// that doesn't exist, and zero once the level is over.
    /// </summary>
    public static void Read(World world, int scheme, ref float steering, ref float throttle)
    {
        if (TryRead(world, scheme, out var h, out var v))
        {
            steering = h;
            throttle = v;
        }

        if (world.GameManager is { gameOver: true })
        {
            steering = 0f;
            throttle = 0f;
        }
    }

    /// <summary>Reads steering and throttle for <paramref name="scheme"/>; false for a scheme that doesn't exist.</summary>
    private static bool TryRead(World world, int scheme, out float steering, out float throttle)
    {
        ArgumentNullException.ThrowIfNull(world);
        var pads = TouchControls.Of(world);
        var horizontal = world.Input.GetAxis(InputState.HorizontalAxis);
        var vertical = world.Input.GetAxis(InputState.VerticalAxis);
        switch (scheme)
        {
            case 0:
                steering = pads.Horizontal(ControlSchemes.LeftArrows2) + horizontal;
                throttle = pads.Vertical(ControlSchemes.RightArrows2) + vertical;
                return true;
            case 1:
                steering = pads.Horizontal(ControlSchemes.SteeringWheel1) + horizontal;
                throttle = pads.Vertical(ControlSchemes.RightArrows1) + vertical;
                return true;
            case 2:
                steering = pads.Horizontal(ControlSchemes.SteeringWheel0) + horizontal;
                throttle = pads.Vertical(ControlSchemes.MoveJoystick0) + vertical;
                return true;
            case 3:
                steering = world.Input.Tilt;
                throttle = pads.Vertical(ControlSchemes.RightArrows3) + vertical;
                return true;
            case 4:
                steering = world.Input.Tilt;
                throttle = pads.Vertical(ControlSchemes.MoveJoystick4) + vertical;
                return true;
            default:
                steering = 0f;
                throttle = 0f;
                return false;
        }
    }
}
