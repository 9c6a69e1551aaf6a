using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Controls;

/// <summary>
/// A knob dragged inside a round ring. The knob goes where the pointer is, kept inside the ring; its offset from
/// the centre over the ring's travel gives both axes (up positive). Let go, it springs back to the centre.
/// </summary>
public sealed class Joystick : TouchControl
{
    /// <summary>Knob travel from the centre that still reads 0, as a share of the full travel.</summary>
    public const float DeadZone = 0.1f;

    /// <summary>How far the knob's centre can go from the ring's, as a share of the control's half size.</summary>
    public float Travel { get; set; } = 0.6f;

    /// <summary>How fast the knob goes back to the centre once let go, in full travels per second of real time.</summary>
    public float ReturnSpeed { get; set; } = 10f;

    /// <summary>Where the knob is, as a share of its travel: x right, y up, length at most 1.</summary>
    public Vector2 Knob { get; private set; }

    protected override float HorizontalValue => Axis(Knob).X;

    protected override float VerticalValue => Axis(Knob).Y;

    protected override void Pressed(Vector2 position, Rect rect) => Dragged(position, rect);

    protected override void Dragged(Vector2 position, Rect rect)
    {
        var travel = Travel * 0.5f * MathF.Min(rect.Width, rect.Height);
        if (travel <= 0f)
        {
            return;
        }

        var offset = (position - rect.Center) / travel;
        var knob = new Vector2(offset.X, -offset.Y);
        Knob = knob.LengthSquared() > 1f ? Vector2.Normalize(knob) : knob;
    }

    // The knob springs back frame by frame in Relax.
    protected override void Released()
    {
    }

    protected override void Relax(float deltaTime)
    {
        var distance = Knob.Length();
        var step = ReturnSpeed * deltaTime;
        Knob = distance <= step ? Vector2.Zero : Knob * ((distance - step) / distance);
    }

    protected override void SnapToRest() => Knob = Vector2.Zero;

    /// <summary>The knob's position with the dead zone taken out and the rest stretched back to 0..1.</summary>
    private static Vector2 Axis(Vector2 knob)
    {
        var length = knob.Length();
        if (length <= DeadZone)
        {
            return Vector2.Zero;
        }

        return knob * ((length - DeadZone) / (1f - DeadZone) / length);
    }
}
