using System.Numerics;
using Frostbrush.Engine;

namespace Frostbrush.Game.Presentation;

/// <summary>
/// The ice a straight cleaning edge across a machine passes over while the machine moves from one pose to the next,
/// filled into a surface mask. The move is cut into pieces that turn no more than a few degrees each, so a turn, even
/// one on the spot, comes out as a smooth arc with no gap on its outer side. Each piece is the convex hull of the edge
/// where the piece starts and where it ends, its sides anti-aliased.
/// </summary>
public static class CleaningEdgeSweep
{
    /// <summary>The most one piece turns: the outer edge of a piece is a chord, within a millimetre of the arc.</summary>
    public const float MaxTurnPerPiece = 2f * MathF.PI / 180f;

    /// <summary>
    /// Fills what the edge, <paramref name="halfWidth"/> either side of <paramref name="edgeCentre"/> (x across and z
    /// along the machine), sweeps from <paramref name="from"/> to <paramref name="to"/>.
    /// </summary>
    public static void Fill(SurfaceMask mask, IcePose from, IcePose to, Vector3 edgeCentre, float halfWidth)
    {
        ArgumentNullException.ThrowIfNull(mask);
        if (from == to)
        {
            return;
        }

        // Each piece reaches past both its ends by more than half the mask's edge ramp, so where two pieces (or two
        // frames) meet they overlap and the seam reads fully cleaned rather than half. Each end of the edge reaches
        // on square to the edge, the way it moves, so the lane gets no wider when the machine slides sideways.
        var overlap = ((SurfaceMask.EdgeRampCells / 2f) + 0.25f) * mask.CellSize;
        var left = edgeCentre - new Vector3(halfWidth, 0f, 0f);
        var right = edgeCentre + new Vector3(halfWidth, 0f, 0f);
        var pieces = (int)Math.Clamp(MathF.Ceiling(MathF.Abs(from.TurnTo(to)) / MaxTurnPerPiece), 1f, 64f);
        Span<Vector2> corners = stackalloc Vector2[4];
        Span<int> hull = stackalloc int[(2 * corners.Length) + 1];
        Span<Vector2> polygon = stackalloc Vector2[corners.Length];
        var start = from;
        for (var i = 1; i <= pieces; i++)
        {
            var end = i == pieces ? to : from.Towards(to, (float)i / pieces);
            Reach(start, end, left, overlap, out corners[0], out corners[1]);
            Reach(start, end, right, overlap, out corners[2], out corners[3]);
            var count = ConvexHull.Build(corners, hull);
            for (var c = 0; c < count; c++)
            {
                polygon[c] = corners[hull[c]];
            }

            mask.FillConvex(polygon[..count]);
            start = end;
        }
    }

    /// <summary>One end of the edge from <paramref name="start"/> to <paramref name="end"/>, reaching <paramref name="overlap"/> on past each.</summary>
    private static void Reach(IcePose start, IcePose end, Vector3 offset, float overlap, out Vector2 first, out Vector2 last)
    {
        first = start.At(offset);
        last = end.At(offset);
        var way = Vector2.Dot(last - first, start.Forward) < 0f ? -overlap : overlap;
        first -= start.Forward * way;
        last += end.Forward * way;
    }
}
