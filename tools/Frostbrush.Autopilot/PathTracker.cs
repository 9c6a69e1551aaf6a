using System.Numerics;

namespace Frostbrush.Autopilot;

/// <summary>
/// Follows a path of points on the ice (x, z) by pure pursuit: a point a little way along the path ahead of the
/// tracked point is chased with the arc that reaches it. Keeps its progress, so a path that crosses itself is
/// followed in order.
/// </summary>
internal sealed class PathTracker
{
    private const int SearchWindow = 8;

    private readonly Vector2[] path;
    private int segment;

    public PathTracker(Vector2[] path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length < 2)
        {
            throw new ArgumentException("A path needs at least two points.", nameof(path));
        }

        this.path = path;
    }

    /// <summary>The path's points.</summary>
    public IReadOnlyList<Vector2> Points => path;

    /// <summary>The segment the tracked point was last found on.</summary>
    public int Segment => segment;

    /// <summary>The tracked point has passed the last point's segment.</summary>
    public bool Finished { get; private set; }

    /// <summary>
    /// Moves the progress on for the tracked point <paramref name="at"/> and returns the point
    /// <paramref name="lookahead"/> metres further along the path from where <paramref name="at"/> projects onto it.
    /// </summary>
    public Vector2 Target(Vector2 at, float lookahead)
    {
        // Only a few segments ahead are searched, so a later pass over the same ice is not taken for this one.
        var best = segment;
        var bestDistance = float.PositiveInfinity;
        for (var s = segment; s < path.Length - 1 && s < segment + SearchWindow; s++)
        {
            var d = Vector2.Distance(at, Project(s, at, out _));
            if (d < bestDistance - 0.01f)
            {
                (best, bestDistance) = (s, d);
            }
        }

        segment = best;
        var foot = Project(segment, at, out var t);
        if (segment == path.Length - 2 && t >= 1f)
        {
            Finished = true;
        }

        // Walk the lookahead along the path from the foot point.
        var left = lookahead;
        var from = foot;
        for (var s = segment; s < path.Length - 1; s++)
        {
            var to = path[s + 1];
            var length = Vector2.Distance(from, to);
            if (length >= left)
            {
                return from + ((to - from) * (left / length));
            }

            left -= length;
            from = to;
        }

        return path[^1];
    }

    private Vector2 Project(int s, Vector2 at, out float t)
    {
        var a = path[s];
        var ab = path[s + 1] - a;
        var lengthSquared = ab.LengthSquared();
        t = lengthSquared > 1e-8f ? Math.Clamp(Vector2.Dot(at - a, ab) / lengthSquared, 0f, 1f) : 1f;
        return a + (ab * t);
    }
}
