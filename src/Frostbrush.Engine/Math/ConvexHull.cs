using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>The convex hull of a handful of points on a plane, built without allocating.</summary>
public static class ConvexHull
{
    /// <summary>The most points <see cref="Build"/> takes.</summary>
    public const int MaxPoints = 16;

    /// <summary>
    /// Writes the indices of the hull's corners of <paramref name="points"/> to <paramref name="hull"/>,
    /// counter-clockwise (x right, y up), without repeated or collinear corners, and returns their count; fewer
    /// than 3 when the points lie on a line. <paramref name="hull"/> needs room for one more than twice the points.
    /// </summary>
    public static int Build(ReadOnlySpan<Vector2> points, Span<int> hull)
    {
        if (points.Length > MaxPoints)
        {
            throw new ArgumentException($"A hull of at most {MaxPoints} points.", nameof(points));
        }

        if (hull.Length < (2 * points.Length) + 1)
        {
            throw new ArgumentException("The hull needs room for one more than twice the points.", nameof(hull));
        }

        // Few points: an insertion sort by x, then y, beats anything cleverer.
        Span<int> order = stackalloc int[points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            for (; j >= 0 && (points[order[j]].X > p.X || (points[order[j]].X == p.X && points[order[j]].Y > p.Y)); j--)
            {
                order[j + 1] = order[j];
            }

            order[j + 1] = i;
        }

        // Monotone chain: the lower hull left to right, then the upper hull back.
        var count = 0;
        for (var i = 0; i < order.Length; i++)
        {
            while (count >= 2 && Cross(points[hull[count - 2]], points[hull[count - 1]], points[order[i]]) <= 0f)
            {
                count--;
            }

            hull[count++] = order[i];
        }

        var lower = count + 1;
        for (var i = order.Length - 2; i >= 0; i--)
        {
            while (count >= lower && Cross(points[hull[count - 2]], points[hull[count - 1]], points[order[i]]) <= 0f)
            {
                count--;
            }

            hull[count++] = order[i];
        }

        // The chain ends on its first point again.
        return Math.Max(0, count - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
