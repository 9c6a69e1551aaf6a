using System.Numerics;

namespace Frostbrush.Engine;

/// <summary>The convex hull of a handful of points on a plane, built in place without allocating.</summary>
public static class ConvexHull
{
    /// <summary>
    /// Writes the hull of <paramref name="points"/> to <paramref name="hull"/> counter-clockwise (x right, y up),
    /// without repeated or collinear corners, and returns the corner count; fewer than 3 when the points lie on a
    /// line. Sorts <paramref name="points"/>. <paramref name="hull"/> needs room for twice the points.
    /// </summary>
    public static int Build(Span<Vector2> points, Span<Vector2> hull)
    {
        if (hull.Length < 2 * points.Length)
        {
            throw new ArgumentException("The hull needs room for twice the points.", nameof(hull));
        }

        // Few points: an insertion sort by x, then y, beats anything cleverer.
        for (var i = 1; i < points.Length; i++)
        {
            var p = points[i];
            var j = i - 1;
            for (; j >= 0 && (points[j].X > p.X || (points[j].X == p.X && points[j].Y > p.Y)); j--)
            {
                points[j + 1] = points[j];
            }

            points[j + 1] = p;
        }

        // Monotone chain: the lower hull left to right, then the upper hull back.
        var count = 0;
        for (var i = 0; i < points.Length; i++)
        {
            while (count >= 2 && Cross(hull[count - 2], hull[count - 1], points[i]) <= 0f)
            {
                count--;
            }

            hull[count++] = points[i];
        }

        var lower = count + 1;
        for (var i = points.Length - 2; i >= 0; i--)
        {
            while (count >= lower && Cross(hull[count - 2], hull[count - 1], points[i]) <= 0f)
            {
                count--;
            }

            hull[count++] = points[i];
        }

        // The chain ends on its first point again.
        return Math.Max(0, count - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
