namespace Frostbrush.Engine.Controls;

/// <summary>
/// Shows where steering by tilting the device happens: the renderer draws a small phone in this object's rectangle,
/// rocked by the input's <see cref="InputState.Tilt"/>. It takes no touches.
/// </summary>
public sealed class TiltIndicator : Behaviour
{
    /// <summary>How far the drawn phone rocks at full tilt, in degrees.</summary>
    public float MaxAngle { get; set; } = 30f;

    /// <summary>The tilt this frame, -1 to 1.</summary>
    public float Tilt => World.Input.Tilt;
}
