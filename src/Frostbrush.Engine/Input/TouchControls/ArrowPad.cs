using System.Numerics;
using Frostbrush.Engine.UI;

namespace Frostbrush.Engine.Controls;

/// <summary>Which way an <see cref="ArrowPad"/>'s two arrows point.</summary>
public enum PadAxis
{
    /// <summary>Left and right arrows side by side; drives <see cref="TouchControl.Horizontal"/>.</summary>
    Horizontal,

    /// <summary>Up and down arrows one above the other; drives <see cref="TouchControl.Vertical"/>.</summary>
    Vertical,
}

/// <summary>
/// A pair of arrow buttons in one rectangle: the half under the holding pointer reads -1 or 1 on the pad's axis,
/// and nothing held reads 0. A thumb can slide from one arrow to the other without lifting.
/// </summary>
public sealed class ArrowPad : TouchControl
{
    /// <summary>
    /// The band across the middle of the pad, as a share of its length, that presses neither arrow, so a thumb
    /// resting on the seam does not flicker between them.
    /// </summary>
    public const float MiddleBand = 0.08f;

    private int pressed;

    public PadAxis Axis { get; set; } = PadAxis.Horizontal;

    /// <summary>The arrow held now: -1 left or down, 1 right or up, 0 none.</summary>
    public int PressedDirection => IsReceivingTouches ? pressed : 0;

    protected override float HorizontalValue => Axis == PadAxis.Horizontal ? pressed : 0f;

    protected override float VerticalValue => Axis == PadAxis.Vertical ? pressed : 0f;

    protected override void Pressed(Vector2 position, Rect rect) => pressed = DirectionAt(position, rect, pressed);

    protected override void Dragged(Vector2 position, Rect rect) => pressed = DirectionAt(position, rect, pressed);

    protected override void Released() => pressed = 0;

    /// <summary>Which arrow a point presses; in the middle band the arrow already held stays held.</summary>
    private int DirectionAt(Vector2 position, Rect rect, int current)
    {
        var (along, length) = Axis == PadAxis.Horizontal
            ? (position.X - rect.Center.X, rect.Width)
            : (rect.Center.Y - position.Y, rect.Height);
        if (MathF.Abs(along) <= MiddleBand * 0.5f * length)
        {
            return current;
        }

        return along > 0f ? 1 : -1;
    }
}
