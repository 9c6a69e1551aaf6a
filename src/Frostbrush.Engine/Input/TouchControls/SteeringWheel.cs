using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Controls;

/// <summary>
/// A wheel turned by dragging round its centre: the angle follows the pointer's turn about the centre (not where
/// it first landed), up to <see cref="MaxAngle"/> either way, and springs back to straight when let go.
/// <see cref="TouchControl.Horizontal"/> is the angle over <see cref="MaxAngle"/>, clockwise on screen positive.
/// </summary>
public sealed class SteeringWheel : TouchControl
{
    /// <summary>
    /// Within this share of the wheel's radius the pointer's direction from the centre is too jumpy to steer by,
    /// so moves there leave the angle alone.
    /// </summary>
    public const float DeadCentre = 0.15f;

    private float lastPointerAngle;
    private bool tracking;

    /// <summary>Degrees of turn for full steering either way.</summary>
    public float MaxAngle { get; set; } = 110f;

    /// <summary>How fast the wheel turns back to straight once let go, in degrees per second of real time.</summary>
    public float ReturnSpeed { get; set; } = 540f;

    /// <summary>The wheel's turn in degrees, clockwise on screen positive.</summary>
    public float Angle { get; private set; }

    protected override float HorizontalValue => MaxAngle > 0f ? Math.Clamp(Angle / MaxAngle, -1f, 1f) : 0f;

    protected override float VerticalValue => 0f;

    protected override void Pressed(Vector2 position, Rect rect) => tracking = TryPointerAngle(position, rect, out lastPointerAngle);

    protected override void Dragged(Vector2 position, Rect rect)
    {
        if (!TryPointerAngle(position, rect, out var angle))
        {
            return;
        }

        if (tracking)
        {
            Angle = Math.Clamp(Angle + WrapDegrees(angle - lastPointerAngle), -MaxAngle, MaxAngle);
        }

        lastPointerAngle = angle;
        tracking = true;
    }

    protected override void Released() => tracking = false;

    protected override void Relax(float deltaTime)
    {
        var step = ReturnSpeed * deltaTime;
        Angle = MathF.Abs(Angle) <= step ? 0f : Angle - (MathF.Sign(Angle) * step);
    }

    protected override void SnapToRest() => Angle = 0f;

    /// <summary>The pointer's direction from the centre in degrees, clockwise on screen (y down) from the right.</summary>
    private static bool TryPointerAngle(Vector2 position, Rect rect, out float degrees)
    {
        var offset = position - rect.Center;
        var radius = 0.5f * MathF.Min(rect.Width, rect.Height);
        degrees = MathF.Atan2(offset.Y, offset.X) * (180f / MathF.PI);
        return offset.Length() > DeadCentre * radius;
    }

    private static float WrapDegrees(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }
}
