using Frostbrush.Engine;
using Frostbrush.Game.Rink;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// Paints each newly reached coverage point onto the ice's surface mask, so the cleaned ice shows. Soft discs
/// wider than half the grid's diagonal merge into one clean surface between neighbouring points. Paints the points
/// of the career level, or of the free ride when no career level is set.
/// </summary>
public sealed class CleanedIcePainter : Behaviour
{
    public CareerMode? careerMode;
    public FreeRideMode? freeRide;
    public SurfaceMask[] masks = [];

    private int painted;

    protected override void LateUpdate()
    {
        var (reached, spacing) = careerMode is not null ? (careerMode.acquiredPoints, careerMode.pointsGenerationThreshold)
            : freeRide is not null ? (freeRide.acquiredPoints, freeRide.pointsGenerationThreshold)
            : (null, 0f);
        if (reached is null)
        {
            return;
        }

        if (reached.Count < painted)
        {
            // The list is emptied at the level's end; what was cleaned stays cleaned on the ice.
            painted = reached.Count;
            return;
        }

        var radius = spacing * 0.8f;
        var softness = spacing * 0.45f;
        for (var i = painted; i < reached.Count; i++)
        {
            foreach (var mask in masks)
            {
                mask.PaintDisc(reached[i], radius, softness);
            }
        }

        painted = reached.Count;
    }
}
