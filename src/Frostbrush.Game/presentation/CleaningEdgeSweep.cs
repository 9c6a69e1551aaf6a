using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The ice a straight cleaning edge across a machine passes over while the machine moves from one pose to the next,
/// filled into a surface mask. The move is cut into convex pieces that turn no more than a few degrees each, so a
/// turn, even one on the spot, comes out as a smooth arc with no gap on its outer side.
/// </summary>
public static class CleaningEdgeSweep
{
    /// <summary>The most one piece turns: the outer edge of a piece is a chord, within a millimetre of the arc.</summary>
    public const float MaxTurnPerPiece = 3f * MathF.PI / 180f;

    /// <summary>
    /// Fills what the edge, <paramref name="halfWidth"/> either side of <paramref name="edgeCentre"/> (x across and z
    /// along the machine), sweeps from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static void Fill(SurfaceMask mask, IcePose from, IcePose to, Vector3 edgeCentre, float halfWidth)
    {
        ArgumentNullException.ThrowIfNull(mask);
        var across = new Vector3(halfWidth, 0f, 0f);
        var moved = MathF.Max(
            Vector2.Distance(from.At(edgeCentre - across), to.At(edgeCentre - across)),
            Vector2.Distance(from.At(edgeCentre + across), to.At(edgeCentre + across)));
        if (!(moved > 1e-6f))
        {
            return;
        }

        // Each piece runs on past both its ends, by more than half the mask's edge ramp at the end that moves most,
        // so where two pieces (or two frames) meet they overlap and the seam reads fully cleaned rather than half.
        // Running on along the move, not across it, keeps a turn's lane as wide as the edge.
        var runOn = (SurfaceMask.EdgeRampCells / 2f + 0.5f) * mask.CellSize / moved;
        var pieces = (int)Math.Clamp(MathF.Ceiling(MathF.Abs(from.TurnTo(to)) / MaxTurnPerPiece), 1f, 64f);
        Span<Vector2> corners = stackalloc Vector2[4];
        for (var i = 0; i < pieces; i++)
        {
            var start = from.Towards(to, ((float)i / pieces) - runOn);
            var end = from.Towards(to, ((float)(i + 1) / pieces) + runOn);
            corners[0] = start.At(edgeCentre - across);
            corners[1] = start.At(edgeCentre + across);
            corners[2] = end.At(edgeCentre - across);
            corners[3] = end.At(edgeCentre + across);
            mask.FillHull(corners);
        }
    }
}
