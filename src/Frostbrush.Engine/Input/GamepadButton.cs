namespace Frostbrush.Engine;

/// <summary>Gamepad buttons the game reads, named by place so any maker's pad maps onto them.</summary>
public enum GamepadButton
{
    /// <summary>The bottom face button (A on most pads): submit.</summary>
    South,

    /// <summary>The right face button (B on most pads): back.</summary>
    East,
    West,
    North,
    Start,
    Select,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
